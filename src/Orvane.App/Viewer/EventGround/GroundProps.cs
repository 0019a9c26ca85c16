/*
 * Turns the map's building areas into prisms, adds a fixed row of tents and plants trees in the
 * parks, all written into the caller's MeshSink. Ring points are metres from the event's centre,
 * with Y as the world's z. Variety comes from Hash of a position instead of a random generator, so
 * the same map gives the same scene on each run. Without a map, the tent row is all that is built.
 */
using System.Numerics;
using Orvane.App.Hunt;
using Orvane.Backend.Maps;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>What stands on the ground: the map's buildings (the visitor centre and the stage among them), tents and trees.</summary>
public static class GroundProps
{
    public static void Build(MeshSink sink, GroundMap? map)
    {
        foreach (var (kind, name, ring) in map?.Areas ?? [])
        {
            // The kind is checked first, so ring[0] is read just for buildings, which need at
            // least one point. Distance is judged by that first corner alone.
            if (kind != AreaKind.Building || ring[0].Length() > 3000) continue;
            float area = Area(ring);
            // Names are tested before size, so a small stage or visitor centre cannot turn into a
            // tent.
            if (name == "主舞台") Stage(sink, ring);
            else if (name == "遊客服務中心") VisitorCentre(sink, ring);
            else if (area < 260 && MathF.Abs(ring[0].Y) < 400) Tent(sink, ring, Hash(ring[0]));
            else
            {
                // Gives 4 to 8 m: a hash of 13 makes 4 + 3 = 7 m and picks the second wall colour.
                float h = 4 + Hash(ring[0]) % 5;
                var wall = (Hash(ring[0]) % 3) switch { 0 => new Color(0.86f, 0.82f, 0.74f), 1 => new Color(0.78f, 0.78f, 0.76f), _ => new Color(0.8f, 0.7f, 0.6f) };
                sink.Prism(ring, 0, h, wall, new Color(0.45f, 0.35f, 0.3f));
            }
        }
        // A row of event tents along the field's north edge, between the stage and the market.
        for (int k = 0; k < 17; k++)
        {
            float x = -420 + k * 50, z = 228;
            // Leaves gaps in front of the stage (x -320 and -270) and at the centre line (-20 and
            // 30), so 13 of the 17 tents stand.
            if (MathF.Abs(x - -300) < 45 || MathF.Abs(x) < 50) continue;
            Tent(sink, Rect(x, z, 9, 9), (uint)k);
        }
        Trees(sink, map);
    }

    static Vector2[] Rect(float cx, float cz, float w, float d) =>
        [new(cx - w / 2, cz - d / 2), new(cx + w / 2, cz - d / 2), new(cx + w / 2, cz + d / 2), new(cx - w / 2, cz + d / 2)];

    /// <summary>
    /// Shoelace formula; the absolute value makes the ring's winding irrelevant. A 9 by 9 Rect
    /// gives 81.
    /// </summary>
    static float Area(Vector2[] ring)
    {
        float a = 0;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++) a += ring[j].X * ring[i].Y - ring[i].X * ring[j].Y;
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// Points that round to the same whole metre hash alike. The cast through int lets negative
    /// coordinates wrap, and the last shift leaves a 24-bit value.
    /// </summary>
    static uint Hash(Vector2 p)
    {
        uint h = (uint)(int)MathF.Round(p.X) * 73856093u ^ (uint)(int)MathF.Round(p.Y) * 19349663u;
        h ^= h >> 13;
        return h * 0x5bd1e995u >> 8;
    }

