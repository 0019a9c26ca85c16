/*
 * Answers a map request with PNG bytes, from a small cache or freshly composed. RenderAsync looks
 * in the cache, waits for a turn if composing is limited, looks again, then has ComposeAsync build
 * the picture and Keep store it. ComposeAsync works out which tiles the picture touches, fetches
 * them together, passes them to Draw and then gives back the leases. Concurrent requests share
 * _images, which holds the bytes, and _order, which remembers the sequence for eviction.
 */
using System.Collections.Concurrent;
using SkiaSharp;

namespace Orvane.Backend.Maps;

/// <summary>Composes tiles into a PNG centred on the requested point.</summary>
/// <param name="composedAtOnce">Images composed at the same time, the others wait their turn (each holds its
/// tiles and a full picture); 0: no limit.</param>
public sealed class StaticMapRenderer(TileCache tiles, int imageCacheSize = MapEndpoints.ImageCacheSize, int composedAtOnce = 0)
{
    /// <summary>
    /// The key is a record compared by value, so a place name and its exact coordinates share one
    /// entry. The arrays are handed out uncopied and must not be modified.
    /// </summary>
    readonly ConcurrentDictionary<StaticMapRequest, byte[]> _images = new();
    readonly ConcurrentQueue<StaticMapRequest> _order = new();
    readonly SemaphoreSlim? _turns = composedAtOnce > 0 ? new SemaphoreSlim(composedAtOnce) : null;

    public async Task<byte[]> RenderAsync(StaticMapRequest r)
    {
        if (_images.TryGetValue(r, out var cached)) return cached;
        // Without a limit, equal requests arriving together may each compose the image; Keep
        // stores the first.
        if (_turns is null) return Keep(r, await ComposeAsync(r));
        await _turns.WaitAsync();
        try
        {
            // the same image may have been made while this one waited (kept before the turn was handed on)
            return _images.TryGetValue(r, out cached) ? cached : Keep(r, await ComposeAsync(r));
        }
        finally { _turns.Release(); }
    }

    /// <summary>
    /// Evicts the oldest stored image, not the least used. Only the caller whose TryAdd succeeds
    /// enqueues the key, which keeps the queue in step with the cache. With a size of 0 the image
    /// is dropped at once but still returned.
    /// </summary>
    byte[] Keep(StaticMapRequest r, byte[] png)
    {
        if (_images.TryAdd(r, png)) _order.Enqueue(r);
        while (_images.Count > imageCacheSize && _order.TryDequeue(out var old)) _images.TryRemove(old, out _);
        return png;
    }

    public async Task<byte[]> ComposeAsync(StaticMapRequest r)
    {
        var s = r.Scale;
        int width = r.Width * s, height = r.Height * s, tile = Mercator.TileSize * s;
        var world = Mercator.WorldSize(r.Zoom) * s;
        var (u, v) = Mercator.ToUnit(r.Latitude, r.Longitude);
        // Rounding to whole pixels lets tiles land on the pixel grid. At zoom 0, scale 1, centre
        // 0,0 and 640x640, the world is 256 wide and left is 128 - 320 = -192, so columns -1 to 1
        // are needed.
        var left = Math.Round(u * world - width / 2.0);
        var top = Math.Round(v * world - height / 2.0);
        var count = 1L << r.Zoom;

        var jobs = new List<(long Tx, long Ty, Task<TileLease> Tile)>();
        for (var ty = (long)Math.Floor(top / tile); ty <= (long)Math.Floor((top + height - 1) / tile); ty++)
        {
            // Nothing exists north or south of the square world; the background shows there.
            if (ty < 0 || ty >= count) continue;
            for (var tx = (long)Math.Floor(left / tile); tx <= (long)Math.Floor((left + width - 1) / tile); tx++)
            {
                // Columns repeat around the globe. The remainder keeps its sign in C#, hence the
                // added count: at zoom 2, tx -1 gives (-1 + 4) % 4 = 3. The job keeps the
                // unwrapped tx for its place in the picture.
                var wrapped = (int)(((tx % count) + count) % count);
                jobs.Add((tx, ty, tiles.GetAsync(r.Zoom, wrapped, (int)ty, s, r.Type)));
            }
        }
        try
        {
            await Task.WhenAll(jobs.Select(j => j.Tile));
            return Draw(jobs, width, height, tile, left, top, MapPalette.For(tiles.Source.Styled ? r.Type : MapType.Roadmap));
        }
        finally
        {
            // Runs after Draw, which still needs the images. WhenAll ends only when every fetch
            // has, so leases that arrived are released even if another tile failed.
            foreach (var j in jobs)
                if (j.Tile.IsCompletedSuccessfully) j.Tile.Result.Dispose();
        }
    }

    static byte[] Draw(List<(long Tx, long Ty, Task<TileLease> Tile)> jobs, int width, int height, int tile, double left, double top, MapPalette palette)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(palette.Background);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        foreach (var (tx, ty, task) in jobs)
        {
            var image = task.Result.Image;
            // A tile without an image leaves the background visible.
            if (image is null) continue;
            var dest = SKRect.Create((float)(tx * tile - left), (float)(ty * tile - top), tile, tile);
            canvas.DrawImage(image, dest, sampling);
        }
        canvas.Flush();
        using var snapshot = surface.Snapshot();
        using var pixmap = snapshot.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 3)) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
