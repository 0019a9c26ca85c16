/*
 * Wraps one GL texture name with its size and level count, and needs a current GL context for
 * every step but the reading of its properties. Allocate reserves the levels without pixels;
 * Upload then writes rectangles into them, either for a whole image through FromPixels or band by
 * band from callers. Levels above 0 come from the CPU through a MipChain or from the GPU through
 * GenerateMips, once level 0 is filled.
 */
using Velto.Raylib.Native;
using RlTexture = Raylib_cs.Texture2D;

namespace Velto.Raylib.Textures;

/// <summary>An RGBA8 texture on the GPU. Row 0 is the bottom (texture coordinate v = 0).</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public uint Id { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public int MipLevels { get; }

    private GpuTexture(uint id, int width, int height, int mipLevels)
    {
        Id = id; Width = width; Height = height; MipLevels = mipLevels;
    }

    public RlTexture Raylib => new() { Id = Id, Width = Width, Height = Height, Mipmaps = MipLevels, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Allocates storage for all levels without data.</summary>
    public static GpuTexture Allocate(int width, int height, int mipLevels)
    {
        uint id;
        Gl.glGenTextures(1, &id);
        Gl.glBindTexture(Gl.Texture2D, id);
        Gl.glPixelStorei(Gl.UnpackAlignment, 1);
        // Empties the queue of errors left by earlier GL calls, so that an error read after this
        // belongs to the allocation.
        while (Gl.glGetError() != 0) { }
        // Without immutable storage each level is allocated by itself, halving down to 1 as
        // MipChain does: 5x3 with three levels gives 5x3, 2x1, 1x1.
        if (!Gl.TexStorage2D(mipLevels, width, height))
            for (int l = 0, w = width, h = height; l < mipLevels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                Gl.glTexImage2D(Gl.Texture2D, l, (int)Gl.Rgba8, w, h, 0, Gl.Rgba, Gl.UnsignedByte, null);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMaxLevel, mipLevels - 1);
        var tex = new GpuTexture(id, width, height, mipLevels);
        tex.SetSampling(FilterMode.Bilinear, TextureWrapMode.Repeat);
        return tex;
    }

    /// <summary>
    /// Rows are read tightly packed unless the caller has set UnpackRowLength, as TileGrid.Band
    /// does to cut a tile out of wider rows.
    /// </summary>
    public void Upload(int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) return;
        Gl.glBindTexture(Gl.Texture2D, Id);
        Gl.glPixelStorei(Gl.UnpackAlignment, 1);
        fixed (byte* p = rgba) Gl.glTexSubImage2D(Gl.Texture2D, level, x, y, width, height, Gl.Rgba, Gl.UnsignedByte, p);
    }

    /// <summary>Uploads a whole image and computes its mip levels on the CPU.</summary>
    public static GpuTexture FromPixels(DecodedImage image, bool mipmaps)
    {
        var chain = mipmaps ? new MipChain(image.Width, image.Height) : null;
        var tex = Allocate(image.Width, image.Height, chain?.Levels ?? 1);
        tex.Upload(0, 0, 0, image.Width, image.Height, image.Rgba);
        if (chain is not null) tex.UploadMips(chain, image.Rgba, 1);
        return tex;
    }

    /// <summary>Fills levels from <paramref name="firstLevel"/> on, each from the whole level above.</summary>
    public void UploadMips(MipChain chain, byte[]? level0, int firstLevel)
    {
        for (int l = firstLevel; l < chain.Levels; l++)
        {
            // The chain holds no buffer for level 0, so level0 may be null only when firstLevel is
            // above 1, as in MipChain.UploadRest.
            var src = l == 1 ? level0! : chain.Level(l - 1);
            chain.Downsample(src, l, 0, chain.Heights[l - 1]);
            Upload(l, 0, 0, chain.Widths[l], chain.Heights[l], chain.Level(l));
        }
    }

    /// <summary>Makes every mip level from level 0 on the GPU (on whichever thread has a context).</summary>
    public void GenerateMips()
    {
        Gl.glBindTexture(Gl.Texture2D, Id);
        Gl.GenerateMipmap();
        Gl.glBindTexture(Gl.Texture2D, 0);
    }

    public void SetSampling(FilterMode filter, TextureWrapMode wrap)
    {
        Gl.glBindTexture(Gl.Texture2D, Id);
        // A mipmap filter is chosen only when there are further levels; point filtering reads
        // level 0 alone.
        int min = filter == FilterMode.Point ? Gl.Nearest : MipLevels > 1 ? Gl.LinearMipmapLinear : Gl.Linear;
        int mag = filter == FilterMode.Point ? Gl.Nearest : Gl.Linear;
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMinFilter, min);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureMagFilter, mag);
        int w = wrap == TextureWrapMode.Clamp ? Gl.ClampToEdge : Gl.Repeat;
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapS, w);
        Gl.glTexParameteri(Gl.Texture2D, Gl.TextureWrapT, w);
    }

    public void Dispose()
    {
        if (Id != 0) Raylib_cs.Rlgl.UnloadTexture(Id);
        // A zero Id makes a second Dispose do nothing.
        Id = 0;
    }
}
