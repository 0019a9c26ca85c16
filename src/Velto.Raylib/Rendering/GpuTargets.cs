/*
 * Creates the GPU side of engine textures on first use and stores it in their Native field.
 * TextureId sends render textures to Target and plain textures to Image, and both compare the
 * stored copy with the engine object, rebuild or refill it if stale, then apply sampling if its
 * version changed. New copies are registered with GpuResourceTracker, which disposes them once
 * their owner is collected. The calls issue GL commands, so they need the window's context.
 */
using Raylib_cs;
using Velto.Raylib.Native;
using Velto.Raylib.Textures;

namespace Velto.Raylib.Rendering;

/// <summary>A render texture's framebuffer (colour RGBA8 or RGBA16F, depth renderbuffer). Rows are stored bottom-up like every texture here.</summary>
internal sealed class GpuRenderTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public RenderTextureFormat Format { get; }
    public int SamplingVersion = -1;

    public GpuRenderTarget(int width, int height, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        Width = width; Height = height; Format = format;
        // Both loaders report failure as framebuffer id 0, so the check below covers either path.
        Target = format == RenderTextureFormat.ARGB32 ? Raylib_cs.Raylib.LoadRenderTexture(width, height) : LoadHalfFloat(width, height);
        if (Target.Id == 0) throw new InvalidOperationException($"Cannot create a {width}x{height} {format} render target.");
    }

    /// <summary>
    /// Returns a default target with id 0 on failure, which the constructor turns into an
    /// exception. It ends with the window's framebuffer bound, so a caller must bind its own target
    /// afterwards.
    /// </summary>
    static unsafe RenderTexture2D LoadHalfFloat(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // An incomplete framebuffer still owns a texture and a depth buffer, so all of it is
        // unloaded before failure is reported.
        if (complete) return target;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return default;
    }

    public uint Framebuffer => Target.Id;
    public uint ColorTexture => Target.Texture.Id;

    public void Dispose()
    {
        // Resetting Target makes a second call do nothing. That matters because the tracker keeps
        // its entry after an explicit release and disposes the same object again when the owner is
        // collected.
        if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
        Target = default;
    }
}

/// <summary>Keeps each texture's GPU copy current.</summary>
internal static unsafe class TextureResidency
{
    /// <summary>
    /// The first match wins, so a GpuTexture stored directly in Native is used whatever the
    /// texture's type. Null and unmatched kinds get the white texture.
    /// </summary>
    public static uint TextureId(Texture texture) => texture switch
    {
        { Native: GpuTexture direct } => direct.Id,
        RenderTexture rt => Target(rt).ColorTexture,
        Texture2D t2 => Image(t2).Id,
        _ => Image(Texture2D.WhiteTexture).Id,
    };

    public static GpuRenderTarget Target(RenderTexture rt)
    {
        // Size and format are fixed at creation, so a change from 256x256 to 512x256 replaces the
        // whole target and its contents are lost.
        if (rt.Native is not GpuRenderTarget target || target.Width != rt.Width || target.Height != rt.Height || target.Format != rt.Format)
        {
            (rt.Native as IDisposable)?.Dispose();
            rt.Native = target = new GpuRenderTarget(rt.Width, rt.Height, rt.Format);
            GpuResourceTracker.Track(rt, target);
        }
        if (target.SamplingVersion != rt.SamplingVersion)
        {
            target.SamplingVersion = rt.SamplingVersion;
            Gl.glBindTexture(Gl.Texture2D, target.ColorTexture);
            // There is one mip level, so the same filter serves for shrinking and enlarging. Modes
            // other than Point become linear, and wrap modes other than Clamp repeat.
            int f = rt.FilterMode == FilterMode.Point ? Gl.Nearest : Gl.Linear;
            int w = rt.WrapMode == TextureWrapMode.Clamp ? Gl.ClampToEdge : Gl.Repeat;
            Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMinFilter, f);
            Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMagFilter, f);
            Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapS, w);
            Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapT, w);
        }
        return target;
    }

    public static GpuTexture Image(Texture2D tex)
    {
        var gpu = tex.Native as ResidentImage;
        bool sameSize = gpu is not null && gpu.Texture.Width == tex.Width && gpu.Texture.Height == tex.Height;
        if (gpu is null || tex.Dirty || !sameSize)
        {
            // Tiny textures get no mip chain: 4x4 has 16 pixels and goes without, 8x4 has 32 and
            // gets one.
            bool mips = tex.MipChain && tex.Width * tex.Height > 16;
            // The comparison reads as mips == (MipLevels > 1), so storage is reused only if it
            // already has, or lacks, a mip chain as now wanted.
            if (gpu is not null && sameSize && mips == gpu.Texture.MipLevels > 1)
            {
                // Streaming frames (camera, video) of the same size: replace the pixels in place.
                gpu.Texture.Upload(0, 0, 0, tex.Width, tex.Height, tex.PixelBuffer);
                if (mips) gpu.Texture.GenerateMips();
            }
            else
            {
                gpu?.Texture.Dispose();
                gpu = new ResidentImage(GpuTexture.FromPixels(new DecodedImage(tex.Width, tex.Height, tex.PixelBuffer), mips));
                tex.Native = gpu;
                GpuResourceTracker.Track(tex, gpu.Texture);
            }
            tex.Dirty = false;
            // Forces the sampling block below to run after each upload, even if the texture's own
            // version did not change.
            gpu.SamplingVersion = -1;
        }
        if (gpu.SamplingVersion != tex.SamplingVersion)
        {
            gpu.SamplingVersion = tex.SamplingVersion;
            gpu.Texture.SetSampling(tex.FilterMode, tex.WrapMode);
        }
        return gpu.Texture;
    }

    /// <summary>
    /// Takes ownership of an already uploaded texture. Clearing Dirty stops Image from uploading
    /// the pixels again as long as the sizes agree.
    /// </summary>
    public static void Adopt(Texture2D tex, GpuTexture gpu)
    {
        (tex.Native as ResidentImage)?.Texture.Dispose();
        tex.Native = new ResidentImage(gpu);
        GpuResourceTracker.Track(tex, gpu);
        tex.Dirty = false;
    }

    /// <summary>
    /// ResidentImage is not disposable itself, so its inner texture is disposed in a case of its
    /// own. With Native null, the next lookup builds a new copy.
    /// </summary>
    public static void Release(Texture texture)
    {
        switch (texture.Native)
        {
            case ResidentImage r: r.Texture.Dispose(); break;
            case IDisposable d: d.Dispose(); break;
        }
        texture.Native = null;
    }

    internal sealed class ResidentImage(GpuTexture texture)
    {
        public GpuTexture Texture { get; } = texture;
        public int SamplingVersion = -1;
    }
}
