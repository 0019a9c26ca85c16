/*
 * Checks how the tile cache shares, frees and forgets images, using a source that counts its
 * fetches and can be told to fail. The cache hands out leases, and an image must live as long as a
 * lease on it is open, even after eviction.
 */
using Orvane.Backend.Maps;
using SkiaSharp;

namespace Orvane.Backend.Tests;

public sealed class TileCacheTests
{
    sealed class CountingSource : ITileSource
    {
        public int Fetches;
        public bool Fail;
        public bool Styled => false;

        public async Task<SKImage?> GetTileAsync(int zoom, int x, int y, int scale, MapType type, CancellationToken ct)
        {
            Interlocked.Increment(ref Fetches);
            // The delay keeps the first fetch running while the other requests arrive, so they
            // have to join it.
            await Task.Delay(20, ct);
            if (Fail) throw new TileSourceError("down");
            // Each fetch makes a new image, so identical references prove a shared fetch.
            using var bmp = new SKBitmap(4, 4);
            return SKImage.FromBitmap(bmp);
        }
    }

    [Fact]
    public async Task Concurrent_requests_share_one_fetch()
    {
        var source = new CountingSource();
        var cache = new TileCache(source, 8);
        var leases = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => cache.GetAsync(3, 1, 2, 1, MapType.Roadmap)));
        Assert.Equal(1, source.Fetches);
        Assert.All(leases, l => Assert.Same(leases[0].Image, l.Image));
        foreach (var l in leases) l.Dispose();
    }

    [Fact]
    public async Task Evicted_tiles_are_freed_only_after_their_last_user()
    {
        var cache = new TileCache(new CountingSource(), 1);
        var held = await cache.GetAsync(1, 0, 0, 1, MapType.Roadmap);
        var dropped = await cache.GetAsync(1, 1, 0, 1, MapType.Roadmap);   // evicts the first
        var image = held.Image!;
        Assert.NotEqual(IntPtr.Zero, image.Handle);
        held.Dispose();
        // Freeing may come shortly after the last lease ends, so this polls for about two seconds.
        // SkiaSharp sets Handle to zero on disposal.
        for (var i = 0; i < 200 && image.Handle != IntPtr.Zero; i++) await Task.Delay(10);
        Assert.Equal(IntPtr.Zero, image.Handle);
        Assert.NotEqual(IntPtr.Zero, dropped.Image!.Handle);
        dropped.Dispose();
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public async Task Failed_fetches_are_not_kept()
    {
        var source = new CountingSource { Fail = true };
        var cache = new TileCache(source, 8);
        await Assert.ThrowsAsync<TileSourceError>(() => cache.GetAsync(2, 1, 1, 1, MapType.Roadmap));
        source.Fail = false;
        using var lease = await cache.GetAsync(2, 1, 1, 1, MapType.Roadmap);
        Assert.NotNull(lease.Image);
        // One failed fetch and one good one for the same key: a remembered failure would have
        // stopped the second.
        Assert.Equal(2, source.Fetches);
    }
}
