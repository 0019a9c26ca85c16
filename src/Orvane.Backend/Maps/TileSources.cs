/*
 * Supplies square map images from three interchangeable sources (drawn vector content, an MBTiles
 * database, an HTTP tile server) and shares them through TileCache. A request enters
 * TileCache.GetAsync, which finds or starts the fetch for its key, counts the caller as a user and
 * returns a TileLease. Disposing the lease gives that use back, and an evicted image is disposed
 * once its user count is zero. A null image means that the source has no such tile, while
 * TileSourceError means that getting it failed.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SkiaSharp;

namespace Orvane.Backend.Maps;

/// <summary>A tile could not be fetched (as opposed to a tile that does not exist).</summary>
public sealed class TileSourceError(string message) : Exception(message);

/// <summary>Square tiles in Google numbering (x east, y south from the north-west corner).</summary>
public interface ITileSource
{
    /// <summary>Whether the map type changes the tiles.</summary>
    bool Styled { get; }

    /// <summary>The tile, or null where the source has none.</summary>
    Task<SKImage?> GetTileAsync(int zoom, int x, int y, int scale, MapType type, CancellationToken ct);
}

/// <summary>Tiles drawn from the event ground's vector content, cached.</summary>
public sealed class VectorTileSource(VectorTileRenderer renderer) : ITileSource
{
    public bool Styled => true;

    /// <summary>
    /// Drawing is synchronous work, so it runs on the thread pool, and the token can only stop a
    /// render that has not started. Each call draws anew and gives a non-null image; keeping the
    /// result is TileCache's job.
    /// </summary>
    public Task<SKImage?> GetTileAsync(int zoom, int x, int y, int scale, MapType type, CancellationToken ct) =>
        Task.Run<SKImage?>(() => renderer.Render(zoom, x, y, scale, MapPalette.For(type)), ct);
}

/// <summary>Raster PNG tiles of an MBTiles file (TMS rows); past its deepest level, parent tiles are enlarged.</summary>
public sealed class MbTilesSource : ITileSource
{
    /// <summary>
    /// Six levels up, a tile covers 1/64 of its parent's width and height, so a 256-pixel parent
    /// has only 4 by 4 pixels left to enlarge.
    /// </summary>
    public const int MaxOverzoom = 6;

    readonly string _path;
    readonly string _connectionString;

    public MbTilesSource(string path)
    {
        if (!File.Exists(path)) throw new Content.ContentError($"MBTiles file missing: {path}");
        _path = path;
        // Read-only mode keeps SQLite from creating or changing the file, and pooling makes it
        // cheap for Read to open a connection per tile.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = true }.ToString();
        try
        {
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            // sqlite_master lists views as well as tables, so a file that offers "tiles" as a view
            // passes too.
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'tiles';";
            if (Convert.ToInt32(cmd.ExecuteScalar()) == 0) throw new Content.ContentError($"{path} has no tiles table");
        }
        catch (SqliteException e)
        {
            throw new Content.ContentError($"{path} is not a readable MBTiles file: {e.Message}");
        }
    }

    public bool Styled => false;

    /// <summary>
    /// Scale and type have no effect here, since the stored pictures exist in one size and style.
    /// </summary>
    public Task<SKImage?> GetTileAsync(int zoom, int x, int y, int scale, MapType type, CancellationToken ct) => Task.Run(() =>
    {
        try
        {
            return Read(zoom, x, y);
        }
        catch (SqliteException e)
        {
            throw new TileSourceError($"{_path}, tile {zoom}/{x}/{y}: {e.Message}");
        }
    }, ct);

    SKImage? Read(int zoom, int x, int y)
    {
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        // Climbs from the wanted tile to its ancestors until a row is found, halving both
        // coordinates at each level. The Min keeps z from going below 0.
        for (var up = 0; up <= Math.Min(MaxOverzoom, zoom); up++)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y;";
            int z = zoom - up, px = x >> up, py = y >> up;
            cmd.Parameters.AddWithValue("$z", z);
            cmd.Parameters.AddWithValue("$x", px);
            // MBTiles rows count from the south, so the row is flipped within its level: at z = 3,
            // py = 2 becomes 8 - 1 - 2 = 5.
            cmd.Parameters.AddWithValue("$y", (1L << z) - 1 - py);
            if (cmd.ExecuteScalar() is not byte[] data) continue;
            var image = SKImage.FromEncodedData(data);
            // An exact hit goes out as stored. Data that does not decode ends the search with
            // null; no higher parent is tried.
            if (image is null || up == 0) return image;
            // The offset inside the parent is what the shift dropped: x = 13 with up = 2 gives px
            // = 3 and dx = 13 - 12 = 1, the second of four columns. The parent is disposed once
            // its part is copied.
            using (image) return Enlarge(image, up, x - (px << up), y - (py << up));
        }
        return null;
    }

    /// <summary>The part (<paramref name="dx"/>, <paramref name="dy"/>) of a tile split 2^<paramref name="up"/> ways, at full tile size.</summary>
    static SKImage Enlarge(SKImage parent, int up, int dx, int dy)
    {
        // A 256-pixel parent with up = 2 has parts of 64 pixels, so dx = 1 starts at pixel 64.
        var part = (float)parent.Width / (1 << up);
        using var surface = SKSurface.Create(new SKImageInfo(parent.Width, parent.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.DrawImage(parent, SKRect.Create(dx * part, dy * part, part, part),
            SKRect.Create(0, 0, parent.Width, parent.Height), new SKSamplingOptions(SKFilterMode.Linear));
        return surface.Snapshot();
    }
}

/// <summary>Raster tiles from an XYZ URL template with {z}, {x} and {y}.</summary>
public sealed class XyzTileSource : ITileSource
{
    readonly string _template;
    readonly HttpClient _http;

    public XyzTileSource(string template, HttpClient http)
    {
        // The placeholders are filled with zeros before the address is parsed, so a bad template
        // fails at construction and not at the first tile.
        if (!template.Contains("{z}") || !template.Contains("{x}") || !template.Contains("{y}")
            || !Uri.TryCreate(Url(template, 0, 0, 0), UriKind.Absolute, out var sample) || sample.Scheme is not ("http" or "https"))
            throw new Content.ContentError($"tile URL template \"{template}\" must be an absolute http or https address with {{z}}, {{x}} and {{y}}");
        _template = template;
        _http = http;
    }

    public bool Styled => false;

    static string Url(string template, int zoom, int x, int y) =>
        template.Replace("{z}", zoom.ToString(CultureInfo.InvariantCulture)).Replace("{x}", x.ToString(CultureInfo.InvariantCulture))
            .Replace("{y}", y.ToString(CultureInfo.InvariantCulture));

    public async Task<SKImage?> GetTileAsync(int zoom, int x, int y, int scale, MapType type, CancellationToken ct)
    {
        HttpResponseMessage res;
        try
        {
            res = await _http.GetAsync(Url(_template, zoom, x, y), ct);
        }
        catch (HttpRequestException e)
        {
            throw new TileSourceError($"tile {zoom}/{x}/{y}: {e.Message}");
        }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a TaskCanceledException as well; the filter
            // lets a cancellation asked for by the caller pass through unchanged.
            throw new TileSourceError($"tile {zoom}/{x}/{y}: no answer within {_http.Timeout.TotalSeconds:0.#} s");
        }
        using (res)
        {
            // Only a 404 counts as "no such tile" and becomes a null that TileCache keeps. Other
            // failures throw, so the next request asks the server again.
            if (res.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
            if (!res.IsSuccessStatusCode) throw new TileSourceError($"tile {zoom}/{x}/{y}: HTTP {(int)res.StatusCode}");
            var bytes = await res.Content.ReadAsByteArrayAsync(ct);
            return SKImage.FromEncodedData(bytes) ?? throw new TileSourceError($"tile {zoom}/{x}/{y}: not an image");
        }
    }
}

/// <summary>A tile in use by one composition; disposing it hands the tile back to the cache.</summary>
public sealed class TileLease(SKImage? image, Action release) : IDisposable
{
    /// <summary>
    /// Set by the first Dispose, so a second one cannot lower the entry's user count twice.
    /// </summary>
    int _released;
    public SKImage? Image => image;
    public void Dispose() { if (Interlocked.Exchange(ref _released, 1) == 0) release(); }
}

/// <summary>
/// Keeps recently used tiles; one fetch per tile even under concurrent requests. An evicted tile's
/// native memory is freed as soon as the last composition drawing it lets go.
/// </summary>
public sealed class TileCache(ITileSource source, int capacity)
{
    readonly record struct Key(int Zoom, int X, int Y, int Scale, MapType Type);

    sealed class Entry(Task<SKImage?> fetch)
    {
        readonly Lock _gate = new();
        /// <summary>
        /// Callers between TryAcquire and Release. It changes only under _gate, together with
        /// _evicted, so the last release and an eviction cannot miss each other.
        /// </summary>
        int _users;
        bool _evicted;
        public Task<SKImage?> Fetch => fetch;

        public bool TryAcquire()
        {
            lock (_gate)
            {
                // Refusing new users after eviction means the count can reach zero only once more,
                // so the image is freed once.
                if (_evicted) return false;
                _users++;
                return true;
            }
        }

        public void Release()
        {
            lock (_gate)
                if (--_users == 0 && _evicted) FreeWhenDone();
        }

        public void Evict()
        {
            lock (_gate)
            {
                _evicted = true;
                if (_users == 0) FreeWhenDone();
            }
        }

        /// <summary>
        /// An entry can be evicted while its fetch still runs, so the disposal waits for the task.
        /// The success test comes first because Result would throw for a failed one.
        /// </summary>
        void FreeWhenDone() => fetch.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
    }

    readonly ConcurrentDictionary<Key, Lazy<Entry>> _tiles = new();
    /// <summary>
    /// Keys in the order they were added. A cache hit does not move its key, so eviction goes by
    /// age of entry and not by last use.
    /// </summary>
    readonly ConcurrentQueue<Key> _order = new();

    public ITileSource Source => source;
    public int Count => _tiles.Count;

    public async Task<TileLease> GetAsync(int zoom, int x, int y, int scale, MapType type)
    {
        // A source that ignores the map type gets one fixed type in the key, so all types share
        // one entry.
        var key = new Key(zoom, x, y, scale, source.Styled ? type : MapType.Roadmap);
        Entry entry;
        while (true)
        {
            // GetOrAdd may run its factory in several racing threads but stores one result. The
            // fetch starts only at lazy.Value, so the Lazy objects that lose the race never fetch.
            // The fetch gets no caller's token because others may be waiting for it.
            var lazy = _tiles.GetOrAdd(key, k =>
            {
                _order.Enqueue(k);
                return new Lazy<Entry>(() => new Entry(source.GetTileAsync(k.Zoom, k.X, k.Y, k.Scale, k.Type, CancellationToken.None)));
            });
            entry = lazy.Value;
            if (entry.TryAcquire()) break;
            // The entry was evicted between lookup and acquire. Removing the exact pair leaves a
            // newer entry under the same key alone, and the loop then looks up again.
            _tiles.TryRemove(new KeyValuePair<Key, Lazy<Entry>>(key, lazy));
        }
        // Runs after this caller has acquired its entry, so even if that entry is the one evicted,
        // its image lives until the lease is disposed.
        while (_tiles.Count > capacity && _order.TryDequeue(out var old))
            if (_tiles.TryRemove(old, out var gone)) gone.Value.Evict();
        try
        {
            // Callers of one key await the same task. Null is a successful result, so a missing
            // tile stays cached like any other.
            var image = await entry.Fetch;
            return new TileLease(image, entry.Release);
        }
        catch
        {
            // failed fetches are not kept, so the next request tries again
            foreach (var (k, v) in _tiles)
                if (v.IsValueCreated && ReferenceEquals(v.Value, entry) && _tiles.TryRemove(k, out _)) break;
            // No lease exists to give this use back, so the count taken by TryAcquire is returned
            // here.
            entry.Release();
            throw;
        }
    }
}
