using System.Numerics;
using Velto.Raylib.Native;

namespace Velto.Raylib.Rendering;

/// <summary>
/// For a mesh drawn with a tiled texture: each tile's triangles, those whose texture coordinates reach into the
/// tile, in one index buffer (a range per tile). Drawing a tile with only its own triangles shades each pixel
/// about once instead of once per tile; the shader still drops what lies outside the tile, so the tiles join
/// exactly as before where a triangle spans two of them.
/// </summary>
internal sealed unsafe class TileIndices : IDisposable
{
    const float Margin = 1e-4f;
    uint _buffer;

    public int MeshVersion { get; private init; }
    public Vector4 St { get; private init; }
    public float Share { get; private init; }
    public (int Offset, int Count)[] Ranges { get; private init; } = [];
    public uint Buffer => _buffer;

    /// <summary>Sorts the mesh's triangles into the tiles their texture coordinates reach, as the panorama shader maps them.</summary>
    public static TileIndices Build(Velto.Mesh mesh, IReadOnlyList<Vector4> tiles, Vector4 st, float share)
    {
        var lists = Select(mesh, tiles, st, share);
        var all = new ushort[lists.Sum(l => l.Count)];
        var ranges = new (int, int)[tiles.Count];
        int at = 0;
        for (int t = 0; t < lists.Length; t++)
        {
            ranges[t] = (at, lists[t].Count);
            foreach (int i in lists[t]) all[at++] = (ushort)i;
        }
        var result = new TileIndices { MeshVersion = mesh.Version, St = st, Share = share, Ranges = ranges };
        uint id;
        Gl.glGenBuffers(1, &id);
        result._buffer = id;
        // bound with no vertex array bound, so no vertex array's element binding changes
        Gl.glBindBuffer(Gl.ElementArrayBuffer, id);
        fixed (ushort* p = all) Gl.glBufferData(Gl.ElementArrayBuffer, all.Length * sizeof(ushort), p, Gl.StaticDraw);
        Gl.glBindBuffer(Gl.ElementArrayBuffer, 0);
        return result;
    }

    /// <summary>The triangle indices of each tile (a triangle on a tile border is in both; one outside every tile is in the first).</summary>
    internal static List<int>[] Select(Velto.Mesh mesh, IReadOnlyList<Vector4> tiles, Vector4 st, float share)
    {
        var verts = mesh.VertexSpan;
        var uv = mesh.UvChannel(0);
        var tris = mesh.ToTriangles();
        var lists = new List<int>[tiles.Count];
        for (int t = 0; t < lists.Length; t++) lists[t] = new List<int>();
        if (share <= 0) share = 1;
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int j = 0; j < 3; j++)
            {
                int i = tris[k + j];
                var c = uv is not null && i < uv.Length ? new Vector2(uv[i].X, uv[i].Y) : Vector2.Zero;
                c = c * new Vector2(st.X, st.Y) + new Vector2(st.Z, st.W);
                float px = (c.X - 0.5f) / share + 0.5f, py = c.Y;
                x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px);
                y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py);
            }
            bool any = false;
            for (int t = 0; t < tiles.Count; t++)
            {
                var r = tiles[t];
                if (x1 < r.X - Margin || x0 > r.X + r.Z + Margin || y1 < r.Y - Margin || y0 > r.Y + r.W + Margin) continue;
                lists[t].Add(tris[k]); lists[t].Add(tris[k + 1]); lists[t].Add(tris[k + 2]);
                any = true;
            }
            // wholly outside the image (behind a 180° one): the shader draws it black, once
            if (!any && lists.Length > 0) { lists[0].Add(tris[k]); lists[0].Add(tris[k + 1]); lists[0].Add(tris[k + 2]); }
        }
        return lists;
    }

    public void Dispose()
    {
        if (_buffer == 0) return;
        uint id = _buffer;
        Gl.glDeleteBuffers(1, &id);
        _buffer = 0;
    }
}
