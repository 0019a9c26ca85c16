/*
 * Turns encoded image bytes into one bottom-up RGBA buffer while the caller can already consume
 * finished rows. Decode starts a worker that runs DecodeBands, and the calling thread drains a
 * queue of row ranges until the worker completes it. Both threads share the pixel buffer, but a
 * range is queued only after its rows are written. Images that cannot be read as top-down
 * scanlines go through DecodeWhole and arrive as a single band.
 */
using System.Collections.Concurrent;
using SkiaSharp;

namespace Velto.Raylib.Textures;

/// <summary>
/// Decodes PNG/JPEG with Skia on a worker thread, row band by row band, into a bottom-up RGBA buffer,
/// handing each finished band to the caller's thread so that upload overlaps decoding.
/// </summary>
internal static class BandedImageDecoder
{
    /// <summary>
    /// 64 is 2^6, so an aligned band halves evenly six times, down to one row at mip level 6;
    /// TextureLoader's bandLevels relies on this.
    /// </summary>
    public const int BandRows = 64;

    /// <param name="onSize">Called once on the calling thread with the image size, before any band.</param>
    /// <param name="onBand">Called on the calling thread for each band: buffer, first bottom-up row, row count. Bands arrive from the top of the image down.</param>
    public static DecodedImage Decode(byte[] data, Action<int, int>? onSize, Action<byte[], int, int>? onBand)
    {
        if (data.Length == 0) throw new ImageDecodeException("Image data is empty.");
        var codec = SKCodec.Create(new SKMemoryStream(data))
            ?? throw new ImageDecodeException($"Not a PNG or JPEG image ({data.Length} bytes).");
        using (codec)
        {
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0) throw new ImageDecodeException("Image has no pixels.");
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // The checked product throws on overflow instead of wrapping: 30000 x 20000 x 4 is 2.4
            // billion, beyond int.
            var pixels = GC.AllocateUninitializedArray<byte>(checked(w * h * 4));
            if (codec.ScanlineOrder != SKCodecScanlineOrder.TopDown || codec.StartScanlineDecode(info) != SKCodecResult.Success)
            {
                DecodeWhole(codec, info, pixels);
                onSize?.Invoke(w, h);
                onBand?.Invoke(pixels, 0, h);
                return new DecodedImage(w, h, pixels);
            }

            var bands = new BlockingCollection<(int Row, int Count)>();
            Exception? failure = null;
            var worker = new Thread(() =>
            {
                try { DecodeBands(codec, pixels, w, h, bands); }
                catch (Exception e) { failure = e; }
                finally { bands.CompleteAdding(); }
            }) { IsBackground = true, Name = "image decode" };
            worker.Start();
            try
            {
                onSize?.Invoke(w, h);
                foreach (var (row, count) in bands.GetConsumingEnumerable())
                    onBand?.Invoke(pixels, row, count);
            }
            finally
            {
                // The worker uses the codec, so it must end before the using block disposes it,
                // even when a callback throws. Joining also makes its write to failure visible
                // here.
                worker.Join();
            }
            if (failure is not null) throw new ImageDecodeException($"Image decoding failed: {failure.Message}", failure);
            return new DecodedImage(w, h, pixels);
        }
    }

    private static unsafe void DecodeBands(SKCodec codec, byte[] pixels, int w, int h, BlockingCollection<(int, int)> bands)
    {
        int stride = w * 4;
        // The odd-sized band comes first, at the image's top, so every band starts at a bottom-up
        // multiple of 64. For h = 200 the bands are (192, 8), (128, 64), (64, 64), (0, 64). A band
        // starting on an odd row would make the mip filter read a row not decoded yet.
        int first = h % BandRows == 0 ? BandRows : h % BandRows;
        var scratch = GC.AllocateUninitializedArray<byte>(stride * BandRows);
        fixed (byte* p = pixels) fixed (byte* s = scratch)
        {
            int imageRow = 0;
            for (int count = first; imageRow < h; count = BandRows)
            {
                int got = codec.GetScanlines((IntPtr)s, count, stride);
                if (got != count) throw new ImageDecodeException($"Image is truncated at row {imageRow + got} of {h}.");
                for (int i = 0; i < count; i++)
                    Buffer.MemoryCopy(s + (long)i * stride, p + (long)(h - 1 - (imageRow + i)) * stride, stride, stride);
                imageRow += count;
                // imageRow has already advanced, so h - imageRow is the band's lowest bottom-up
                // row.
                bands.Add((h - imageRow, count));
            }
        }
    }

    private static unsafe void DecodeWhole(SKCodec codec, SKImageInfo info, byte[] pixels)
    {
        SKCodecResult result;
        fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new ImageDecodeException($"Image decoding failed: {result}.");
        ImageCodec.FlipRows(pixels, info.Width, info.Height);
    }
}
