/*
 * Measures a whole map image composed from cached tiles and, separately, the drawing of a single
 * tile. Setup builds the renderer and request that both benchmarks share, and Cleanup disposes the
 * renderer.
 */
using BenchmarkDotNet.Attributes;
using Orvane.Backend.Maps;

namespace Orvane.Backend.Bench;

[MemoryDiagnoser]
public class StaticMapBenchmarks
{
    VectorTileRenderer _renderer = null!;
    StaticMapRenderer _maps = null!;
    StaticMapRequest _request = null!;
    int _tileX, _tileY;

    [GlobalSetup]
    public void Setup()
    {
        var content = Content.GameContent.Load(null);
        _renderer = new VectorTileRenderer(content.Map);
        _maps = new StaticMapRenderer(new TileCache(new VectorTileSource(_renderer), 4096));
        _request = new StaticMapRequest(content.Rules.Center.Latitude, content.Rules.Center.Longitude, 16, 640, 640, 2, MapType.Roadmap);
        // Composes once so that the tiles are in the cache before the warm benchmark is timed.
        _maps.ComposeAsync(_request).GetAwaiter().GetResult();
        // Zoom 16 has 65536 tiles along each axis, so a unit coordinate of 0.5 falls in tile
        // 32768.
        var (u, v) = Mercator.ToUnit(_request.Latitude, _request.Longitude);
        (_tileX, _tileY) = ((int)(u * 65536), (int)(v * 65536));
    }

    [GlobalCleanup]
    public void Cleanup() => _renderer.Dispose();

    /// <summary>Tiles cached; compose and encode a 1280x1280 PNG.</summary>
    [Benchmark]
    public byte[] ComposeWarm640Scale2() => _maps.ComposeAsync(_request).GetAwaiter().GetResult();

    /// <summary>The zoom-16 tile at the ground's centre, drawn at scale 2.</summary>
    [Benchmark]
    public object RenderCentreTile512() => _renderer.Render(16, _tileX, _tileY, 2, MapPalette.Roadmap);
}
