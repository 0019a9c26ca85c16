using SkiaSharp;

namespace Velto.Raylib.Tests;

/// <summary>An equirectangular test image of 8 × 4 cells with distinct colours.</summary>
public static class TestImages
{
    public const int Columns = 8, Rows = 4;

    /// <summary>Colour of cell (column from the left, row from the bottom).</summary>
    public static Color32 Cell(int column, int row) =>
        new((byte)(column * 32 + 16), (byte)(row * 64 + 32), (byte)(column % 2 == 0 ? 230 : 40), 255);

    /// <summary>Top-down RGBA of the grid image.</summary>
    public static byte[] GridTopDown(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Cell(x * Columns / width, Rows - 1 - y * Rows / height);
                int i = (y * width + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            }
        return px;
    }

    public static byte[] Encode(byte[] topDown, int width, int height, SKEncodedImageFormat format)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(topDown, 0, bmp.GetPixels(), topDown.Length);
        using var data = bmp.Encode(format, 95);
        return data.ToArray();
    }
}
