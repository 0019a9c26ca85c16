/*
 * Checks the renderer's limit on images composed at once and its reuse of an image finished while
 * an equal request waited. A fake tile source holds fetches at a gate, so a test starts its
 * renders, opens the gate and then awaits them. The number of distinct zooms held there stands for
 * the number of images in progress, so concurrent renders need different zooms to be counted.
 */
using Orvane.Backend.Maps;
using SkiaSharp;

namespace Orvane.Backend.Tests;

public sealed class StaticMapTurnsTests
{
    /// <summary>Tiles that arrive only when the test lets them; counts the images being composed at once.</summary>
    sealed class GatedSource : ITileSource
    {
        readonly object _gate = new();
        /// <summary>
        /// A set rather than a counter, so several tiles of one image count once.
        /// </summary>
        readonly HashSet<int> _zooms = [];
        /// <summary>
        /// Without asynchronous continuations, SetResult could run the held fetches inline on the
        /// test's thread.
        /// </summary>
        public readonly TaskCompletionSource Open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int MostZoomsAtOnce, Fetches;
        public bool Styled => false;

        public async Task<SKImage?> GetTileAsync(int zoom, int x, int y, int scale, MapType type, CancellationToken ct)
        {
            lock (_gate)
            {
                Fetches++;
                _zooms.Add(zoom);
                MostZoomsAtOnce = Math.Max(MostZoomsAtOnce, _zooms.Count);
            }
            await Open.Task;
            lock (_gate) _zooms.Remove(zoom);
            using var bmp = new SKBitmap(256, 256);
            return SKImage.FromBitmap(bmp);
        }
    }

    static StaticMapRequest At(int zoom) => new(24.662, 121.735, zoom, 64, 64, 1, MapType.Roadmap);

    /// <summary>
    /// A limit of 0 is expected to let all three renders run together.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 3)]
    public async Task Images_are_composed_at_most_so_many_at_once(int composedAtOnce, int expected)
    {
        var source = new GatedSource();
        var maps = new StaticMapRenderer(new TileCache(source, 64), composedAtOnce: composedAtOnce);
        // a render asks for its tiles before it first waits, so every render allowed to start has asked now
        var renders = new[] { 14, 15, 16 }.Select(z => maps.RenderAsync(At(z))).ToArray();
        source.Open.SetResult();
        var pngs = await Task.WhenAll(renders).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(pngs, p => Assert.NotEmpty(p));
        Assert.Equal(expected, source.MostZoomsAtOnce);
    }

    [Fact]
    public async Task A_request_that_waited_for_its_turn_takes_the_image_made_meanwhile()
    {
        var source = new GatedSource();
        var maps = new StaticMapRenderer(new TileCache(source, 0), composedAtOnce: 1);
        var first = maps.RenderAsync(At(15));
        var same = maps.RenderAsync(At(15));
        // Read while the gate is shut: the first render has asked for its tiles and the second is
        // still waiting its turn.
        int fetchesForOne = source.Fetches;
        source.Open.SetResult();
        var (a, b) = (await first.WaitAsync(TimeSpan.FromSeconds(30)), await same.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Same(a, b);
        Assert.Equal(fetchesForOne, source.Fetches);
    }
}
