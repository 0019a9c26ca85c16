using System.Numerics;
using Velto.Raylib.Textures;

namespace Velto.Raylib.Rendering;

/// <summary>
/// An image larger than the GPU's maximum texture size, kept as a grid of tiles. Meshes drawn with it are drawn
/// once per tile; shaders that honour <c>_Tiled</c> and <c>_TileRect</c> (the panorama shader does) keep only the
/// fragments of that tile, so the tiles join without gaps.
/// </summary>
internal sealed class TiledTexture : IDisposable
{
    private static readonly int TiledId = Velto.Shader.PropertyToID("_Tiled");
    private static readonly int TileRectId = Velto.Shader.PropertyToID("_TileRect");
    private readonly List<(TileTexture Texture, Vector4 Rect)> _tiles = new();

    public int Count => _tiles.Count;

    public static void Adopt(Velto.Texture2D texture, DecodedImage image, int maxSize)
    {
        TextureResidency.Release(texture);
        var tiled = new TiledTexture();
        int cols = (image.Width + maxSize - 1) / maxSize, rows = (image.Height + maxSize - 1) / maxSize;
        int tw = (image.Width + cols - 1) / cols, th = (image.Height + rows - 1) / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int x0 = c * tw, y0 = r * th;
                int w = Math.Min(tw, image.Width - x0), h = Math.Min(th, image.Height - y0);
                var pixels = new byte[w * h * 4];
                for (int y = 0; y < h; y++)
                    Buffer.BlockCopy(image.Rgba, ((y0 + y) * image.Width + x0) * 4, pixels, y * w * 4, w * 4);
                var gpu = GpuTexture.FromPixels(new DecodedImage(w, h, pixels), texture.MipChain);
                gpu.SetSampling(texture.FilterMode, TextureWrapMode.Clamp);
                var rect = new Vector4(x0 / (float)image.Width, y0 / (float)image.Height, w / (float)image.Width, h / (float)image.Height);
                tiled._tiles.Add((new TileTexture(gpu), rect));
            }
        texture.Native = tiled;
        texture.Dirty = false;
        GpuResourceTracker.Track(texture, tiled);
        Log.Info($"Texture '{texture.Name}' ({image.Width}x{image.Height}) exceeds {maxSize} pixels; split into {cols}x{rows} tiles.");
    }

    public void Draw(Velto.Mesh mesh, Matrix4x4 model, Velto.Material material, int pass, in MaterialBinder.Matrices matrices)
    {
        var gpuMesh = GpuMesh.For(mesh);
        var extra = new Dictionary<int, object> { [TiledId] = 1f };
        foreach (var (tex, rect) in _tiles)
        {
            extra[TileRectId] = rect;
            if (!MaterialBinder.Bind(material, pass, model, matrices, tex, extra)) return;
            gpuMesh.Draw();
            MaterialBinder.Unbind();
        }
    }

    public void Dispose()
    {
        foreach (var (t, _) in _tiles) t.Gpu.Dispose();
        _tiles.Clear();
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
