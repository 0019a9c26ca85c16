using System.Numerics;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>
/// Collects sun-shaded, vertex-coloured triangles and hands them out as meshes under the engine's
/// 65,536-vertex limit (the unlit colour shader draws the colours as they are).
/// </summary>
public sealed class MeshSink(string name)
{
    const int MaxVertices = 60000;
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.55f, 0.62f, -0.56f));

    readonly List<Mesh> _done = new();
    List<Vector3> _v = new();
    List<Color> _c = new();
    List<int> _t = new();

    public static Color Shade(Color c, Vector3 normal, float ambient = 0.58f)
    {
        float light = ambient + (1 - ambient) * MathF.Max(0, Vector3.Dot(Vector3.Normalize(normal), Sun));
        return new Color(c.R * light, c.G * light, c.B * light, 1);
    }

    /// <summary>Room for <paramref name="vertices"/> more in the current mesh; returns the index the next vertex gets.</summary>
    public int Reserve(int vertices)
    {
        if (_v.Count + vertices > MaxVertices) Flush();
        return _v.Count;
    }

    public void Vertex(Vector3 p, Color c) { _v.Add(p); _c.Add(c); }
    public void Triangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>A flat-shaded quad (corners in order round its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (n.Y < 0 || (n.Y == 0 && Vector3.Dot(n, a - new Vector3(0, a.Y, 0)) < 0)) n = -n;
        var s = Shade(colour, n);
        int i = Reserve(4);
        Vertex(a, s); Vertex(b, s); Vertex(c, s); Vertex(d, s);
        Triangle(i, i + 1, i + 2); Triangle(i, i + 2, i + 3);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color colour, Vector3? normal = null)
    {
        var s = Shade(colour, normal ?? Vector3.Cross(b - a, c - a));
        int i = Reserve(3);
        Vertex(a, s); Vertex(b, s); Vertex(c, s);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>An upright prism over a footprint (walls facing outwards, a flat top).</summary>
    public void Prism(IReadOnlyList<Vector2> ring, float bottom, float top, Color walls, Color roof)
    {
        var centre = ring.Aggregate(Vector2.Zero, (a, p) => a + p) / ring.Count;
        for (int k = 0; k < ring.Count; k++)
        {
            var p = ring[k]; var q = ring[(k + 1) % ring.Count];
            var outward = new Vector3((p + q) / 2 - centre, 0);
            var n = Vector3.Normalize(new Vector3(outward.X, 0, outward.Y));
            var s = Shade(walls, n);
            int i = Reserve(4);
            Vertex(new(p.X, bottom, p.Y), s); Vertex(new(q.X, bottom, q.Y), s); Vertex(new(q.X, top, q.Y), s); Vertex(new(p.X, top, p.Y), s);
            Triangle(i, i + 1, i + 2); Triangle(i, i + 2, i + 3);
        }
        Fan(ring, top, roof);
    }

    /// <summary>A flat polygon at height <paramref name="y"/>, fanned from its centre (convex or nearly so).</summary>
    public void Fan(IReadOnlyList<Vector2> ring, float y, Color colour)
    {
        var centre = ring.Aggregate(Vector2.Zero, (a, p) => a + p) / ring.Count;
        var s = Shade(colour, Vector3.UnitY);
        int i = Reserve(ring.Count + 1);
        Vertex(new(centre.X, y, centre.Y), s);
        foreach (var p in ring) Vertex(new(p.X, y, p.Y), s);
        for (int k = 0; k < ring.Count; k++) Triangle(i, i + 1 + k, i + 1 + (k + 1) % ring.Count);
    }

    /// <summary>A pyramid roof from a footprint up to a point <paramref name="rise"/> above its centre.</summary>
    public void Pyramid(IReadOnlyList<Vector2> ring, float y, float rise, Color a, Color b)
    {
        var c2 = ring.Aggregate(Vector2.Zero, (s, p) => s + p) / ring.Count;
        var apex = new Vector3(c2.X, y + rise, c2.Y);
        for (int k = 0; k < ring.Count; k++)
        {
            var p = ring[k]; var q = ring[(k + 1) % ring.Count];
            var pa = new Vector3(p.X, y, p.Y); var qa = new Vector3(q.X, y, q.Y);
            var n = Vector3.Cross(qa - pa, apex - pa);
            if (n.Y < 0) n = -n;
            Tri(pa, qa, apex, k % 2 == 0 ? a : b, n);
        }
    }

    /// <summary>A low-poly ellipsoid (clouds, tree crowns), shaded from above.</summary>
    public void Blob(Vector3 centre, Vector3 radii, Color colour, int segments = 10, float ambient = 0.7f)
    {
        int rings = segments / 2 + 1;
        int i = Reserve((segments + 1) * rings);
        for (int r = 0; r < rings; r++)
        {
            float lat = (r / (float)(rings - 1) - 0.5f) * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float lon = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                Vertex(centre + n * radii, Shade(colour, n + new Vector3(0, 0.6f, 0), ambient));
            }
        }
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = i + r * (segments + 1) + s, b = a + 1, d = a + segments + 1, e = d + 1;
                Triangle(a, d, b); Triangle(b, d, e);
            }
    }

    void Flush()
    {
        if (_v.Count == 0) return;
        var mesh = new Mesh { Name = $"{name} {_done.Count}" };
        mesh.Vertices = _v.ToArray();
        mesh.Colors = _c.ToArray();
        mesh.Triangles = _t.ToArray();
        mesh.RecalculateBounds();
        _done.Add(mesh);
        _v = new(); _c = new(); _t = new();
    }

    public IReadOnlyList<Mesh> Meshes()
    {
        Flush();
        return _done;
    }
}
