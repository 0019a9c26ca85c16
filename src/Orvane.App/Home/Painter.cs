using System.Numerics;
using Velto;

namespace Orvane.App.Home;

/// <summary>
/// A small raster for pictures drawn in code: rows from the top, colours blended with soft (anti-aliased) edges.
/// Shapes only touch their bounding boxes, so a picture of a few dozen shapes paints in milliseconds.
/// </summary>
public sealed class Painter
{
    readonly Vector4[] _px;

    public Painter(int width, int height)
    {
        Width = width; Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    void Blend(int x, int y, Vector4 c, float coverage)
    {
        float a = c.W * coverage;
        if (a <= 0) return;
        ref var d = ref _px[y * Width + x];
        float outA = a + d.W * (1 - a);
        if (outA <= 0) return;
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Fills the whole picture with a vertical gradient through the stops (position 0 top, 1 bottom).</summary>
    public void Gradient(params (float At, Color Color)[] stops)
    {
        for (int y = 0; y < Height; y++)
        {
            float v = (y + 0.5f) / Height;
            var c = stops[^1].Color;
            for (int i = 1; i < stops.Length; i++)
                if (v <= stops[i].At)
                {
                    float t = Math.Clamp((v - stops[i - 1].At) / Math.Max(1e-4f, stops[i].At - stops[i - 1].At), 0, 1);
                    c = Color.Lerp(stops[i - 1].Color, stops[i].Color, t);
                    break;
                }
            var vc = V(c);
            for (int x = 0; x < Width; x++) Blend(x, y, vc, 1);
        }
    }

    /// <summary>A disc; <paramref name="soft"/> widens the edge into a glow (pixels).</summary>
    public void Disc(float cx, float cy, float r, Color color, float soft = 1)
    {
        var c = V(color);
        Each(cx - r - soft, cy - r - soft, cx + r + soft, cy + r + soft, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
            return Math.Clamp((r - d) / soft + 0.5f, 0, 1);
        }, c);
    }

    /// <summary>An axis-aligned rectangle with rounded corners.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        var c = V(color);
        Each(x0 - 1, y0 - 1, x1 + 1, y1 + 1, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var q = Vector2.Abs(p - new Vector2((x0 + x1) / 2, (y0 + y1) / 2)) - new Vector2((x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            return Math.Clamp(0.5f - d, 0, 1);
        }, c);
    }

    /// <summary>A straight stroke of a width between two points.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var c = V(color);
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
        float half = width / 2;
        Each(MathF.Min(x0, x1) - half - 1, MathF.Min(y0, y1) - half - 1, MathF.Max(x0, x1) + half + 1, MathF.Max(y0, y1) + half + 1, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-4f, ab.LengthSquared()), 0, 1);
            return Math.Clamp(half - Vector2.Distance(p, a + ab * t) + 0.5f, 0, 1);
        }, c);
    }

    /// <summary>Fills below a ridge line y = baseY − height(x) down to the bottom.</summary>
    public void Ridge(float baseY, Func<float, float> height, Color color)
    {
        var c = V(color);
        for (int x = 0; x < Width; x++)
        {
            float top = baseY - height(x + 0.5f);
            int y0 = Math.Max(0, (int)MathF.Floor(top));
            for (int y = y0; y < Height; y++) Blend(x, y, c, Math.Clamp(y + 0.5f - top + 0.5f, 0, 1));
        }
    }

    /// <summary>
    /// A hot-air balloon: a round crown tapering to the mouth, gores coloured in turn from <paramref name="gores"/>,
    /// shaded from the left, ropes and a basket below. (cx, cy) is the crown's centre, r its radius.
    /// </summary>
    public void Balloon(float cx, float cy, float r, Color[] gores, int goreCount = 8)
    {
        float neck = 1.3f * r, mouth = 0.24f * r;
        var colours = gores.Select(V).ToArray();
        // ropes and basket first, so the envelope's mouth covers their tops
        float bTop = cy + neck + 0.28f * r, bBottom = bTop + 0.26f * r, bHalf = 0.17f * r;
        var rope = new Color(0.25f, 0.18f, 0.12f, 0.9f);
        Line(cx - mouth * 0.9f, cy + neck - 1, cx - bHalf * 0.8f, bTop, Math.Max(1, r * 0.02f), rope);
        Line(cx + mouth * 0.9f, cy + neck - 1, cx + bHalf * 0.8f, bTop, Math.Max(1, r * 0.02f), rope);
        RoundRect(cx - bHalf, bTop, cx + bHalf, bBottom, r * 0.04f, new Color(0.55f, 0.36f, 0.2f));
        RoundRect(cx - bHalf, bTop, cx + bHalf, bTop + 0.05f * r, r * 0.02f, new Color(0.38f, 0.24f, 0.13f));
        for (int y = Math.Max(0, (int)(cy - r - 1)); y < Math.Min(Height, (int)(cy + neck + 2)); y++)
        {
            float dy = y + 0.5f - cy;
            float w = dy <= 0 ? MathF.Sqrt(MathF.Max(0, r * r - dy * dy)) : mouth + (r - mouth) * MathF.Cos(MathF.Min(1, dy / neck) * MathF.PI / 2);
            float vertical = Math.Clamp(neck - dy + 0.5f, 0, 1);
            for (int x = Math.Max(0, (int)(cx - w - 1)); x < Math.Min(Width, (int)(cx + w + 2)); x++)
            {
                float dx = x + 0.5f - cx;
                float cover = Math.Clamp(w - MathF.Abs(dx) + 0.5f, 0, 1) * vertical;
                if (cover <= 0) continue;
                float u = Math.Clamp(dx / Math.Max(1, w), -1, 1);
                float g = Math.Clamp((MathF.Asin(u) / MathF.PI + 0.5f) * goreCount, 0, goreCount - 0.001f);
                int gore = (int)g;
                var c = colours[gore % colours.Length];
                // soften the seam with the gore to the left over about one pixel
                float perPixel = goreCount / (MathF.PI * MathF.Max(1, w) * MathF.Sqrt(MathF.Max(0.02f, 1 - u * u)));
                if (gore > 0 && g - gore < perPixel)
                    c = Vector4.Lerp(colours[(gore - 1) % colours.Length], c, 0.5f + 0.5f * (g - gore) / perPixel);
                // light from the upper left: brighter there, darker to the right and towards the mouth
                float light = 1.08f - 0.28f * (u + 1) / 2 - 0.12f * Math.Clamp(dy / neck, 0, 1);
                Blend(x, y, new Vector4(new Vector3(c.X, c.Y, c.Z) * light, c.W), cover);
            }
        }
        Disc(cx - 0.38f * r, cy - 0.42f * r, 0.22f * r, new Color(1, 1, 1, 0.18f), r * 0.2f);
    }

    /// <summary>Makes the corners transparent, rounding the picture to a card's shape.</summary>
    public void RoundCorners(float radius, bool top = true, bool bottom = true)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cy = y + 0.5f < radius && top ? radius : y + 0.5f > Height - radius && bottom ? Height - radius : -1;
                if (cy < 0) continue;
                float cx = x + 0.5f < radius ? radius : x + 0.5f > Width - radius ? Width - radius : -1;
                if (cx < 0) continue;
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                _px[y * Width + x].W *= Math.Clamp(radius - d + 0.5f, 0, 1);
            }
    }

    void Each(float x0, float y0, float x1, float y1, Func<int, int, float> coverage, Vector4 c)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float k = coverage(x, y);
                if (k > 0) Blend(x, y, c, k);
            }
    }

    /// <summary>The picture as a texture (the engine's rows run from the bottom up).</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height, mipChain: false) { Name = name, WrapMode = TextureWrapMode.Clamp };
        var px = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = _px[y * Width + x];
                px[(Height - 1 - y) * Width + x] = new Color(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), Math.Clamp(c.W, 0, 1));
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }
}
