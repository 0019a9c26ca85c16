namespace Velto;

/// <summary>
/// Reads and decodes an image file on a worker thread ahead of its use, as soon as a caller knows it will be
/// shown (a viewer's first photo, known from the command line before the window is open): the decode then runs
/// alongside start-up instead of after it. <see cref="ReadAllBytes"/> hands out the file's bytes, and
/// <see cref="Texture2D.LoadImage(byte[], bool)"/> given those very bytes takes the decoded pixels instead of
/// decoding again. Each prefetch is used once.
/// </summary>
public static class ImagePrefetch
{
    sealed record Entry(string Path, long Length, DateTime Written, Task<byte[]?> Bytes, Task<object?> Pixels);

    static readonly object Gate = new();
    static readonly Dictionary<string, Entry> s_byPath = new();
    static readonly List<(byte[] Bytes, Task<object?> Pixels)> s_byBytes = new();

    /// <summary>
    /// The decoder of the window's graphics (faster than the managed one); set by a graphics backend before any
    /// prefetch, called on a worker thread. Rows bottom-up like <see cref="DecodedImage"/>.
    /// </summary>
    public static Func<byte[], DecodedImage> Decoder { get; set; } = data => ImageCodec.Decode(data);

    /// <summary>
    /// Used instead of <see cref="Decoder"/> when set (by a graphics backend that uploads while it decodes): starts
    /// decoding on a worker of its own and returns at once; the backend's
    /// <see cref="IGraphicsBackend.LoadImageUnread"/> takes the rows as they come, so the whole picture need not
    /// wait on the CPU for its upload.
    /// </summary>
    public static Func<byte[], IDisposable>? StreamDecoder { get; set; }

    /// <summary>Starts reading and decoding <paramref name="path"/>; a missing or unreadable file is left to the later load to report.</summary>
    public static void Start(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (!info.Exists) return;
        lock (Gate)
        {
            if (s_byPath.ContainsKey(full)) return;
            var bytes = Task.Run(() => { try { return File.ReadAllBytes(full); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } });
            var pixels = bytes.ContinueWith(t =>
            {
                if (t.Result is not { } data) return null;
                try { return StreamDecoder is { } stream ? stream(data) : (object)Decoder(data); }
                catch (Exception e) when (e is ImageDecodeException or InvalidOperationException or ArgumentException) { return null; }
            }, TaskScheduler.Default);
            s_byPath[full] = new Entry(full, info.Length, info.LastWriteTimeUtc, bytes, pixels);
        }
    }

    /// <summary>The file's bytes: those of its prefetch when one was started and the file has not changed since, else read now.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        Entry? entry;
        lock (Gate)
        {
            if (s_byPath.Remove(full, out entry) && entry.Bytes.Result is { } data && Unchanged(entry))
            {
                s_byBytes.Add((data, entry.Pixels));
                return data;
            }
        }
        return File.ReadAllBytes(full);
    }

    /// <summary>
    /// What was prefetched for exactly these bytes, or null: the decoded pixels (waiting for the decode to end) or the
    /// stream decoder's running decode, which the caller then owns.
    /// </summary>
    internal static object? TakeDecoded(byte[] data)
    {
        Task<object?>? pixels = null;
        lock (Gate)
        {
            int i = s_byBytes.FindIndex(e => ReferenceEquals(e.Bytes, data));
            if (i < 0) return null;
            pixels = s_byBytes[i].Pixels;
            s_byBytes.RemoveAt(i);
        }
        return pixels.Result;
    }

    static bool Unchanged(Entry e)
    {
        var now = new FileInfo(e.Path);
        return now.Exists && now.Length == e.Length && now.LastWriteTimeUtc == e.Written;
    }
}
