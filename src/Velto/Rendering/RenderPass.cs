namespace Velto;

/// <summary>Points in a camera's rendering where custom passes run (450 before, 500 after transparent objects).</summary>
public enum RenderPassEvent
{
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRendering = 1000,
}

/// <summary>A custom pass of a camera's rendering. The backend calls Execute at <see cref="Event"/>, then FrameCleanup.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>Records work into command buffers and submits them with <see cref="RenderContext.ExecuteCommandBuffer"/>.</summary>
    public abstract void Execute(RenderContext context);

    /// <summary>Releases what Execute took for this camera.</summary>
    public virtual void FrameCleanup(CommandBuffer cmd) { }
}

/// <summary>What a pass sees of the camera it runs for.</summary>
public sealed class RenderContext
{
    private readonly Action<CommandBuffer> _execute;

    internal RenderContext(Camera camera, RenderTexture colorTarget, int screenWidth, int screenHeight, Action<CommandBuffer> execute)
    {
        Camera = camera; ColorTarget = colorTarget; ScreenWidth = screenWidth; ScreenHeight = screenHeight; _execute = execute;
    }

    public Camera Camera { get; }
    /// <summary>The camera's colour image for this frame.</summary>
    public RenderTexture ColorTarget { get; }
    /// <summary>What the camera's colour image is made of (size, format, depth bits, filtering): the start of a pass's own targets.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor => ColorTarget.Descriptor;
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    public void ExecuteCommandBuffer(CommandBuffer cmd) => _execute(cmd);
}
