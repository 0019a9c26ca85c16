namespace Velto;

/// <summary>
/// Turns planar YUV frames into an RGBA render texture on the GPU. Each plane goes up as an RGBA texture a
/// quarter as wide (four samples a texel), so no single-channel format is needed; the shader unpacks them.
/// </summary>
internal sealed class YuvFrameConverter : IDisposable
{
    public const string ShaderName = "Velto/Video/YuvToRgb";
    static readonly int YId = Shader.PropertyToID("_YTex"), UId = Shader.PropertyToID("_UTex"), VId = Shader.PropertyToID("_VTex");
    static readonly int SizeId = Shader.PropertyToID("_VideoSize"), MatrixId = Shader.PropertyToID("_Bt709");

    const string Fragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D _YTex;
        uniform sampler2D _UTex;
        uniform sampler2D _VTex;
        uniform vec4 _VideoSize;
        uniform float _Bt709;
        out vec4 fragColor;
        float sample4(sampler2D t, int x, int y) {
            vec4 texel = texelFetch(t, ivec2(x >> 2, y), 0);
            int c = x & 3;
            return c == 0 ? texel.r : c == 1 ? texel.g : c == 2 ? texel.b : texel.a;
        }
        void main() {
            int x = clamp(int(uv.x * _VideoSize.x), 0, int(_VideoSize.x) - 1);
            int y = clamp(int((1.0 - uv.y) * _VideoSize.y), 0, int(_VideoSize.y) - 1);
            float l = (sample4(_YTex, x, y) - 16.0 / 255.0) * 1.164383;
            float u = sample4(_UTex, x >> 1, y >> 1) - 0.5;
            float v = sample4(_VTex, x >> 1, y >> 1) - 0.5;
            vec3 rgb = _Bt709 > 0.5
                ? vec3(l + 1.792741 * v, l - 0.213249 * u - 0.532909 * v, l + 2.112402 * u)
                : vec3(l + 1.596027 * v, l - 0.391762 * u - 0.812968 * v, l + 2.017232 * u);
            fragColor = vec4(clamp(rgb, 0.0, 1.0), 1.0);
        }
        """;

    readonly Texture2D _y = Plane("video Y"), _u = Plane("video U"), _v = Plane("video V");
    readonly Material _material;

    public YuvFrameConverter()
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            shader = new Shader(ShaderName, new ShaderPass(BuiltinShaders.StandardVertex, Fragment) { DepthTest = false, DepthWrite = false });
            Shader.Register(shader);
        }
        _material = new Material(shader) { Name = "video YUV to RGB" };
        _material.SetTexture(YId, _y);
        _material.SetTexture(UId, _u);
        _material.SetTexture(VId, _v);
    }

    public VideoFrameTexture? Output { get; private set; }

    static Texture2D Plane(string name) => new(4, 4, false) { Name = name, FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };

    /// <summary>Uploads the frame and converts it; the frame's buffers may be reused as soon as this returns.</summary>
    public RenderTexture Convert(VideoFrame frame)
    {
        if (Output is null || Output.Width != frame.Width || Output.Height != frame.Height)
        {
            Output?.Release();
            Output = new VideoFrameTexture(frame.Width, frame.Height, dst => Graphics.Backend.Blit(null, dst, _material, 0)) { Name = "video frame", WrapMode = TextureWrapMode.Clamp };
        }
        _y.SetPixelData(frame.PitchY / 4, frame.Height, frame.Y);
        _u.SetPixelData(frame.PitchC / 4, frame.ChromaHeight, frame.U);
        _v.SetPixelData(frame.PitchC / 4, frame.ChromaHeight, frame.V);
        _material.SetVector(SizeId, new System.Numerics.Vector4(frame.Width, frame.Height, frame.PitchY, frame.PitchC));
        _material.SetFloat(MatrixId, frame.Bt709 ? 1 : 0);
        Graphics.Blit(null, Output, _material);
        Output.ContentVersion++;
        return Output;
    }

    public void Dispose()
    {
        Output?.Release();
        _y.Dispose(); _u.Dispose(); _v.Dispose();
    }
}

/// <summary>
/// A video player's frame. Copying it into another target converts the frame's planes again straight into that
/// target: a copy that sampled this texture would have to wait for its conversion to finish first.
/// </summary>
public sealed class VideoFrameTexture : RenderTexture
{
    readonly Action<RenderTexture> _convertInto;

    internal VideoFrameTexture(int width, int height, Action<RenderTexture> convertInto) : base(width, height, 0) => _convertInto = convertInto;

    internal void ConvertInto(RenderTexture destination) => _convertInto(destination);
}
