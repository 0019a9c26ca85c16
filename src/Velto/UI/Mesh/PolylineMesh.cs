/*
 * Appends a line's triangles to a VertexHelper in one pass over the points, carrying each drawn
 * segment's end corners forward so that the next segment can close the gap at their shared point.
 */
using System.Numerics;

namespace Velto.UI;

/// <summary>A thick polyline: one quad per segment and a bevel filling each join.</summary>
public static class PolylineMesh
{
    public static void Build(VertexHelper vh, IReadOnlyList<Vector2> points, float thickness, Vector4 color)
    {
        if (points.Count < 2 || thickness <= 0) return;
        float h = thickness / 2;
        Vector2 prevA = default, prevB = default;
        bool hasPrev = false;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[i]; var p1 = points[i + 1];
            var d = p1 - p0;
            // Segments shorter than 0.0001 would have no reliable direction (NaN at zero length);
            // skipping them keeps the previous corners, so the join still forms at the next drawn
            // segment.
            if (d.LengthSquared() < 1e-8f) continue;
            d = Vector2.Normalize(d);
            // Left-hand normal at half thickness: direction (1, 0) with thickness 4 gives (0, 2).
            var n = new Vector2(-d.Y, d.X) * h;
            int v = vh.CurrentVertCount;
            vh.AddVert(new Vector3(p0 - n, 0), color, new Vector2(0, 0));
            vh.AddVert(new Vector3(p0 + n, 0), color, new Vector2(0, 1));
            vh.AddVert(new Vector3(p1 + n, 0), color, new Vector2(1, 1));
            vh.AddVert(new Vector3(p1 - n, 0), color, new Vector2(1, 0));
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
            if (hasPrev)
            {
                // bevel: both outer corners of the join with the joint itself
                int j = vh.CurrentVertCount;
                vh.AddVert(new Vector3(p0, 0), color, new Vector2(0, 0.5f));
                vh.AddVert(new Vector3(prevA, 0), color, new Vector2(1, 0));
                vh.AddVert(new Vector3(p0 - n, 0), color, new Vector2(0, 0));
                vh.AddVert(new Vector3(prevB, 0), color, new Vector2(1, 1));
                vh.AddVert(new Vector3(p0 + n, 0), color, new Vector2(0, 1));
                // The turn direction is not tested, so both sides get a triangle; the one on the
                // inner side overlaps the quads.
                vh.AddTriangle(j, j + 1, j + 2);
                vh.AddTriangle(j, j + 3, j + 4);
            }
            prevA = p1 - n; prevB = p1 + n; hasPrev = true;
        }
    }
}
