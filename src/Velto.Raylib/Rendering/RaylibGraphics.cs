using System.Numerics;
using Raylib_cs;
using Velto.Raylib.Native;
using Velto.Raylib.Textures;

namespace Velto.Raylib.Rendering;

/// <summary>
/// The GPU backend on raylib. Renders every enabled base camera (and its overlay stack) in depth order
/// at the engine's Render hook, then the 2D overlay. Needs an open raylib window on this thread.
/// </summary>
public sealed unsafe partial class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private readonly Engine _engine;
    private readonly Velto.Mesh _fullscreenQuad;
    private Velto.Material? _copyMaterial;
    private MaterialBinder.Matrices _matrices;
    private (uint Fbo, int Width, int Height) _bound;
    private string? _screenshotPath;
    private long _frames;

    public RaylibGraphics(Engine engine)
    {
        _engine = engine;
        MaxTextureSize = CappedTextureSize(Math.Max(2048, Gl.GetInt(Gl.MaxTextureSize)));
        SharedGlContext.RememberWindowContext();
        Compute = Velto.Raylib.Compute.GlCompute.TryCreate();
        _fullscreenQuad = new Velto.Mesh { Name = "fullscreen" };
        _fullscreenQuad.Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)];
        _fullscreenQuad.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        _fullscreenQuad.Triangles = [0, 1, 2, 0, 2, 3];
        Graphics.SetBackend(engine, this);
        engine.Render += RenderFrame;
        engine.ReleasingUnusedAssets += ReleaseUnused;
    }

    /// <summary>Environment variable that lowers the reported texture limit (as a phone's GPU would have), for tests.</summary>
    public const string MaxTextureSizeVariable = "VELTO_MAX_TEXTURE_SIZE";

    /// <summary>The GPU's limit, lowered to <see cref="MaxTextureSizeVariable"/> when that is set to a smaller size (at least 256).</summary>
    public static int CappedTextureSize(int gpuLimit)
    {
        var text = Environment.GetEnvironmentVariable(MaxTextureSizeVariable);
        return int.TryParse(text, out int cap) && cap >= 256 && cap < gpuLimit ? cap : gpuLimit;
    }

    /// <summary>Frees the GPU copies of textures and meshes nothing references any more.</summary>
    private void ReleaseUnused()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int n = GpuResourceTracker.Sweep();
        if (n > 0) Log.Info($"Released {n} unused GPU resources.");
    }

    /// <summary>Raised inside each camera's pass, after its opaque and transparent objects, with its matrices set in rlgl.</summary>
    public event Action<Camera>? CameraRendered;

    /// <summary>Raised in 2D screen space (rlgl origin top-left, pixels) after all cameras, before screenshot capture.</summary>
    public event Action? OverlayPass;

    /// <summary>Raised when a frame is about to be drawn, before the screen is cleared: work for off-screen targets that the frame's passes then show.</summary>
    public event Action? FrameStarting;

    /// <summary>Raised with the PNG path after a requested screenshot was written.</summary>
    public event Action<string>? ScreenshotSaved;

    public bool IsHeadless => false;
    public int MaxTextureSize
    {
        get;
        internal set { field = value; SharedGlContext.WindowMaxTextureSize = value; }
    }
    /// <summary>Compute kernels on OpenGL 4.3+ (Mesa's llvmpipe has 4.5); null on older contexts.</summary>
    public IComputeBackend? Compute { get; }

    private Velto.Material CopyMaterial => _copyMaterial ??= new Velto.Material(Velto.Shader.Find(BuiltinShaders.Blit)!) { Name = "copy" };
    private RenderState State => EngineLocal<RenderState>.For(_engine);

    /// <summary>GL texture id of a Velto texture, uploading it first if needed (rows bottom-up: v = 0 is the bottom).</summary>
    public uint TextureId(Texture texture) => TextureResidency.TextureId(texture);

    /// <summary>The texture as a raylib texture for rlgl drawing (same bottom-up rows).</summary>
    public Raylib_cs.Texture2D RaylibTexture(Texture texture) => new()
    {
        Id = TextureResidency.TextureId(texture), Width = texture.Width, Height = texture.Height, Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Saves the next finished frame (including the overlay) as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    // ---- frame ----

    /// <summary>
    /// Skip drawing a frame when nothing asked for it since the last drawn one (<see cref="Engine.Frames"/>);
    /// the window keeps showing that one. Off by default: tests and tools read the back buffer after each frame.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>Frames drawn so far, and whether the last frame was (false when it was skipped).</summary>
    public long FramesDrawn { get; private set; }
    public bool DrewLastFrame { get; internal set; }

    private void RenderFrame()
    {
        var requests = _engine.Frames;
        bool wanted = requests.BeginDraw();
        try
        {
            DrewLastFrame = wanted || !SkipUnchangedFrames || _screenshotPath is not null || FramesDrawn == 0;
            if (!DrewLastFrame) return;
            MaterialBinder.TimeUsed = false;
            DrawFrame();
            FramesDrawn++;
        }
        finally { requests.EndDraw(); }
        // a shader that reads the time changes every frame by itself
        if (MaterialBinder.TimeUsed) requests.RequestNextFrame();
    }

    /// <summary>Draws the frame now although nothing asked for it (a screenshot of a frame that was skipped); it is then presented.</summary>
    public void DrawFrameNow()
    {
        var requests = _engine.Frames;
        requests.BeginDraw();
        try { DrawFrame(); FramesDrawn++; DrewLastFrame = true; }
        finally { requests.EndDraw(); }
    }

    private void DrawFrame()
    {
        int sw = Screen.Width, sh = Screen.Height;
        if (++_frames % 600 == 0) GpuResourceTracker.Sweep();
        Rlgl.DrawRenderBatchActive();
        RaiseSafe(FrameStarting, "FrameStarting");
        BindTarget(null);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        var stacked = State.Cameras.Where(c => c.IsActiveAndEnabled && c.RenderType == CameraRenderType.Base)
            .SelectMany(c => c.CameraStack).ToHashSet();
        var cams = State.Cameras.Where(c => c.IsActiveAndEnabled && c.RenderType == CameraRenderType.Base && !stacked.Contains(c))
            .OrderBy(c => c.Depth).ToArray();
        foreach (var cam in cams)
        {
            try { RenderCameraAndStack(cam); }
            catch (Exception e) { Log.Exception(e, $"Rendering camera '{cam.Name}'"); }
        }
        BindTarget(null);
        Begin2D(sw, sh);
        RaiseSafe(OverlayPass, "OverlayPass");
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
    }

    /// <summary>Writes the back buffer (the frame drawn so far, overlay included) as a PNG; false on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            int w = Rlgl.GetFramebufferWidth(), h = Rlgl.GetFramebufferHeight();
            var pixels = ReadPixels(null, 0, 0, w, h);
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, ImageCodec.EncodePng(pixels, w, h));
            Log.Info($"Screenshot saved: {full}");
            ScreenshotSaved?.Invoke(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save screenshot '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>raylib's default 2D projection: pixels, origin top-left.</summary>
    private static void Begin2D(int width, int height)
    {
        MaterialBinder.RestoreDefaults();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void RaiseSafe(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    // ---- targets ----

    private void BindTarget(RenderTexture? rt)
    {
        Rlgl.DrawRenderBatchActive();
        if (rt is null)
        {
            Rlgl.DisableFramebuffer();
            _bound = (0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        }
        else
        {
            var t = TextureResidency.Target(rt);
            Rlgl.EnableFramebuffer(t.Framebuffer);
            _bound = (t.Framebuffer, t.Width, t.Height);
        }
        Rlgl.Viewport(0, 0, _bound.Width, _bound.Height);
    }

    private void Rebind((uint Fbo, int Width, int Height) saved)
    {
        Rlgl.DrawRenderBatchActive();
        if (saved.Fbo == 0) Rlgl.DisableFramebuffer(); else Rlgl.EnableFramebuffer(saved.Fbo);
        _bound = saved;
        Rlgl.Viewport(0, 0, saved.Width, saved.Height);
    }

    // ---- IGraphicsBackend ----

    public DecodedImage LoadImage(Velto.Texture2D texture, byte[] data)
    {
        try
        {
            var (image, gpu) = TextureLoader.Load(data, texture.MipChain, MaxTextureSize);
            TextureResidency.Adopt(texture, gpu);
            return image;
        }
        catch (TextureTooLargeException big)
        {
            TiledTexture.Adopt(texture, big.Image, MaxTextureSize, big.Tiles);
            return big.Image;
        }
    }

    public (int Width, int Height)? LoadImageUnread(Velto.Texture2D texture, byte[] data, IDisposable? ahead)
    {
        using var bands = ahead as ImageBands ?? new ImageBands(data);
        return UnreadTextureLoader.Load(texture, bands, MaxTextureSize);
    }

    public void UploadTexture(Velto.Texture2D texture)
    {
        if (texture.Native is TiledTexture) { TiledTexture.Adopt(texture, new DecodedImage(texture.Width, texture.Height, texture.PixelBuffer), MaxTextureSize); return; }
        texture.Dirty = true;
        if (texture.Width > MaxTextureSize || texture.Height > MaxTextureSize)
            TiledTexture.Adopt(texture, new DecodedImage(texture.Width, texture.Height, texture.PixelBuffer), MaxTextureSize);
        else
            TextureResidency.Image(texture);
    }

    public void ReleaseTexture(Texture texture) => TextureResidency.Release(texture);

    public void CreateRenderTexture(RenderTexture target) => TextureResidency.Target(target);

    public void ReleaseMesh(Velto.Mesh mesh)
    {
        (mesh.Native as IDisposable)?.Dispose();
        mesh.Native = null;
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var data = new byte[Math.Max(0, width) * Math.Max(0, height) * 4];
        if (data.Length == 0) return data;
        var saved = _bound;
        BindTarget(source);
        Gl.glPixelStorei(Gl.PackAlignment, 1);
        fixed (byte* p = data) Gl.glReadPixels(x, y, width, height, Gl.Rgba, Gl.UnsignedByte, p);
        Rebind(saved);
        return data;
    }

    public void CopyTexture(Texture source, Texture destination)
    {
        if (destination is RenderTexture rt)
        {
            // targets alike are copied by the driver (a memory copy on a software renderer), others drawn
            if (source is RenderTexture src && src.Width == rt.Width && src.Height == rt.Height && src.Format == rt.Format)
            {
                Rlgl.DrawRenderBatchActive();
                if (Gl.CopyImage(TextureResidency.Target(src).ColorTexture, TextureResidency.Target(rt).ColorTexture, rt.Width, rt.Height)) return;
            }
            Blit(source, rt, CopyMaterial, 0);
            return;
        }
        if (destination is not Velto.Texture2D dst) return;
        var temp = RenderTexture.GetTemporary(source.Width, source.Height);
        try
        {
            Blit(source, temp, CopyMaterial, 0);
            var saved = _bound;
            BindTarget(temp);
            var gpu = TextureResidency.Image(dst);
            Gl.glBindTexture(Gl.Texture2D, gpu.Id);
            Gl.glCopyTexSubImage2D(Gl.Texture2D, 0, 0, 0, 0, 0, source.Width, source.Height);
            Rebind(saved);
        }
        finally { RenderTexture.ReleaseTemporary(temp); }
    }

    public void Blit(Texture? source, RenderTexture? destination, Velto.Material? material, int pass)
    {
        var saved = _bound;
        var savedMatrices = _matrices;
        BindTarget(destination);
        _matrices = new MaterialBinder.Matrices(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, _bound.Width, _bound.Height);
        var mat = material ?? CopyMaterial;
        if (MaterialBinder.Bind(mat, pass, Matrix4x4.Identity, _matrices, source))
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            GpuMesh.For(_fullscreenQuad).Draw();
            MaterialBinder.Unbind();
        }
        _matrices = savedMatrices;
        Rebind(saved);
    }

    public void DrawMeshNow(Velto.Mesh mesh, Matrix4x4 localToWorld, Velto.Material material, int pass)
    {
        Rlgl.DrawRenderBatchActive();
        DrawMesh(mesh, localToWorld, material, pass);
    }

    public void RenderCamera(Camera camera)
    {
        var saved = _bound;
        RenderCameraAndStack(camera);
        Rebind(saved);
    }

    private void DrawMesh(Velto.Mesh mesh, Matrix4x4 model, Velto.Material material, int pass)
    {
        if (material.MainTexture is { Native: TiledTexture tiled })
        {
            tiled.Draw(mesh, model, material, pass, _matrices);
            return;
        }
        var gpu = GpuMesh.For(mesh);
        if (!MaterialBinder.Bind(material, pass, model, _matrices)) return;
        gpu.Draw();
        MaterialBinder.Unbind();
    }

    public void Dispose()
    {
        _engine.Render -= RenderFrame;
        _engine.ReleasingUnusedAssets -= ReleaseUnused;
        SharedGlContext.ForgetWindowContext();
        if (Graphics.Backend == this) Graphics.SetBackend(_engine, NullGraphicsBackend.Instance);
    }
}
