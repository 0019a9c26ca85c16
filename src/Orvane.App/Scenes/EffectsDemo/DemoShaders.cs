using Velto;

namespace Orvane.App.Scenes.EffectsDemo;

/// <summary>Looks the demo's panorama cycles through: a grey one and a night one (the sphere keeps its texture).</summary>
public static class DemoShaders
{
    const string Head = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        """;

    const string Grey = Head + """
        void main() {
            vec4 c = texture(_MainTex, uv) * _Color * tint;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            fragColor = vec4(vec3(g), 1.0);
        }
        """;

    // dark blue, with what was brightest (the sky's top, the grid lines) left to glow
    const string Night = Head + """
        void main() {
            vec3 c = (texture(_MainTex, uv) * _Color * tint).rgb;
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            vec3 night = vec3(0.05, 0.08, 0.2) + c * vec3(0.25, 0.3, 0.55);
            fragColor = vec4(mix(night, c * 1.2, smoothstep(0.8, 0.95, g)), 1.0);
        }
        """;

    public static Shader[] PanoramaLooks() => [Find("Orvane/Demo/PanoramaGrey", Grey), Find("Orvane/Demo/PanoramaNight", Night)];

    static Shader Find(string name, string fragment)
    {
        if (Shader.Find(name) is { } known) return known;
        var s = new Shader(name, new ShaderPass(BuiltinShaders.StandardVertex, fragment)) { RenderQueue = 1000 };
        Shader.Register(s);
        return s;
    }
}
