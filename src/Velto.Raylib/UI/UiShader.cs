using Velto.UI;
using Velto.Raylib.Native;

namespace Velto.Raylib.UI;

/// <summary>
/// The UI's GLSL 330 program. A material may replace the fragment function
/// <c>vec4 uiFragment(vec4 texel, vec4 color, vec2 uv, vec2 uv1, vec2 uv2, vec2 uv3)</c>; the
/// default one multiplies texture and vertex colour, greys the colour by uv1.x (0..1) and dims it by uv1.y.
/// A custom function may declare uniforms before it; the material's properties of those names are set per draw.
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

    /// <summary>
    /// The kept overlay's copy to the screen, the texel as it is: one coordinate carried, nothing else
    /// read, since it shades every pixel of the screen each frame.
    /// </summary>
    const string CopyVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec2 inUv;
        uniform mat4 uMvp;
        out vec2 vUv;
        void main() { vUv = inUv; gl_Position = uMvp * vec4(inPosition, 1.0); }
        """;

    const string CopyFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D uTexture;
        out vec4 fragColor;
        void main() { fragColor = texture(uTexture, vUv); }
        """;

    public static UiShader Copy() => new("UI copy shader", CopyVertex, CopyFragment);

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
        : this("UI shader", Vertex, FragmentHead + "\n" + (fragmentFunction ?? DefaultFragment) + "\n" + FragmentMain) { }

    UiShader(string what, string vertex, string fragment)
    {
        uint p = GlShaders.Build(what, (Gl.VertexShader, vertex), (Gl.FragmentShader, fragment));
        if (p == 0) return;
        Program = p;
        Mvp = Gl.Uniform(p, "uMvp");
        Texture = Gl.Uniform(p, "uTexture");
        AlphaClip = Gl.Uniform(p, "uAlphaClip");
    }

    readonly Dictionary<string, int> _locations = new();

    int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int at)) _locations[name] = at = Gl.Uniform(Program, name);
        return at;
    }

    /// <summary>
    /// Sets the material's floats, colours, vectors and textures on the uniforms of their names (a custom
    /// shader's own); textures go to units 1 and up, unit 0 stays the graphic's texture and is active again after.
    /// </summary>
    public void ApplyProperties(UIMaterial m, Func<Texture, uint>? resolve, uint white)
    {
        if (m.Properties.Count + m.Vectors.Count + m.Textures.Count == 0) return;
        foreach (var (name, v) in m.Properties)
            if (Location(name) is var at and >= 0) Gl.glUniform1f(at, v);
        foreach (var (name, v) in m.Vectors)
        {
            if (Location(name) is not (var at and >= 0)) continue;
            var copy = v;
            Gl.glUniform4fv(at, 1, (float*)&copy);
        }
        uint unit = 1;
        foreach (var (name, tex) in m.Textures)
        {
            if (Location(name) is not (var at and >= 0)) continue;
            uint id = tex is not null && resolve?.Invoke(tex) is uint r and not 0 ? r : white;
            Gl.glActiveTexture(Gl.Texture0 + unit);
            Gl.glBindTexture(Gl.Texture2D, id);
            Gl.glUniform1i(at, (int)unit);
            unit++;
        }
        if (unit > 1) Gl.glActiveTexture(Gl.Texture0);
    }
}
