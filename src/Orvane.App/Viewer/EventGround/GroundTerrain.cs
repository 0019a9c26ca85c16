/*
 * Turns a formula for ground height and an optional map into coloured triangles in a MeshSink.
 * Build first works out a position and an area kind for every grid point in parallel, then shades
 * those points and joins them into triangles on one thread. Overlays follows when there is a map,
 * and takes its road heights from the same Height function. Map points are Vector2 values whose Y
 * is north, which becomes Z in the mesh.
 */
using System.Numerics;
using Orvane.Backend.Maps;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>
/// The land: a height field (flat along the river, hills to the north and south, mountains far off) coloured
/// by the map's areas, with the map's ways, squares and car parks laid on it.
/// </summary>
public static class GroundTerrain
{
    const float Reach = 9000;
    /// <summary>
    /// The grid has 221 × 221 = 48,841 points, reserved in one call. MeshSink does not split a
    /// reservation, so Segments cannot go above 243 without passing its limit of 60,000.
    /// </summary>
    const int Segments = 220;

    /// <summary>
    /// An eased step from 0 at one bound to 1 at the other. The bounds may fall as well as rise:
    /// Smooth(-1150, -2700, -1925) is 0.5. They must differ, or the division is by zero.
    /// </summary>
    static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Ground height in metres at (x east, z north).</summary>
    public static float Height(float x, float z)
    {
        float north = Smooth(1500, 3300, z) * (95 + 60 * MathF.Sin(x / 520) + 40 * MathF.Sin(x / 230 + 1.3f));
        float south = Smooth(-1150, -2700, z) * (130 + 70 * MathF.Sin(x / 610 + 0.7f) + 35 * MathF.Sin(x / 270));
        float r = MathF.Sqrt(x * x + z * z);
        // The whole number 5 makes the ridges meet due south, where Atan2 jumps from π to -π: the
        // two angles then differ by five full turns.
        float far = Smooth(3800, 7500, r) * (420 + 180 * MathF.Sin(MathF.Atan2(x, z) * 5 + 0.4f));
        // The northern term can dip to -5 where both its sines are lowest; this keeps land at zero
        // or above.
        return MathF.Max(0, north + south + far);
    }

    static Color Of(AreaKind kind) => kind switch
    {
        AreaKind.Water => new Color(0.24f, 0.45f, 0.62f),
        AreaKind.Sand => new Color(0.76f, 0.71f, 0.56f),
        AreaKind.Grass => new Color(0.38f, 0.62f, 0.26f),
        AreaKind.Park => new Color(0.24f, 0.47f, 0.22f),
        AreaKind.Town => new Color(0.58f, 0.56f, 0.5f),
        AreaKind.Event => new Color(0.45f, 0.66f, 0.3f),
        AreaKind.Field => new Color(0.6f, 0.64f, 0.34f),
        _ => new Color(0.52f, 0.6f, 0.3f),
    };

    /// <summary>
    /// Spaces the grid lines finely near the centre and coarsely far out: index 110 gives 0, 111
    /// about 1.9 m, and the last step before 9000 is about 147 m.
    /// </summary>
    static float Grid(int i)
    {
        float t = i / (float)Segments * 2 - 1;
        return Reach * MathF.Sign(t) * MathF.Pow(MathF.Abs(t), 1.8f);
    }

