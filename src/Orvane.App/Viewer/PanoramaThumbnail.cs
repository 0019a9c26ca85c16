using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// A card picture cut from a panorama: the view ahead (the picture's middle, a little above the horizon),
/// scaled down by averaging, with the top corners rounded off for a card.
/// </summary>
public static class PanoramaThumbnail
{
    /// <summary>The picture, or null when the file cannot be read (the caller keeps its drawn one).</summary>
    /// <param name="share">Width of the cut as a share of the panorama's width (0.25: a quarter, 90° of a 360° picture).</param>
    public static Texture2D? Load(string path, int width, int height, float corner = 0, float share = 0.25f)
    {
        DecodedImage image;
        try { image = ImageCodec.Decode(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException) { return null; }
        float cutW = image.Width * share, cutH = cutW * height / width;
        float x0 = (image.Width - cutW) / 2, y0 = image.Height * 0.56f - cutH / 2;
        var px = new byte[width * height * 4];
        float sx = cutW / width, sy = cutH / height;
        int step = Math.Max(1, (int)(sx / 2));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = 0; dy < sy; dy += step)
                    for (int dx = 0; dx < sx; dx += step)
                    {
                        int ix = Math.Clamp((int)(x0 + x * sx + dx), 0, image.Width - 1), iy = Math.Clamp((int)(y0 + y * sy + dy), 0, image.Height - 1);
                        int i = (iy * image.Width + ix) * 4;
                        r += image.Rgba[i]; g += image.Rgba[i + 1]; b += image.Rgba[i + 2]; n++;
                    }
                int o = (y * width + x) * 4;
                px[o] = (byte)(r / n); px[o + 1] = (byte)(g / n); px[o + 2] = (byte)(b / n);
                px[o + 3] = (byte)(255 * Rounded(x, y, width, height, corner));
            }
        var tex = new Texture2D(width, height) { Name = "thumbnail " + Path.GetFileName(path) };
        tex.SetPixelData(width, height, px);
        tex.Apply();
        return tex;
    }

    // Coverage of the top corners' rounding (rows are bottom-up, so the top is the last rows).
    static float Rounded(int x, int y, int w, int h, float r)
    {
        if (r <= 0) return 1;
        float cx = x < r ? r : x > w - 1 - r ? w - 1 - r : x, cy = h - 1 - r;
        if (y < cy || cx == x) return 1;
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0, 1);
    }
}
