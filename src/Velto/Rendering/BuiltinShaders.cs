/*
 * Holds the GLSL sources of the built-in shaders and registers them with Shader under the names
 * below. EnsureRegistered triggers a one-time Register, which pairs vertex and fragment sources
 * into passes and sets blending, depth use and queue. Several shaders share a source, so an edit
 * to one string can change more than one of them.
 */
namespace Velto;

/// <summary>Shaders every scene can find by name (GLSL 330).</summary>
public static class BuiltinShaders
{
    public const string UnlitTexture = "Velto/Unlit/Texture";
    public const string UnlitTransparent = "Velto/Unlit/Transparent";
    public const string UnlitColor = "Velto/Unlit/Color";
    public const string UnlitRotated = "Velto/Unlit/Rotated";
    public const string Panorama = "Velto/Panorama";
    public const string SkyboxPanoramic = "Velto/Skybox/Panoramic";
    public const string Blit = "Velto/Blit";
    public const string Line = "Velto/Line";

    /// <summary>Vertex stage shared by the built-ins: transforms by <c>mvp</c>, applies <c>_MainTex_ST</c>.</summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 uv;
        out vec4 tint;
        void main() {
            uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Used by the Texture, Transparent and Blit shaders, which differ only in pass state and
    /// queue. The output is the product of texture, _Color and vertex colour, so a zero in any of
    /// them blanks that channel.
    /// </summary>
    private const string TextureFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv) * _Color * tint; }
        """;

    private const string ColorFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = _Color * tint; }
        """;

    /// <summary>
    /// Turns the lookup by _Rotation radians about the middle of the area _MainTex_ST selects, so
    /// scaled or offset images still turn about their own centre. With no scale or offset and a
    /// quarter turn, uv (1, 0.5) is 0.5 right of the centre and reads the texture at (0.5, 1).
    /// </summary>
    private const string RotatedFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        uniform float _Rotation;
        out vec4 fragColor;
        void main() {
            vec2 c = uv - (_MainTex_ST.xy * 0.5 + _MainTex_ST.zw);
            float s = sin(_Rotation), k = cos(_Rotation);
            vec2 r = vec2(k * c.x - s * c.y, s * c.x + k * c.y) + (_MainTex_ST.xy * 0.5 + _MainTex_ST.zw);
            fragColor = texture(_MainTex, r) * _Color * tint;
        }
        """;

    // Equirectangular image on the inside of a sphere; _ViewX is the horizontal share the image covers.
    // _TileRect/_Tiled let a too-large image be drawn as several tiles.
    private const string PanoramaFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform float _ViewX;
        uniform vec4 _TileRect;
        uniform float _Tiled;
        out vec4 fragColor;
        void main() {
            float share = _ViewX > 0.0 ? _ViewX : 1.0;
            vec2 p = vec2((uv.x - 0.5) / share + 0.5, uv.y);
            if (p.x < 0.0 || p.x > 1.0) { fragColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            if (_Tiled > 0.5) {
                vec2 t = (p - _TileRect.xy) / _TileRect.zw;
                if (t.x < 0.0 || t.y < 0.0 || t.x >= 1.0 || t.y >= 1.0) discard;
                p = t;
            }
            fragColor = texture(_MainTex, p) * _Color * tint;
        }
        """;

    // Drawn as a screen-filling quad at the far plane; looks the view direction up in an equirectangular image.
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 _InvViewProj;
        out vec3 farPoint;
        void main() {
            vec4 p = _InvViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            farPoint = p.xyz / p.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Turns the view direction into longitude and latitude. Looking along +z reads u = 0.5, and +x
    /// gives a quarter turn more, u = 0.75; straight up reads v = 1. _Rotation is in degrees here,
    /// unlike in the rotated shader, and fract wraps u around the seam. The clamp keeps rounding
    /// from pushing asin out of its range. An all-zero _Tint counts as white and an _Exposure of 0
    /// or less as 1, so unset uniforms do not blacken the sky.
    /// </summary>
    private const string SkyFragment = """
        #version 330
        in vec3 farPoint;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _Tint;
        uniform float _Rotation;
        uniform float _Exposure;
        uniform vec3 _WorldSpaceCameraPos;
        out vec4 fragColor;
        void main() {
            vec3 d = normalize(farPoint - _WorldSpaceCameraPos);
            float lon = atan(d.x, d.z) - radians(_Rotation);
            float lat = asin(clamp(d.y, -1.0, 1.0));
            vec2 uv = vec2(fract(0.5 + lon / 6.28318530718), 0.5 + lat / 3.14159265359);
            vec4 tint = _Tint == vec4(0.0) ? vec4(1.0) : _Tint;
            float exposure = _Exposure > 0.0 ? _Exposure : 1.0;
            fragColor = vec4(texture(_MainTex, uv).rgb * tint.rgb * _Color.rgb * exposure, 1.0);
        }
        """;

    /// <summary>
    /// Lazy runs Register once even when several threads ask together; the bool only gives it a
    /// value to hold. An exception from Register would be kept and thrown again on later calls.
    /// </summary>
    private static readonly Lazy<bool> s_registered = new(Register);

    /// <summary>
    /// Reading Value is what runs the registration, so this must come before a lookup of the names
    /// above. Repeated calls cost next to nothing.
    /// </summary>
    internal static void EnsureRegistered() => _ = s_registered.Value;

    private static bool Register()
    {
        // Leaves depth unwritten so that surfaces drawn later behind it are not cut out by its
        // see-through parts.
        var transparent = new ShaderPass(StandardVertex, TextureFragment) { Blend = BlendMode.Alpha, DepthWrite = false };
        Shader.Register(new Shader(UnlitTexture, new ShaderPass(StandardVertex, TextureFragment)));
        Shader.Register(new Shader(UnlitTransparent, transparent) { RenderQueue = 3000 });
        Shader.Register(new Shader(UnlitColor, new ShaderPass(StandardVertex, ColorFragment)));
        // Camera-feed backdrops: alpha-blended so that _Color.a 0 hides the feed, drawn before the scene.
        Shader.Register(new Shader(UnlitRotated,
            new ShaderPass(StandardVertex, RotatedFragment) { Blend = BlendMode.Alpha, DepthWrite = false })
        { RenderQueue = 1000 });
        // With _ViewX = 0.5 the image fills u from 0.25 to 0.75 and the rest is black. When tiled,
        // fragments outside _TileRect are discarded so that other tiles can fill them; the upper
        // edge is excluded, so a shared border belongs to one tile. For a tile covering the right
        // half, p.x = 0.75 reads the middle of its texture.
        Shader.Register(new Shader(Panorama, new ShaderPass(StandardVertex, PanoramaFragment)) { RenderQueue = 1000 });
        // SkyVertex uses vertex x and y directly as clip coordinates, so the quad must span -1 to
        // 1. Its z = w = 1 puts it at depth 1.
        Shader.Register(new Shader(SkyboxPanoramic, new ShaderPass(SkyVertex, SkyFragment) { DepthWrite = false }));
        // With depth testing off the copy covers whatever was drawn before, and without depth
        // writes it does not hide what follows.
        Shader.Register(new Shader(Blit, new ShaderPass(StandardVertex, TextureFragment) { DepthTest = false, DepthWrite = false }));
        Shader.Register(new Shader(Line, new ShaderPass(StandardVertex, ColorFragment) { Blend = BlendMode.Alpha, DepthWrite = false }) { RenderQueue = 3000 });
        return true;
    }
}
