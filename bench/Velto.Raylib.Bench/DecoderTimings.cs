/*
 * Gives the decoders one common shape, encoded bytes in and result discarded, so that the bench
 * can time them alike. It also supplies a GPU wait for ending a timed frame and a generated JPEG
 * for runs without an input file.
 */
using SkiaSharp;

namespace Velto.Raylib.Bench;

internal static unsafe class DecoderTimings
{
    public static void Skia(byte[] data) => BenchTiming.SkiaDecode(data);

    public static void SkiaBands(byte[] data) => Textures.BandedImageDecoder.Decode(data, null, null);

    public static void Stb(byte[] data) => StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

    public static void Raylib(byte[] data)
    {
        // The native call reads a C string, and ToArray on a u8 literal leaves out the terminator,
        // so the zero is written explicitly.
        var ext = ".jpg\0"u8.ToArray();
        fixed (byte* e = ext) fixed (byte* d = data)
        {
            var img = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)e, d, data.Length);
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}

internal static class GlFinish
{
    public static void Now() => Native.Gl.glFinish();
}

/// <summary>A deterministic photo-like equirectangular image: smooth gradients, bands and fine noise.</summary>
internal static class SyntheticPanorama
{
    public static unsafe byte[] Jpeg(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        byte* p = (byte*)bmp.GetPixels();
        Parallel.For(0, height, y =>
        {
            // Seeding by row makes the noise independent of which thread draws which row, so the
            // same size gives the same pixels.
            var rng = new System.Random(y);
            byte* row = p + (long)y * width * 4;
            float v = y / (float)height;
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width;
                // One value from -12 to 12 goes to all three colour channels, so the noise changes
                // brightness rather than hue.
                float n = rng.Next(-12, 13);
                row[x * 4] = Clamp(120 + 100 * MathF.Sin(u * 37 + v * 5) + n);
                row[x * 4 + 1] = Clamp(90 + 80 * MathF.Sin(v * 23 - u * 7) * MathF.Cos(u * 11) + n);
                row[x * 4 + 2] = Clamp(200 * (1 - v) + 40 * MathF.Sin(u * 90) + n);
                row[x * 4 + 3] = 255;
            }
        });
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>
    /// Clamping comes before the cast because the sums leave the byte range: blue can fall to about
    /// -52 near the bottom rows.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp(v, 0, 255);
}