    public static void Build(MeshSink sink, GroundMap? map)
    {
        // ToArray works the bounding boxes out once, not again for each grid point. Min and Max
        // throw on an empty ring, so each area kept here needs at least one point.
        var fills = (map?.Areas ?? []).Where(a => a.Kind is not (AreaKind.Building or AreaKind.Plaza or AreaKind.Parking))
            .Select(a => (a.Kind, a.Ring, Min: new Vector2(a.Ring.Min(p => p.X), a.Ring.Min(p => p.Y)), Max: new Vector2(a.Ring.Max(p => p.X), a.Ring.Max(p => p.Y))))
            .ToArray();
        int n = Segments + 1;
        var pos = new Vector3[n * n];
        var kinds = new AreaKind[n * n];
        // Each pass writes only its own row of the two arrays, so no lock is needed. The sink,
        // which appends to plain lists, is left alone until the loop is over.
        Parallel.For(0, n, j =>
        {
            for (int i = 0; i < n; i++)
            {
                float x = Grid(i), z = Grid(j);
                var p = new Vector2(x, z);
                var kind = MathF.Abs(x) < 1340 && z > -340 && z < 360 ? AreaKind.Event : AreaKind.Land;
                // There is no break: where areas overlap, the last one in the map's order wins.
                // The box test spares most points the costlier ring test.
                foreach (var f in fills)
                    if (p.X >= f.Min.X && p.X <= f.Max.X && p.Y >= f.Min.Y && p.Y <= f.Max.Y && GroundMap.Inside(f.Ring, p)) kind = f.Kind;
                kinds[j * n + i] = kind;
                pos[j * n + i] = new Vector3(x, kind == AreaKind.Water ? -0.8f : Height(x, z), z);
            }
        });
        int start = sink.Reserve(n * n);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var p = pos[j * n + i];
                // Slopes come from the neighbours on both sides; on the rim the index is clamped,
                // so the point itself stands in for the missing one.
                var dx = pos[j * n + Math.Min(i + 1, n - 1)] - pos[j * n + Math.Max(i - 1, 0)];
                var dz = pos[Math.Min(j + 1, n - 1) * n + i] - pos[Math.Max(j - 1, 0) * n + i];
                var normal = Vector3.Cross(dz, dx);
                if (normal.Y < 0) normal = -normal;
                var c = Of(kinds[j * n + i]);
                // High ground goes from meadow to forest to bare rock; a little noise breaks the flat colours.
                float h = p.Y;
                if (h > 40) c = Mix(c, new Color(0.2f, 0.38f, 0.2f), Smooth(40, 160, h));
                if (h > 320) c = Mix(c, new Color(0.45f, 0.47f, 0.45f), Smooth(320, 520, h));
                float noise = 0.92f + 0.08f * MathF.Sin(p.X * 0.037f + MathF.Sin(p.Z * 0.021f) * 3);
                c = new Color(c.R * noise, c.G * noise, c.B * noise);
                // Distance haze towards the sky's horizon colour.
                float haze = Smooth(1500, 9000, new Vector2(p.X, p.Z).Length()) * 0.7f;
                // Haze is mixed in after shading, so the sunlight does not darken or tint it.
                sink.Vertex(p, Mix(MeshSink.Shade(c, normal), Sky.Horizon, haze));
            }
        for (int j = 0; j < Segments; j++)
            for (int i = 0; i < Segments; i++)
            {
                // Rows are n points apart, not Segments, so d is the point one row north of a.
                int a = start + j * n + i, b = a + 1, d = a + n, e = d + 1;
                sink.Triangle(a, d, b); sink.Triangle(b, d, e);
            }
        if (map is not null) Overlays(sink, map);
    }

    public static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    // Squares, car parks and ways, a little above the ground so that they are not lost in it.
    static void Overlays(MeshSink sink, GroundMap map)
    {
        // Plazas lie above car parks and both above roads on flat ground (0.3, 0.25 and 0.2 m), so
        // overlapping surfaces do not share a height.
        foreach (var (kind, _, ring) in map.Areas)
        {
            if (ring[0].Length() > 3000) continue;
            if (kind == AreaKind.Plaza) sink.Fan(ring, 0.3f, new Color(0.78f, 0.74f, 0.66f));
            else if (kind == AreaKind.Parking) sink.Fan(ring, 0.25f, new Color(0.42f, 0.43f, 0.45f));
        }
        foreach (var (kind, points) in map.Ways)
        {
            float width = kind switch { WayKind.Primary => 12, WayKind.Road => 7, WayKind.Bridge => 9, WayKind.Service => 5, _ => 3 };
            var colour = kind is WayKind.Path ? new Color(0.72f, 0.65f, 0.5f) : new Color(0.36f, 0.36f, 0.38f);
            for (int k = 0; k + 1 < points.Length; k++)
            {
                Vector2 a = points[k], b = points[k + 1];
                // A stretch is dropped only when both ends are far out, so a way crossing the
                // limit is not cut short.
                if (a.Length() > 3500 && b.Length() > 3500) continue;
                var along = b - a;
                // Points under 0.1 m apart are skipped, since normalising a zero vector gives NaN
                // corners.
                if (along.LengthSquared() < 0.01f) continue;
                // Half the width, at right angles to the way: a primary road running north gets
                // (-6, 0), so its edges lie 6 m either side.
                var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * width / 2;
                // Bridges keep a fixed height, because Height knows nothing of the water surface
                // that Build sets at -0.8.
                float ya = kind == WayKind.Bridge ? 2.2f : Height(a.X, a.Y) + 0.2f, yb = kind == WayKind.Bridge ? 2.2f : Height(b.X, b.Y) + 0.2f;
                sink.Quad(new(a.X - side.X, ya, a.Y - side.Y), new(b.X - side.X, yb, b.Y - side.Y), new(b.X + side.X, yb, b.Y + side.Y), new(a.X + side.X, ya, a.Y + side.Y), colour);
            }
        }
    }
}
