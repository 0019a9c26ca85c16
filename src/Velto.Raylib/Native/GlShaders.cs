using System.Text;

namespace Velto.Raylib.Native;

/// <summary>
/// Builds GLSL programs: compiles each stage, links them and reports the driver's log. A stage or program
/// that fails is deleted on the spot, so a failing shader leaves nothing behind however often it is retried.
/// </summary>
internal static unsafe class GlShaders
{
    /// <summary>The linked program, or 0 with the reason logged as "WHAT did not compile/link: log".</summary>
    public static uint Build(string what, params ReadOnlySpan<(uint Stage, string Source)> stages)
    {
        var shaders = new uint[stages.Length];
        for (int i = 0; i < stages.Length; i++)
        {
            shaders[i] = Compile(stages[i].Stage, stages[i].Source, out var log);
            if (shaders[i] != 0) continue;
            Log.Error($"{what} did not compile: {log}");
            for (int j = 0; j < i; j++) Gl.glDeleteShader(shaders[j]);
            return 0;
        }
        uint program = Gl.glCreateProgram();
        if (Link(program, shaders, out var linkLog)) return program;
        Log.Error($"{what} did not link: {linkLog}");
        return 0;
    }

    /// <summary>A compiled shader, or 0 (the shader deleted) with the compiler's log.</summary>
    public static uint Compile(uint stage, string source, out string log)
    {
        uint s = Gl.glCreateShader(stage);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            byte* ptr = p;
            int len = bytes.Length;
            Gl.glShaderSource(s, 1, &ptr, &len);
        }
        Gl.glCompileShader(s);
        int ok;
        Gl.glGetShaderiv(s, Gl.CompileStatus, &ok);
        log = ok != 0 ? "" : InfoLog(s, program: false);
        if (ok != 0) return s;
        Gl.glDeleteShader(s);
        return 0;
    }

    /// <summary>
    /// Links the shaders into the program. The shaders are released either way (they live on only
    /// inside a linked program); a program that did not link is deleted with them.
    /// </summary>
    public static bool Link(uint program, ReadOnlySpan<uint> shaders, out string log)
    {
        foreach (var s in shaders) Gl.glAttachShader(program, s);
        Gl.glLinkProgram(program);
        foreach (var s in shaders) Gl.glDeleteShader(s);
        int ok;
        Gl.glGetProgramiv(program, Gl.LinkStatus, &ok);
        if (ok != 0) { log = ""; return true; }
        log = InfoLog(program, program: true);
        Gl.glDeleteProgram(program);
        return false;
    }

    private static string InfoLog(uint obj, bool program)
    {
        var buf = new byte[4096];
        int len = 0;
        fixed (byte* b = buf)
        {
            if (program) Gl.glGetProgramInfoLog(obj, buf.Length, &len, b);
            else Gl.glGetShaderInfoLog(obj, buf.Length, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Clamp(len, 0, buf.Length)).Trim();
    }
}
