using System.Text;

namespace Velto.Raylib.UI;

/// <summary>
/// The UI's GLSL 330 program. A material may replace the fragment function
/// <c>vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3)</c>; the
/// default one multiplies texture and vertex colour, greys the colour by uv1.x (0..1) and dims it by uv1.y.
/// </summary>
internal sealed unsafe class UiShader
{
    const string Vertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec2 inUv;
        layout(location = 2) in vec4 inColor;
        layout(location = 3) in vec2 inUv1;
        layout(location = 4) in vec2 inUv2;
        layout(location = 5) in vec2 inUv3;
        uniform mat4 uMvp;
        out vec2 vUv; out vec4 vColor; out vec2 vUv1; out vec2 vUv2; out vec2 vUv3;
        void main() {
            vUv = inUv; vColor = inColor; vUv1 = inUv1; vUv2 = inUv2; vUv3 = inUv3;
            gl_Position = uMvp * vec4(inPosition, 1.0);
        }
        """;

    const string FragmentHead = """
        #version 330
        in vec2 vUv; in vec4 vColor; in vec2 vUv1; in vec2 vUv2; in vec2 vUv3;
        uniform sampler2D uTexture;
        uniform float uAlphaClip;
        out vec4 fragColor;
        """;

    public const string DefaultFragment = """
        vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3) {
            vec4 c = texel * color;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, vec3(grey) * 0.8, clamp(uv1.x, 0.0, 1.0));
            c.rgb *= 1.0 - 0.65 * clamp(uv1.y, 0.0, 1.0);
            return c;
        }
        """;

    /// <summary>The kept overlay's copy to the screen: the texel as it is.</summary>
    public const string CopyFragment = """
        vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3) { return texel; }
        """;

    const string FragmentMain = """
        void main() {
            vec4 c = uiFragment(texture(uTexture, vUv), vColor, vUv, vUv1, vUv2, vUv3);
            if (uAlphaClip > 0.0 && c.a < 0.01) discard;
            fragColor = c;
        }
        """;

    public uint Program { get; }
    public int Mvp { get; }
    public int Texture { get; }
    public int AlphaClip { get; }
    public bool Failed => Program == 0;

    public UiShader(string? fragmentFunction)
    {
        uint vs = Compile(UiGl.VertexShader, Vertex);
        uint fs = Compile(UiGl.FragmentShader, FragmentHead + "\n" + (fragmentFunction ?? DefaultFragment) + "\n" + FragmentMain);
        if (vs == 0 || fs == 0) return;
        uint p = UiGl.glCreateProgram();
        UiGl.glAttachShader(p, vs);
        UiGl.glAttachShader(p, fs);
        UiGl.glLinkProgram(p);
        UiGl.glDeleteShader(vs);
        UiGl.glDeleteShader(fs);
        int ok;
        UiGl.glGetProgramiv(p, UiGl.LinkStatus, &ok);
        if (ok == 0)
        {
            Log.Error("UI shader did not link: " + InfoLog(p, program: true));
            return;
        }
        Program = p;
        Mvp = UiGl.Uniform(p, "uMvp");
        Texture = UiGl.Uniform(p, "uTexture");
        AlphaClip = UiGl.Uniform(p, "uAlphaClip");
    }

    static uint Compile(uint type, string source)
    {
        uint s = UiGl.glCreateShader(type);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            byte* ptr = p;
            int len = bytes.Length;
            UiGl.glShaderSource(s, 1, &ptr, &len);
        }
        UiGl.glCompileShader(s);
        int ok;
        UiGl.glGetShaderiv(s, UiGl.CompileStatus, &ok);
        if (ok != 0) return s;
        Log.Error("UI shader did not compile: " + InfoLog(s, program: false));
        UiGl.glDeleteShader(s);
        return 0;
    }

    static string InfoLog(uint obj, bool program)
    {
        var buf = new byte[4096];
        int len;
        fixed (byte* b = buf)
        {
            if (program) UiGl.glGetProgramInfoLog(obj, buf.Length, &len, b);
            else UiGl.glGetShaderInfoLog(obj, buf.Length, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, len));
    }
}
