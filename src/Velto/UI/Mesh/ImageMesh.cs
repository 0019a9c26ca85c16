using System.Numerics;

namespace Velto.UI;

/// <summary>Mesh shapes of images: plain quads, nine-slice frames, and fills by amount.</summary>
public static class ImageMesh
{
    /// <summary>A nine-slice frame; <paramref name="border"/> (left, bottom, right, top) in local units, <paramref name="uvBorder"/> the same in texture coordinates.</summary>
    public static void Sliced(VertexHelper vh, Rect r, Vector4 border, Rect uv, Vector4 uvBorder, Vector4 color, bool fillCenter = true)
    {
        // borders larger than the rectangle shrink in proportion
        float sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax };
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + uvBorder.X, uv.XMax - uvBorder.Z, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.YMin, uv.YMin + uvBorder.Y, uv.YMax - uvBorder.W, uv.YMax };
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                vh.AddQuad(new(xs[x], ys[y]), new(xs[x + 1], ys[y + 1]), new(us[x], vs[y]), new(us[x + 1], vs[y + 1]), color);
            }
    }

    /// <summary>A horizontal or vertical fill: the first <paramref name="amount"/> of the quad from the origin side.</summary>
    public static void LinearFill(VertexHelper vh, Rect r, Rect uv, Vector4 color, float amount, bool horizontal, bool fromEnd)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        Vector2 min = r.Min, max = r.Max, uMin = uv.Min, uMax = uv.Max;
        if (horizontal)
        {
            if (fromEnd) { min.X = max.X - r.Width * amount; uMin.X = uMax.X - uv.Width * amount; }
            else { max.X = min.X + r.Width * amount; uMax.X = uMin.X + uv.Width * amount; }
        }
        else
        {
            if (fromEnd) { min.Y = max.Y - r.Height * amount; uMin.Y = uMax.Y - uv.Height * amount; }
            else { max.Y = min.Y + r.Height * amount; uMax.Y = uMin.Y + uv.Height * amount; }
        }
        vh.AddQuad(min, max, uMin, uMax, color);
    }

    /// <summary>
    /// A 360° radial fill about the centre: a fan that sweeps <paramref name="amount"/> of a turn from
    /// the origin edge (0 bottom, 1 right, 2 top, 3 left), clockwise or counter-clockwise.
    /// </summary>
    public static void Radial360(VertexHelper vh, Rect r, Rect uv, Vector4 color, float amount, int origin, bool clockwise)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        // angles measured counter-clockwise from +x; origin bottom points down
        float start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        var angles = new List<float> { start };
        // corner directions, so the perimeter is followed exactly
        var c = r.Center;
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(r.YMax - c.Y, r.XMax - c.X);
        corners[1] = MathF.Atan2(r.YMax - c.Y, r.XMin - c.X);
        corners[2] = MathF.Atan2(r.YMin - c.Y, r.XMin - c.X);
        corners[3] = MathF.Atan2(r.YMin - c.Y, r.XMax - c.X);
        var inside = new List<float>();
        foreach (var a0 in corners)
        {
            // offset of the corner along the sweep direction, in 0..2π
            float d = clockwise ? start - a0 : a0 - start;
            d = ((d % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (d > 1e-5f && d < MathF.Abs(sweep) - 1e-5f) inside.Add(d);
        }
        inside.Sort();
        foreach (var d in inside) angles.Add(start + (clockwise ? -d : d));
        angles.Add(start + sweep);

        int centre = vh.CurrentVertCount;
        vh.AddVert(new Vector3(c, 0), color, UvAt(r, uv, c));
        for (int i = 0; i < angles.Count; i++)
        {
            var p = PerimeterPoint(r, angles[i]);
            vh.AddVert(new Vector3(p, 0), color, UvAt(r, uv, p));
            if (i > 0) vh.AddTriangle(centre, centre + i, centre + i + 1);
        }
    }

    static Vector2 UvAt(Rect r, Rect uv, Vector2 p) => new(
        uv.X + (r.Width == 0 ? 0 : (p.X - r.X) / r.Width) * uv.Width,
        uv.Y + (r.Height == 0 ? 0 : (p.Y - r.Y) / r.Height) * uv.Height);

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the rectangle.</summary>
    static Vector2 PerimeterPoint(Rect r, float angle)
    {
        var c = r.Center;
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(Math.Clamp(c.X + dx * t, r.XMin, r.XMax), Math.Clamp(c.Y + dy * t, r.YMin, r.YMax));
    }
}
