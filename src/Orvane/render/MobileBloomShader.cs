/*
 * Holds the bloom's fragment programs as text and builds one shader from them. Head declares the
 * shared inputs and uniforms and is put before each body. Get looks the shader up by name and
 * builds and registers it only when that finds nothing. The order in which it lists the passes
 * sets the numbers callers blit with.
 */
using Velto;

/// <summary>
/// The bloom's three passes: 0 keeps what is brighter than "_BloomThreshold" while averaging 2×2 texels
/// (the reduction), 1 blurs with four bilinear taps "_BlurAmount" texels apart, 2 adds the glow ("_BlurTex"
/// × "_BloomAmount" + "_BloomAdd") to the image weighted by "_OrigBlend".
/// </summary>
public static class MobileBloomShader
{
    public const string NAME = "Orvane/MobileBloom";

    /// <summary>
    /// The raw string ends without a line break, so each body follows directly on the last
    /// semicolon; a directive or line comment at the end would swallow the start of main.
    /// </summary>
    const string Head = """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform sampler2D _BlurTex;
        uniform float _BlurAmount;
        uniform float _BloomAmount;
        uniform float _BloomThreshold;
        uniform float _BloomAdd;
        uniform float _OrigBlend;
        out vec4 fragColor;
        """;

    /// <summary>
    /// The threshold is subtracted per channel after averaging: with 0.6, a channel of 0.8 leaves
    /// 0.2 and one of 0.5 leaves 0.
    /// </summary>
    const string Extract = Head + """
        void main() {
            vec2 t = 0.5 / vec2(textureSize(_MainTex, 0));
            vec3 c = (texture(_MainTex, uv + vec2(-t.x, -t.y)).rgb + texture(_MainTex, uv + vec2(t.x, -t.y)).rgb
                    + texture(_MainTex, uv + vec2(-t.x, t.y)).rgb + texture(_MainTex, uv + vec2(t.x, t.y)).rgb) * 0.25;
            fragColor = vec4(max(c - vec3(_BloomThreshold), vec3(0.0)), 1.0);
        }
        """;

    /// <summary>
    /// An amount of 1 puts each tap 1.5 source texels from the centre on both axes.
    /// </summary>
    const string Blur = Head + """
        void main() {
            vec2 t = (_BlurAmount + 0.5) / vec2(textureSize(_MainTex, 0));
            vec3 c = texture(_MainTex, uv + vec2(-t.x, -t.y)).rgb + texture(_MainTex, uv + vec2(t.x, -t.y)).rgb
                   + texture(_MainTex, uv + vec2(-t.x, t.y)).rgb + texture(_MainTex, uv + vec2(t.x, t.y)).rgb;
            fragColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// The step leaves out "_BloomAdd" where the strongest glow channel is below 0.0001, so areas
    /// without glow are not lifted.
    /// </summary>
    const string Combine = Head + """
        void main() {
            vec3 original = texture(_MainTex, uv).rgb;
            vec3 glow = texture(_BlurTex, uv).rgb;
            vec3 lifted = glow * _BloomAmount + vec3(_BloomAdd) * step(0.0001, max(glow.r, max(glow.g, glow.b)));
            fragColor = vec4(original * _OrigBlend + lifted, 1.0);
        }
        """;

    static ShaderPass Pass(string fragment) => new(BuiltinShaders.StandardVertex, fragment) { DepthTest = false, DepthWrite = false };

    /// <summary>The registered shader (made once per process).</summary>
    public static Shader Get()
    {
        if (Shader.Find(NAME) is { } known) return known;
        var shader = new Shader(NAME, Pass(Extract), Pass(Blur), Pass(Combine));
        Shader.Register(shader);
        return shader;
    }
}
