/*
 * Holds geometry as arrays and tells the renderer when it has changed. Public setters store copies
 * and public getters return copies, so a change counts only when a whole array is assigned back.
 * The internal spans and accessors expose the stored arrays directly to avoid that copying.
 * Mutators end in Changed, which raises Version and requests a frame. Assign vertices before
 * indices, because SetIndices checks against the current vertex count.
 */
using System.Numerics;

namespace Velto;

/// <summary>Vertex data built in code: positions, up to four texture-coordinate channels, colours and indices.</summary>
public sealed class Mesh : VeltoObject, IDisposable
{
    private Vector3[] _vertices = [];
    /// <summary>
    /// One slot per channel, null when the channel is absent. Everything is kept as Vector4,
    /// whichever overload supplied it.
    /// </summary>
    private readonly Vector4[]?[] _uv = new Vector4[4][];
    private Color[]? _colors;
    private Vector3[]? _normals;
    private int[] _indices = [];
    private MeshTopology _topology = MeshTopology.Triangles;

    public Mesh() { Name = "Mesh"; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }
    internal object? Native { get; set; }

    /// <summary>
    /// Recomputed whenever Vertices is assigned, so a custom value must be set after the vertices.
    /// </summary>
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); RecalculateBounds(); Changed(); }
    }

    public int VertexCount => _vertices.Length;
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public Vector2[] Uv { get => GetUv2(0); set => SetUVs(0, value); }
    public Vector2[] Uv2 { get => GetUv2(1); set => SetUVs(1, value); }
    public Vector2[] Uv3 { get => GetUv2(2); set => SetUVs(2, value); }
    public Vector2[] Uv4 { get => GetUv2(3); set => SetUVs(3, value); }

    public Color[] Colors
    {
        get => _colors is null ? [] : (Color[])_colors.Clone();
        // An empty array is stored as null, so "no colours" has a single form for code reading
        // ColorArray; the getter turns it back into an empty array.
        set { _colors = value.Length == 0 ? null : (Color[])value.Clone(); Changed(); }
    }

    public Vector3[] Normals
    {
        get => _normals is null ? [] : (Vector3[])_normals.Clone();
        set { _normals = value.Length == 0 ? null : (Vector3[])value.Clone(); Changed(); }
    }

    /// <summary>Triangle indices; setting them makes the topology triangles.</summary>
    public int[] Triangles
    {
        // For quads this returns a converted copy, and for the other topologies an empty array;
        // GetIndices gives the raw indices.
        get => _topology == MeshTopology.Triangles ? (int[])_indices.Clone() : ToTriangles();
        set => SetIndices(value, MeshTopology.Triangles);
    }

    public MeshTopology Topology => _topology;
    internal ReadOnlySpan<int> IndexSpan => _indices;
    internal Vector4[]? UvChannel(int channel) => _uv[channel];
    internal Color[]? ColorArray => _colors;

    public void SetUVs(int channel, Vector2[] uvs)
    {
        CheckChannel(channel);
        // Pads with zeros, so (0.25, 0.5) becomes (0.25, 0.5, 0, 0); reading through Uv drops the
        // last two again.
        _uv[channel] = uvs.Length == 0 ? null : Array.ConvertAll(uvs, v => new Vector4(v, 0, 0));
        Changed();
    }

    public void SetUVs(int channel, Vector4[] uvs)
    {
        CheckChannel(channel);
        _uv[channel] = uvs.Length == 0 ? null : (Vector4[])uvs.Clone();
        Changed();
    }

    public Vector4[] GetUVs(int channel)
    {
        CheckChannel(channel);
        return _uv[channel] is { } a ? (Vector4[])a.Clone() : [];
    }

    public void SetIndices(int[] indices, MeshTopology topology)
    {
        // Indices needed per primitive; topologies not named here accept any count.
        int per = topology switch { MeshTopology.Triangles => 3, MeshTopology.Quads => 4, MeshTopology.Lines => 2, _ => 1 };
        // Seven triangle indices leave a remainder of 1 and are refused. Both checks run before
        // anything is stored, so a failed call leaves the mesh as it was.
        if (indices.Length % per != 0)
            throw new ArgumentException($"{topology} needs a multiple of {per} indices, got {indices.Length}.", nameof(indices));
        // Casting to unsigned makes negative indices fail the same test as those past the end.
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Index {i} is out of range for {_vertices.Length} vertices.", nameof(indices));
        _indices = (int[])indices.Clone();
        _topology = topology;
        Changed();
    }

    public int[] GetIndices() => (int[])_indices.Clone();

    /// <summary>Indices as triangles (quads split along their 0–2 diagonal).</summary>
    public int[] ToTriangles()
    {
        if (_topology == MeshTopology.Triangles) return (int[])_indices.Clone();
        // Lines and the other topologies have no surface to split, so they yield no triangles.
        if (_topology != MeshTopology.Quads) return [];
        // Four indices become six: 8 quad indices give 12, and quad 4,5,6,7 turns into 4,5,6 and
        // 4,6,7.
        var tris = new int[_indices.Length / 4 * 6];
        for (int q = 0, t = 0; q < _indices.Length; q += 4)
        {
            tris[t++] = _indices[q]; tris[t++] = _indices[q + 1]; tris[t++] = _indices[q + 2];
            tris[t++] = _indices[q]; tris[t++] = _indices[q + 2]; tris[t++] = _indices[q + 3];
        }
        return tris;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        // Starting from a real vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it.
        var min = _vertices[0]; var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void Clear()
    {
        // The topology is not reset; it stays until the next SetIndices or Triangles assignment.
        _vertices = []; _indices = []; _colors = null; _normals = null;
        Array.Clear(_uv);
        Bounds = default;
        Changed();
    }

    /// <summary>
    /// Every mutator must end here, or the new data would neither raise Version nor request a
    /// frame.
    /// </summary>
    private void Changed() { Version++; Redraw.Request(); }

    private Vector2[] GetUv2(int channel) =>
        _uv[channel] is { } a ? Array.ConvertAll(a, v => new Vector2(v.X, v.Y)) : [];

    private static void CheckChannel(int channel)
    {
        if ((uint)channel > 3) throw new ArgumentOutOfRangeException(nameof(channel), "Texture-coordinate channel must be 0 to 3.");
    }

    public void Dispose()
    {
        // The backend gets the mesh while Native is still set; the reference is dropped only
        // afterwards.
        Graphics.Backend.ReleaseMesh(this);
        Native = null;
    }
}
