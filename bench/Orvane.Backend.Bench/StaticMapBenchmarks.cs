using BenchmarkDotNet.Attributes;
using Orvane.Backend.Maps;

namespace Orvane.Backend.Bench;

[MemoryDiagnoser]
public class StaticMapBenchmarks
{
    VectorTileRenderer _renderer = null!;
    StaticMapRenderer _maps = null!;
    StaticMapRequest _request = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = Content.GameContent.Load(null);
        _renderer = new VectorTileRenderer(content.Map);
        _maps = new StaticMapRenderer(new TileCache(new VectorTileSource(_renderer), 4096));
        _request = new StaticMapRequest(content.Rules.Center.Latitude, content.Rules.Center.Longitude, 16, 640, 640, 2, MapType.Roadmap);
        _maps.ComposeAsync(_request).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _renderer.Dispose();

    /// <summary>Tiles cached; compose and encode a 1280x1280 PNG.</summary>
    [Benchmark]
    public byte[] ComposeWarm640Scale2() => _maps.ComposeAsync(_request).GetAwaiter().GetResult();

    [Benchmark]
    public object RenderOneTile512() => _renderer.Render(16, 54910, 28570, 2, MapPalette.Roadmap);
}
