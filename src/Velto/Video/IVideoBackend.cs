namespace Velto;

/// <summary>Decodes media for <see cref="VideoPlayer"/>. Calls come from the main thread and must never block it.</summary>
public interface IVideoBackend
{
    string Name { get; }

    /// <summary>Starts opening <paramref name="request"/>; failures arrive later as an error event of the session.</summary>
    IVideoSession Open(VideoOpenRequest request);
}

/// <param name="Location">A file path (absolute) or a URL with a scheme.</param>
/// <param name="Sound">Where the medium's own sound goes when not muted; null drops it.</param>
/// <param name="InStreamingAssets">Looked up in the streaming-assets folder: callers often try there first, so a missing file is no warning.</param>
public sealed record VideoOpenRequest(string Location, bool AutoPlay, bool Loop = false, bool Muted = true, IPcmOutput? Sound = null, bool InStreamingAssets = false);

/// <summary>One opened medium. Every member returns at once; the state is a snapshot the backend keeps current.</summary>
public interface IVideoSession : IDisposable
{
    void Play();
    void Pause();
    void Stop();
    void Seek(double seconds);
    void SetRate(float rate);

    /// <summary>Loudness of the medium's own sound (0 to 1, master volume included); muted sends none.</summary>
    void SetSound(float volume, bool muted) { }

    VideoSessionState State { get; }

    /// <summary>The next event the backend reported, in order.</summary>
    bool TryDequeueEvent(out VideoEventType type, out VideoErrorCode code);

    /// <summary>The newest decoded frame not taken yet, or null. Hand it back with <see cref="ReturnFrame"/>.</summary>
    VideoFrame? TakeFrame();
    void ReturnFrame(VideoFrame frame);
}

/// <summary>A snapshot of a session: times in seconds, duration below 0 while unknown.</summary>
public readonly record struct VideoSessionState(
    bool IsPlaying, bool IsPaused, bool IsFinished, double TimeSeconds, double DurationSeconds,
    VideoTimeRange Seekable, float Rate, int Width, int Height);

/// <summary>A planar YUV 4:2:0 picture, rows top first; pitches are multiples of 4 bytes.</summary>
public sealed class VideoFrame
{
    /// <param name="linesY">Rows allocated for the luma plane (at least <paramref name="height"/>; decoders may write padding rows).</param>
    public VideoFrame(int width, int height, int pitchY, int pitchC, bool bt709, int linesY = 0)
    {
        if (pitchY % 4 != 0 || pitchC % 4 != 0) throw new ArgumentException("Plane pitches must be multiples of 4.");
        Width = width; Height = height; PitchY = pitchY; PitchC = pitchC; Bt709 = bt709;
        ChromaHeight = (height + 1) / 2;
        LinesY = Math.Max(height, linesY);
        LinesC = (LinesY + 1) / 2;
        Y = GC.AllocateArray<byte>(pitchY * LinesY, pinned: true);
        U = GC.AllocateArray<byte>(pitchC * LinesC, pinned: true);
        V = GC.AllocateArray<byte>(pitchC * LinesC, pinned: true);
    }

    public int LinesY { get; }
    public int LinesC { get; }

    /// <summary>The picture shown; at most the size the buffers were made for (decoders may add padding rows).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Crops to the visible picture when the decoder's buffers are larger.</summary>
    public void SetVisibleSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = Math.Min(width, PitchY);
        Height = Math.Min(height, LinesY);
    }

    public int PitchY { get; }
    public int PitchC { get; }
    public int ChromaHeight { get; }
    /// <summary>BT.709 colours (HD); BT.601 otherwise.</summary>
    public bool Bt709 { get; }
    public byte[] Y { get; }
    public byte[] U { get; }
    public byte[] V { get; }
}
