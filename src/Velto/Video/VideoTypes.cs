namespace Velto;

/// <summary>How a video path is read: as given (file path or URL), or inside the app's streaming-assets folder.</summary>
public enum VideoPathType
{
    AbsolutePathOrUrl = 0,
    RelativeToStreamingAssetsFolder = 1,
}

/// <summary>What a video player reports. The numbers are stable: scenes and logs name them.</summary>
public enum VideoEventType
{
    MetaDataReady = 0,
    ReadyToPlay = 1,
    Started = 2,
    FirstFrameReady = 3,
    FinishedPlaying = 4,
    Closing = 5,
    Error = 6,
    Stalled = 7,
    Unstalled = 8,
    ResolutionChanged = 9,
    StartedSeeking = 10,
    FinishedSeeking = 11,
    StartedBuffering = 12,
    FinishedBuffering = 13,
}

/// <summary>Why a video failed: before any frame (load) or after frames were shown (decode).</summary>
public enum VideoErrorCode
{
    None = 0,
    LoadFailed = 100,
    DecodeFailed = 200,
}

/// <summary>Listener of a player's events, called on the main thread.</summary>
public delegate void VideoEventHandler(VideoPlayer player, VideoEventType eventType, VideoErrorCode errorCode);

/// <summary>A span of media time in seconds.</summary>
public readonly record struct VideoTimeRange(double StartSeconds, double DurationSeconds)
{
    public double EndSeconds => StartSeconds + DurationSeconds;
}

/// <summary>Playback control of an opened medium.</summary>
public interface IVideoControl
{
    bool IsPlaying { get; }
    bool IsPaused { get; }
    bool IsFinished { get; }
    void Play();
    void Pause();
    void Stop();
    /// <summary>Back to the start; paused afterwards when <paramref name="pause"/>.</summary>
    void Rewind(bool pause);
    void Seek(double seconds);
    double CurrentTimeSeconds { get; }
    VideoTimeRange SeekableRange { get; }
    float PlaybackRate { get; set; }
}

/// <summary>What is known about an opened medium.</summary>
public interface IVideoInfo
{
    double DurationSeconds { get; }
    int VideoWidth { get; }
    int VideoHeight { get; }
    /// <summary>Frames that reached the player's texture.</summary>
    long FramesShown { get; }
}
