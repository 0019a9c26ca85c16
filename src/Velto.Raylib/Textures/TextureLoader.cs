namespace Velto.Raylib.Textures;

/// <summary>Image bytes to a GPU texture with mipmaps, uploading while the decoder still works.</summary>
internal static class TextureLoader
{
    public static (DecodedImage Pixels, GpuTexture Texture) Load(byte[] data, bool mipmaps, int maxTextureSize)
    {
        GpuTexture? tex = null;
        Rendering.TileGrid? tiles = null;
        MipChain? chain = null;
        bool streamed = true;
        try
        {
            var image = BandedImageDecoder.Decode(data,
                (w, h) =>
                {
                    if (w > maxTextureSize || h > maxTextureSize)
                    {
                        // Too large for one texture: its tiles take the bands as they are decoded.
                        streamed = false;
                        tiles = new Rendering.TileGrid(w, h, maxTextureSize, mipmaps);
                        return;
                    }
                    chain = mipmaps ? new MipChain(w, h) : null;
                    tex = GpuTexture.Allocate(w, h, chain?.Levels ?? 1);
                },
                (pixels, row, count) =>
                {
                    if (tiles is not null) { tiles.Band(pixels, row, count); return; }
                    if (!streamed || tex is null) return;
                    int w = tex.Width;
                    tex.Upload(0, 0, row, w, count, pixels.AsSpan(row * w * 4, count * w * 4));
                    if (chain is null) return;
                    unsafe { fixed (byte* level0 = pixels) chain.UploadBand(tex, level0, row, count); }
                });
            if (!streamed)
            {
                tiles?.Finish();
                throw new TextureTooLargeException(image) { Tiles = tiles };
            }
            chain?.UploadRest(tex!);
            return (image, tex!);
        }
        catch (Exception e)
        {
            tex?.Dispose();
            if (e is not TextureTooLargeException) tiles?.Dispose();
            throw;
        }
    }
}

/// <summary>The image is larger than one GPU texture; the caller splits it into tiles.</summary>
internal sealed class TextureTooLargeException(DecodedImage image) : Exception("Image exceeds the GPU's maximum texture size.")
{
    public DecodedImage Image { get; } = image;
    /// <summary>The image already uploaded as tiles while it was decoded, when it was.</summary>
    public Rendering.TileGrid? Tiles { get; init; }
}