    static readonly Color[] TentColours = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.25f, 0.65f, 0.4f)];

    static void Tent(MeshSink sink, Vector2[] ring, uint hash)
    {
        var colour = TentColours[hash % TentColours.Length];
        sink.Prism(ring, 0, 2.4f, new Color(0.95f, 0.95f, 0.93f), colour);
        sink.Pyramid(ring, 2.4f, 2.2f, colour, new Color(0.97f, 0.97f, 0.95f));
    }

    static void VisitorCentre(MeshSink sink, Vector2[] ring)
    {
        sink.Prism(ring, 0, 8, new Color(0.93f, 0.93f, 0.9f), new Color(0.35f, 0.45f, 0.55f));
        // A glass band along the front and a flat roof that overhangs it.
        var c = ring.Aggregate(Vector2.Zero, (a, p) => a + p) / ring.Length;
        var grown = ring.Select(p => c + (p - c) * 1.08f).ToArray();
        sink.Prism(grown, 8, 8.8f, new Color(0.3f, 0.35f, 0.4f), new Color(0.3f, 0.38f, 0.48f));
        // Pushed out by 1% so the band lies in front of the wall; faces in the same plane would
        // flicker.
        var band = ring.Select(p => c + (p - c) * 1.01f).ToArray();
        sink.Prism(band, 2.5f, 5.5f, new Color(0.42f, 0.6f, 0.72f), new Color(0.93f, 0.93f, 0.9f));
    }

    // The stage faces the field (south): a platform, a red back wall and a white roof on two posts.
    static void Stage(MeshSink sink, Vector2[] ring)
    {
        // The platform follows the ring itself, while the parts above use this box, so they stay
        // aligned to the axes even if the ring is turned.
        float minX = ring.Min(p => p.X), maxX = ring.Max(p => p.X), minZ = ring.Min(p => p.Y), maxZ = ring.Max(p => p.Y);
        sink.Prism(ring, 0, 1.6f, new Color(0.25f, 0.25f, 0.28f), new Color(0.35f, 0.3f, 0.28f));
        sink.Prism(Rect((minX + maxX) / 2, maxZ - 1, maxX - minX, 2), 1.6f, 13, new Color(0.75f, 0.12f, 0.15f), new Color(0.6f, 0.1f, 0.12f));
        // Overhangs the box by 2 m at each side and 1 m at front and back. Its base of 13 must
        // match the top of the back wall and posts.
        sink.Prism(Rect((minX + maxX) / 2, (minZ + maxZ) / 2, maxX - minX + 4, maxZ - minZ + 2), 13, 14, new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.9f, 0.92f));
        foreach (float x in new[] { minX + 1, maxX - 1 })
            sink.Prism(Rect(x, minZ + 1, 1, 1), 1.6f, 13, new Color(0.6f, 0.6f, 0.62f), new Color(0.6f, 0.6f, 0.62f));
        // Speaker towers either side.
        foreach (float x in new[] { minX - 5, maxX + 5 })
            sink.Prism(Rect(x, minZ + 3, 3, 3), 0, 9, new Color(0.15f, 0.15f, 0.17f), new Color(0.2f, 0.2f, 0.22f));
    }

    // Trees in the parks near the ground (the riverside park, the forest on the south bank).
    static void Trees(MeshSink sink, GroundMap? map)
    {
        if (map is null) return;
        int planted = 0;
        // Nearest parks first: the trees a visitor sees are the ones near the ground.
        foreach (var (kind, _, ring) in map.Areas.Where(a => a.Kind == AreaKind.Park).OrderBy(a => a.Ring.Min(p => p.Length())))
        {
            float minX = ring.Min(p => p.X), maxX = ring.Max(p => p.X), minZ = ring.Min(p => p.Y), maxZ = ring.Max(p => p.Y);
            // A park wholly east of this square gets minX above maxX, so its loops never run.
            minX = MathF.Max(minX, -2200); maxX = MathF.Min(maxX, 2200); minZ = MathF.Max(minZ, -2200); maxZ = MathF.Min(maxZ, 2200);
            for (float x = minX; x < maxX; x += 28)
                for (float z = minZ; z < maxZ; z += 28)
                {
                    var p = new Vector2(x, z);
                    uint h = Hash(p);
                    // Keeps hashes ending in 0 to 4, roughly half of the grid points.
                    if (h % 10 > 4) continue;
                    p += new Vector2(h % 17 - 8, h / 17 % 17 - 8);
                    // Tested on the moved point, not the grid point. && binds before ||, so a
                    // point is dropped if outside the park or within the field's rectangle: (100,
                    // 0) goes even in a park.
                    if (!GroundMap.Inside(ring, p) || MathF.Abs(p.X) < 600 && p.Y > -300 && p.Y < 260) continue;
                    // Ends planting for the remaining parks too, which the sort makes the farther
                    // ones.
                    if (++planted > 4000) return;
                    // Trees start at terrain height, unlike the buildings, which start at 0. With
                    // size 5 the trunk is 5 m and the crown's centre 8 m up.
                    float y = GroundTerrain.Height(p.X, p.Y), size = 4 + h % 4;
                    sink.Prism(Rect(p.X, p.Y, 0.8f, 0.8f), y, y + size, new Color(0.38f, 0.27f, 0.17f), new Color(0.3f, 0.22f, 0.14f));
                    sink.Blob(new Vector3(p.X, y + size * 1.6f, p.Y), new Vector3(size, size * 1.1f, size), new Color(0.18f, 0.4f, 0.17f), 6, 0.55f);
                }
        }
    }
}
