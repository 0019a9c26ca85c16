/*
 * Keeps a GPU copy of a mesh and draws it. For is the way in: it finds or creates the copy stored
 * in the mesh's Native and uploads again when the Version numbers differ, so call it before Draw
 * to pick up edits. Upload, Draw and Dispose issue graphics calls and need the window's context
 * current.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Raylib.Rendering;

/// <summary>A <see cref="Velto.Mesh"/> uploaded as a raylib vertex array (positions, 2 uv channels, colours, 16-bit indices).</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// The default value means nothing is uploaded; Draw and Release test for it.
    /// </summary>
    private RlMesh _mesh;
    public int Version { get; private set; } = -1;
    public int IndexCount { get; private set; }

    public static GpuMesh For(Velto.Mesh mesh)
    {
        if (mesh.Native is not GpuMesh gpu)
        {
            mesh.Native = gpu = new GpuMesh();
            GpuResourceTracker.Track(mesh, gpu);
        }
        if (gpu.Version != mesh.Version) gpu.Upload(mesh);
        return gpu;
    }

    private void Upload(Velto.Mesh source)
    {
        Release();
        // Recorded before the early exits, so an empty mesh is not processed again until its
        // Version changes.
        Version = source.Version;
        var verts = source.VertexSpan;
        // Other topologies give no indices and so draw nothing.
        var tris = source.Topology is MeshTopology.Triangles or MeshTopology.Quads ? source.ToTriangles() : [];
        IndexCount = tris.Length;
        if (verts.Length == 0 || tris.Length == 0) return;
        // 16-bit indices reach 0 to 65535, hence 65536 vertices.
        if (verts.Length > ushort.MaxValue + 1)
            throw new InvalidOperationException($"Mesh '{source.Name}' has {verts.Length} vertices; at most 65536 can be drawn.");
        // The counts must be set first, as the Alloc calls size their arrays from them.
        var m = new RlMesh { VertexCount = verts.Length, TriangleCount = tris.Length / 3 };
        m.AllocVertices(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        // Raylib's own allocator is required because UnloadMesh frees this array; 4 vertices take
        // 4 * 2 * 4 = 32 bytes.
        m.TexCoords2 = (float*)Raylib_cs.Raylib.MemAlloc((uint)(verts.Length * 2 * sizeof(float)));
        var pos = m.VerticesAs<Vector3>();
        for (int i = 0; i < verts.Length; i++) pos[i] = verts[i];
        FillUv(source.UvChannel(0), new Span<Vector2>(m.TexCoords, verts.Length));
        FillUv(source.UvChannel(1), new Span<Vector2>(m.TexCoords2, verts.Length));
        var colors = m.ColorsAs<byte>();
        var src = source.ColorArray;
        for (int i = 0; i < verts.Length; i++)
        {
            // Vertices beyond the end of the colour array, or without one, become white.
            Color32 c = src is not null && i < src.Length ? src[i] : Velto.Color.White;
            colors[i * 4] = c.R; colors[i * 4 + 1] = c.G; colors[i * 4 + 2] = c.B; colors[i * 4 + 3] = c.A;
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // Stored after UploadMesh, which writes the vertex array and buffer ids into m.
        _mesh = m;
    }

    private static void FillUv(Vector4[]? uv, Span<Vector2> into)
    {
        // Missing or short channels are padded with zero, and Z and W are dropped.
        for (int i = 0; i < into.Length; i++)
            into[i] = uv is not null && i < uv.Length ? new Vector2(uv[i].X, uv[i].Y) : Vector2.Zero;
    }

    public void Draw()
    {
        if (IndexCount == 0 || _mesh.VaoId == 0) return;
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Native.Gl.glDrawElements(Native.Gl.Triangles, IndexCount, Native.Gl.UnsignedShort, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="offset"/> of another index buffer over this mesh's vertices.</summary>
    public void Draw(uint indexBuffer, int offset, int count)
    {
        if (count == 0 || _mesh.VaoId == 0) return;
        // Must precede the query below, which reads the bound vertex array's element buffer.
        Rlgl.EnableVertexArray(_mesh.VaoId);
        // the vertex array keeps its element buffer binding: put the mesh's own back afterwards
        int own = Native.Gl.GetInt(ElementArrayBufferBinding);
        Native.Gl.glBindBuffer(Native.Gl.ElementArrayBuffer, indexBuffer);
        // The offset counts indices, while OpenGL wants bytes: 6 becomes 12.
        Native.Gl.glDrawElements(Native.Gl.Triangles, count, Native.Gl.UnsignedShort, offset * sizeof(ushort));
        Native.Gl.glBindBuffer(Native.Gl.ElementArrayBuffer, (uint)own);
        Rlgl.DisableVertexArray();
    }

    private const uint ElementArrayBufferBinding = 0x8895;

    private void Release()
    {
        if (_mesh.VaoId != 0 || _mesh.Vertices != null) Raylib_cs.Raylib.UnloadMesh(_mesh);
        // Resetting makes a second Release harmless.
        _mesh = default;
    }

    public void Dispose() => Release();
}
