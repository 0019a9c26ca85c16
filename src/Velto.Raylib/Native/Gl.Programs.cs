/*
 * Imports the libGL functions that compile shaders, link programs and set uniforms. GlShaders
 * drives them in order: create, source, compile and check each stage, then attach, link and check
 * the program. Uniform finds a location by name for the glUniform calls, which write to the
 * program made current by glUseProgram.
 */
using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>Shaders, programs and uniforms.</summary>
internal static unsafe partial class Gl
{
    public const uint VertexShader = 0x8B31, FragmentShader = 0x8B30, ComputeShader = 0x91B9;
    public const uint CompileStatus = 0x8B81, LinkStatus = 0x8B82, ShaderStorageBlock = 0x92E6;

    [DllImport(Lib)] public static extern uint glCreateShader(uint type);
    /// <summary>
    /// With explicit lengths the sources need no terminating zero, which is how GlShaders.Compile
    /// passes its UTF-8 bytes.
    /// </summary>
    [DllImport(Lib)] public static extern void glShaderSource(uint shader, int count, byte** sources, int* lengths);
    [DllImport(Lib)] public static extern void glCompileShader(uint shader);
    [DllImport(Lib)] public static extern void glGetShaderiv(uint shader, uint name, int* value);
    [DllImport(Lib)] public static extern void glGetShaderInfoLog(uint shader, int max, int* length, byte* log);
    /// <summary>
    /// A shader still attached to a program is only marked for deletion, so GlShaders.Link can
    /// delete its shaders straight after linking.
    /// </summary>
    [DllImport(Lib)] public static extern void glDeleteShader(uint shader);
    [DllImport(Lib)] public static extern byte glIsShader(uint shader);
    [DllImport(Lib)] public static extern uint glCreateProgram();
    [DllImport(Lib)] public static extern void glAttachShader(uint program, uint shader);
    [DllImport(Lib)] public static extern void glLinkProgram(uint program);
    [DllImport(Lib)] public static extern void glGetProgramiv(uint program, uint name, int* value);
    [DllImport(Lib)] public static extern void glGetProgramInfoLog(uint program, int max, int* length, byte* log);
    [DllImport(Lib)] public static extern void glDeleteProgram(uint program);
    [DllImport(Lib)] public static extern byte glIsProgram(uint program);
    [DllImport(Lib)] public static extern void glUseProgram(uint program);
    [DllImport(Lib)] public static extern int glGetUniformLocation(uint program, byte* name);
    [DllImport(Lib)] public static extern void glUniformMatrix4fv(int location, int count, byte transpose, float* value);
    [DllImport(Lib)] public static extern void glUniform4fv(int location, int count, float* value);
    [DllImport(Lib)] public static extern void glUniform1i(int location, int v);
    [DllImport(Lib)] public static extern void glUniform1f(int location, float v);

    /// <summary>
    /// Returns -1 when the program has no active uniform of that name; the glUniform calls silently
    /// ignore location -1.
    /// </summary>
    public static int Uniform(uint program, string name)
    {
        // C expects a zero-terminated string, so "tint" becomes five bytes.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glGetUniformLocation(program, p);
    }
}
