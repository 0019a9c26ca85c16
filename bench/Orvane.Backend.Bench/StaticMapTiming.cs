/*
 * Times map images at four zoom levels, with one renderer and one tile cache for the whole run. At
 * each zoom the cold render must come first, because it fills the caches that the warm and
 * repeated timings depend on.
 */
using System.Diagnostics;
using Orvane.Backend.Maps;

namespace Orvane.Backend.Bench;

/// <summary>Render times of 640x640 scale-2 images: cold tiles, warm tiles with a new centre, and a repeated request.</summary>
static class StaticMapTiming
{
    public static async Task<int> RunAsync()
    {
        var content = Content.GameContent.Load(null);
        using var renderer = new VectorTileRenderer(content.Map);
        var maps = new StaticMapRenderer(new TileCache(new VectorTileSource(renderer), 4096));
        var (lat, lon) = (content.Rules.Center.Latitude, content.Rules.Center.Longitude);
        StaticMapRequest At(int zoom, double dx) => new(lat, lon + dx, zoom, 640, 640, 2, MapType.Roadmap);

        foreach (var zoom in new[] { 12, 14, 16, 18 })
        {
            var cold = Time(() => maps.RenderAsync(At(zoom, 0)));
            // Each step moves the centre by a ten-millionth of a degree, so the request is new
            // while the tiles stay practically the same. Of the 20 sorted times, index 10 is
            // printed as the median.
            var warm = Enumerable.Range(1, 20).Select(i => Time(() => maps.ComposeAsync(At(zoom, i * 1e-7)))).Order().ToArray();
            var cached = Enumerable.Range(0, 20).Select(_ => Time(() => maps.RenderAsync(At(zoom, 0)))).Order().ToArray();
            Console.WriteLine($"zoom {zoom}: cold {cold:0.0} ms, warm tiles median {warm[10]:0.0} ms (max {warm[^1]:0.0}), repeated median {cached[10]:0.00} ms");
        }
        return await Task.FromResult(0);
    }

    static double Time(Func<Task<byte[]>> f)
    {
        var t = Stopwatch.GetTimestamp();
        // Blocks until the image is done, so the calls run one after another and do not share the
        // processor.
        f().GetAwaiter().GetResult();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
}
