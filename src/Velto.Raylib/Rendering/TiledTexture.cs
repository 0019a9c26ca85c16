using System.Numerics;
using Velto.Raylib.Textures;

namespace Velto.Raylib.Rendering;

/// <summary>
/// An image larger than the GPU's maximum texture size, kept as a grid of tiles. Meshes drawn with it are drawn
/// once per tile, each time with only the triangles that reach into the tile; shaders that honour <c>_Tiled</c> and
/// <c>_TileRect</c> (the panorama shader does) keep only the fragments of that tile, so the tiles join without gaps.
/// </summary>
internal sealed class TiledTexture : IDisposable
{
    private static readonly int TiledId = Velto.Shader.PropertyToID("_Tiled");
    private static readonly int TileRectId = Velto.Shader.PropertyToID("_TileRect");
    private readonly List<(TileTexture Texture, Vector4 Rect)> _tiles = new();

    public int Count => _tiles.Count;

    public static void Adopt(Velto.Texture2D texture, DecodedImage image, int maxSize, TileGrid? uploaded = null)
    {
        var grid = uploaded;
        if (grid is null)
        {
            grid = new TileGrid(image.Width, image.Height, maxSize, texture.MipChain);
            grid.Band(image.Rgba, 0, image.Height);
            grid.Finish();
        }
        Adopt(texture, image.Width, image.Height, maxSize, grid);
    }

    /// <summary>Gives <paramref name="texture"/> the tiles of an image of that size, already uploaded.</summary>
    public static void Adopt(Velto.Texture2D texture, int width, int height, int maxSize, TileGrid grid)
    {
        TextureResidency.Release(texture);
        var tiled = new TiledTexture();
        foreach (var (gpu, x0, y0, w, h) in grid.Tiles)
        {
            gpu.SetSampling(texture.FilterMode, TextureWrapMode.Clamp);
            var rect = new Vector4(x0 / (float)width, y0 / (float)height, w / (float)width, h / (float)height);
            tiled._tiles.Add((new TileTexture(gpu), rect));
        }
        texture.Native = tiled;
        texture.Dirty = false;
        GpuResourceTracker.Track(texture, tiled);
        Log.Info($"Texture '{texture.Name}' ({width}x{height}) exceeds {maxSize} pixels; split into {grid.Columns}x{grid.Rows} tiles.");
    }

    private static readonly int ViewXId = Velto.Shader.PropertyToID("_ViewX");
    private static readonly int MainTexId = Velto.Shader.PropertyToID("_MainTex");
    private readonly Dictionary<Velto.Mesh, TileIndices> _indices = new();

    public void Draw(Velto.Mesh mesh, Matrix4x4 model, Velto.Material material, int pass, in MaterialBinder.Matrices matrices)
    {
        var gpuMesh = GpuMesh.For(mesh);
        var own = OwnTriangles(mesh, material);
        var extra = new Dictionary<int, object> { [TiledId] = 1f };
        for (int t = 0; t < _tiles.Count; t++)
        {
            var (tex, rect) = _tiles[t];
            if (own is not null && own.Ranges[t].Count == 0) continue;
            extra[TileRectId] = rect;
            if (!MaterialBinder.Bind(material, pass, model, matrices, tex, extra)) return;
            if (own is null) gpuMesh.Draw();
            else gpuMesh.Draw(own.Buffer, own.Ranges[t].Offset, own.Ranges[t].Count);
            MaterialBinder.Unbind();
        }
    }

    /// <summary>Each tile's triangles for this mesh and the material's mapping, made again when either changes.</summary>
    private TileIndices? OwnTriangles(Velto.Mesh mesh, Velto.Material material)
    {
        if (mesh.Topology is not (MeshTopology.Triangles or MeshTopology.Quads)) return null;
        var st = material.GetTextureST(MainTexId);
        float share = material.GetFloat(ViewXId);
        if (_indices.TryGetValue(mesh, out var kept))
        {
            if (kept.MeshVersion == mesh.Version && kept.St == st && kept.Share == share) return kept;
            kept.Dispose();
        }
        var rects = _tiles.Select(t => t.Rect).ToArray();
        return _indices[mesh] = TileIndices.Build(mesh, rects, st, share);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _tiles) t.Gpu.Dispose();
        _tiles.Clear();
        foreach (var i in _indices.Values) i.Dispose();
        _indices.Clear();
    }
}

/// <summary>One tile: a texture that lives only on the GPU.</summary>
internal sealed class TileTexture : Texture
{
    public TileTexture(GpuTexture gpu) { Gpu = gpu; Native = gpu; }
    public GpuTexture Gpu { get; }
    public override int Width => Gpu.Width;
    public override int Height => Gpu.Height;
}

/// <summary>
/// The GPU textures of an image too large for one: rows go up band by band (straight from the image's buffer,
/// no copy per tile) and each tile's mip levels are made by the GPU at the end.
/// </summary>
internal sealed class TileGrid : IDisposable
{
    readonly int _width;
    readonly bool _mipmaps;

    public TileGrid(int width, int height, int maxSize, bool mipmaps)
    {
        _width = width;
        _mipmaps = mipmaps;
        Columns = (width + maxSize - 1) / maxSize;
        Rows = (height + maxSize - 1) / maxSize;
        int tw = (width + Columns - 1) / Columns, th = (height + Rows - 1) / Rows;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int x0 = c * tw, y0 = r * th, w = Math.Min(tw, width - x0), h = Math.Min(th, height - y0);
                Tiles.Add((GpuTexture.Allocate(w, h, mipmaps ? MipChain.LevelCount(w, h) : 1), x0, y0, w, h));
            }
    }

    public int Columns { get; }
    public int Rows { get; }
    public List<(GpuTexture Gpu, int X, int Y, int W, int H)> Tiles { get; } = new();

    /// <summary>Uploads image rows [row, row + count) (bottom-up, like the texture) into the tiles they cross.</summary>
    public void Band(byte[] pixels, int row, int count) => Band(pixels.AsSpan(row * _width * 4), row, count);

    /// <summary>As <see cref="Band(byte[], int, int)"/>, given only those rows.</summary>
    public void Band(ReadOnlySpan<byte> rows, int row, int count)
    {
        Native.Gl.glPixelStorei(Native.Gl.UnpackRowLength, _width);
        try
        {
            foreach (var (gpu, x0, y0, w, h) in Tiles)
            {
                int a = Math.Max(row, y0), b = Math.Min(row + count, y0 + h);
                if (a >= b) continue;
                int start = ((a - row) * _width + x0) * 4;
                gpu.Upload(0, 0, a - y0, w, b - a, rows[start..]);
            }
        }
        finally { Native.Gl.glPixelStorei(Native.Gl.UnpackRowLength, 0); }
    }

    public void Finish()
    {
        if (!_mipmaps) return;
        foreach (var (gpu, _, _, _, _) in Tiles) gpu.GenerateMips();
    }

    public void Dispose()
    {
        foreach (var t in Tiles) t.Gpu.Dispose();
        Tiles.Clear();
    }
}
