namespace Velto.Raylib.Textures;

/// <summary>
/// Image bytes to a texture that is only drawn: the rows go up as they are decoded, each band's memory is given
/// back once uploaded, and the GPU makes the mip levels, so the picture is never whole on the CPU.
/// </summary>
internal static class UnreadTextureLoader
{
    public static (int Width, int Height) Load(Velto.Texture2D texture, ImageBands bands, int maxTextureSize)
    {
        var uploaded = bands.TakeAhead() ?? UploadedImage.Upload(bands, maxTextureSize, texture.MipChain, cpuMips: true);
        uploaded.AdoptInto(texture, maxTextureSize);
        return (bands.Width, bands.Height);
    }
}

/// <summary>An image's GPU copy, whole or in tiles, made on whichever thread has a context and given to its texture on the window's.</summary>
internal sealed class UploadedImage : IDisposable
{
    readonly int _width, _height;
    GpuTexture? _whole;
    Rendering.TileGrid? _tiles;

    UploadedImage(int width, int height, GpuTexture? whole, Rendering.TileGrid? tiles)
    {
        _width = width; _height = height; _whole = whole; _tiles = tiles;
    }

    /// <param name="cpuMips">
    /// Make the mip levels on the CPU band by band while the decoder works (the quicker way on the window's thread,
    /// 43 MB of buffers for 8192 × 4096) instead of on the GPU once level 0 is whole (a worker's way: no buffers).
    /// </param>
    public static unsafe UploadedImage Upload(ImageBands bands, int maxTextureSize, bool mipmaps, bool cpuMips)
    {
        int w = bands.Width, h = bands.Height;
        if (w > maxTextureSize || h > maxTextureSize)
        {
            var tiles = new Rendering.TileGrid(w, h, maxTextureSize, mipmaps);
            try
            {
                bands.Drain((rows, row, count) => tiles.Band(Rows(rows, w, count), row, count));
                tiles.Finish();
            }
            catch { tiles.Dispose(); throw; }
            return new UploadedImage(w, h, null, tiles);
        }
        bool mips = mipmaps && w * h > 16;
        var tex = GpuTexture.Allocate(w, h, mips ? MipChain.LevelCount(w, h) : 1);
        var chain = mips && cpuMips ? new MipChain(w, h) : null;
        try
        {
            bands.Drain((rows, row, count) =>
            {
                tex.Upload(0, 0, row, w, count, Rows(rows, w, count));
                chain?.UploadBand(tex, (byte*)rows - (long)row * w * 4, row, count);
            });
            if (chain is not null) chain.UploadRest(tex);
            else if (mips) tex.GenerateMips();
        }
        catch { tex.Dispose(); throw; }
        return new UploadedImage(w, h, tex, null);
    }

    /// <summary>On the window's thread: the texture draws this from now on.</summary>
    public void AdoptInto(Velto.Texture2D texture, int maxTextureSize)
    {
        if (_tiles is { } tiles) Rendering.TiledTexture.Adopt(texture, _width, _height, maxTextureSize, tiles);
        else if (_whole is { } whole) Rendering.TextureResidency.Adopt(texture, whole);
        _whole = null; _tiles = null;
    }

    static unsafe ReadOnlySpan<byte> Rows(nint rows, int width, int count) => new((void*)rows, checked(width * count * 4));

    public void Dispose()
    {
        _whole?.Dispose();
        _tiles?.Dispose();
        _whole = null; _tiles = null;
    }
}
