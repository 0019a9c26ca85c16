/*
 * Static faces such as RenderTexture.Active and the shader globals reach this state through
 * EngineLocal, so a change made under one engine stays with it.
 */
namespace Velto;

/// <summary>Rendering state of one engine.</summary>
internal sealed class RenderState
{
    public IGraphicsBackend Backend = NullGraphicsBackend.Instance;
    public RenderTexture? ActiveTarget;
    public readonly TemporaryTargetPool TemporaryTargets = new();
    public readonly List<Camera> Cameras = new();
    /// <summary>Handlers of <see cref="Camera.PostRender"/>: this engine's, never another's.</summary>
    public Action<Camera>? PostRender;
    public readonly List<Renderer> Renderers = new();
    public readonly List<RenderFeature> Features = new();
    public Material? Skybox;
    public Color AmbientLight = new(0.2f, 0.2f, 0.2f, 1);
    /// <summary>
    /// Keyed by Shader.PropertyToID; values are floats, Vector4s or textures, and setting a null
    /// texture removes its key.
    /// </summary>
    public readonly Dictionary<int, object> Globals = new();
    public Camera? RenderingCamera;
}
