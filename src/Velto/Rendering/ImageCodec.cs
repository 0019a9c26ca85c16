/*
 * Converts between compressed image bytes and the engine's bottom-up RGBA through the Stb
 * libraries, which keep the top row first. Both directions therefore pass through FlipRows: after
 * decoding, and before encoding. Nothing is kept between calls.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Velto;

/// <summary>PNG/JPEG decoding and PNG encoding in managed code (used headless and as the fallback).</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes into bottom-up RGBA.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) throw new ImageDecodeException("Image data is empty.");
        ImageResult result;
        try
        {
            // Asking for four components makes grey or RGB files come back as RGBA too, which the
            // width × 4 stride in FlipRows relies on.
            result = ImageResult.FromMemory(data.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // Turns any decoder failure into the one type callers catch; ImagePrefetch, for
            // instance, treats it as no prefetched pixels.
            throw new ImageDecodeException($"Cannot decode image ({data.Length} bytes): {e.Message}", e);
        }
        if (result?.Data is null) throw new ImageDecodeException($"Cannot decode image ({data.Length} bytes).");
        var pixels = result.Data;
        FlipRows(pixels, result.Width, result.Height);
        return new DecodedImage(result.Width, result.Height, pixels);
    }

    /// <summary>Encodes bottom-up RGBA pixels as PNG.</summary>
    public static byte[] EncodePng(ReadOnlySpan<byte> bottomUpRgba, int width, int height)
    {
        // Copied because the flip works in place and the caller's pixels must stay as they are.
        // Bytes past width × height × 4 are ignored; a shorter buffer makes the slice throw.
        var topDown = bottomUpRgba[..(width * height * 4)].ToArray();
        FlipRows(topDown, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes bottom-up RGBA pixels as JPEG (<paramref name="quality"/> 1–100): large photos, written quickly.</summary>
    public static byte[] EncodeJpeg(ReadOnlySpan<byte> bottomUpRgba, int width, int height, int quality = 90)
    {
        var topDown = bottomUpRgba[..(width * height * 4)].ToArray();
        FlipRows(topDown, width, height);
        using var stream = new MemoryStream();
        // Out-of-range quality is clamped, so 0 becomes 1 and 150 becomes 100.
        new ImageWriter().WriteJpg(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Swaps rows top for bottom in place.</summary>
    public static void FlipRows(Span<byte> rgba, int width, int height)
    {
        int stride = width * 4;
        var tmp = new byte[stride];
        // The indexes meet in the middle: height 5 swaps rows 0 and 4, then 1 and 3, and leaves
        // row 2.
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.Slice(top * stride, stride);
            var b = rgba.Slice(bottom * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }
}
