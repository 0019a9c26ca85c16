using System.Numerics;

namespace Velto.UI;

/// <summary>Builds the triangle mesh of one graphic; mesh modifiers read and rewrite its vertices.</summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> _verts = new();
    readonly List<int> _indices = new();

    public int CurrentVertCount => _verts.Count;
    public int CurrentIndexCount => _indices.Count;
    internal List<UIVertex> Vertices => _verts;
    internal List<int> Indices => _indices;
    /// <summary>Grows on every change, so the draw list knows when to re-read the mesh.</summary>
    internal int Version { get; private set; }

    public void Clear() { _verts.Clear(); _indices.Clear(); Version++; }

    public void AddVert(UIVertex v) { _verts.Add(v); Version++; }

    public void AddVert(Vector3 position, Vector4 color, Vector2 uv) => AddVert(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
        Version++;
    }

    /// <summary>Adds four vertices (lower-left, upper-left, upper-right, lower-right) as two triangles.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector4 color)
    {
        int i = _verts.Count;
        AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];

    public void SetUIVertex(UIVertex vertex, int i) { _verts[i] = vertex; Version++; }
}
