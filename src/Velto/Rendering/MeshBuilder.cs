/*
 * Generates ready-made meshes by computing vertices, texture coordinates and triangle indices,
 * then handing them to a new Mesh. Each method assigns Triangles after Vertices, because the mesh
 * checks indices against the vertices it already holds. The methods keep no state, and each call
 * returns a separate mesh.
 */
using System.Numerics;

namespace Velto;

/// <summary>Meshes built in code.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// Sphere seen from the inside, poles on the Y axis, for equirectangular images: u = 0.5 looks along +Z,
    /// u grows towards +X (to the right of a viewer facing +Z), v = 1 at the top pole.
    /// </summary>
    public static Mesh InsideSphere(float radius = 1f, int longitudeSegments = 96, int latitudeSegments = 48)
    {
        if (longitudeSegments < 3 || latitudeSegments < 2) throw new ArgumentOutOfRangeException(nameof(longitudeSegments), "A sphere needs at least 3 × 2 segments.");
        // One extra column and row close the grid. The first and last columns share positions but
        // carry u = 0 and u = 1, so the texture does not run backwards across the seam; 96
        // segments need 97 columns.
        int cols = longitudeSegments + 1, rows = latitudeSegments + 1;
        var vertices = new Vector3[cols * rows];
        var uvs = new Vector2[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            float v = r / (float)latitudeSegments;
            // Maps v from 0..1 to a latitude from -π/2 at the bottom pole to π/2 at the top.
            float lat = (v - 0.5f) * MathF.PI;
            for (int c = 0; c < cols; c++)
            {
                float u = c / (float)longitudeSegments;
                // Puts u = 0.5 at longitude 0. For u = 0.75 the longitude is π/2, which at the
                // equator gives (radius, 0, 0).
                float lon = (u - 0.5f) * 2 * MathF.PI;
                int i = r * cols + c;
                vertices[i] = radius * new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                uvs[i] = new Vector2(u, v);
            }
        }
        var tris = new int[longitudeSegments * latitudeSegments * 6];
        int t = 0;
        for (int r = 0; r < latitudeSegments; r++)
            for (int c = 0; c < longitudeSegments; c++)
            {
                // Corners of one grid cell: a and b on this row, d and e directly above them. With
                // 96 segments the first cell is 0, 1, 97, 98.
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                tris[t++] = a; tris[t++] = d; tris[t++] = b;
                tris[t++] = b; tris[t++] = d; tris[t++] = e;
            }
        var mesh = new Mesh { Name = "InsideSphere", Vertices = vertices, Uv = uvs };
        mesh.Triangles = tris;
        return mesh;
    }

    /// <summary>Flat quad in the XY plane centred on the origin, facing −Z; texture (0,0) bottom-left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width / 2, y = height / 2;
        var mesh = new Mesh
        {
            Name = "Quad",
            Vertices = [new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        };
        // Both triangles share the diagonal from bottom-left to top-right.
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>Unit cube centred on the origin.</summary>
    public static Mesh Cube(float size = 1f)
    {
        float h = size / 2;
        var verts = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The up vector must not be parallel to the normal or the cross product would be zero,
            // so the Y faces use Z instead.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            // Index of this face's first vertex. Faces share no vertices, 24 in all, so each can
            // carry the full texture square.
            int b = verts.Count;
            // Corners run bottom-left, top-left, top-right, bottom-right in terms of right and up,
            // matching the texture coordinates below.
            verts.Add((n - right - up) * h); verts.Add((n - right + up) * h); verts.Add((n + right + up) * h); verts.Add((n + right - up) * h);
            uvs.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            // The second face starts at b = 4 and yields 4,5,6 and 4,6,7.
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var mesh = new Mesh { Name = "Cube", Vertices = verts.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }
}
