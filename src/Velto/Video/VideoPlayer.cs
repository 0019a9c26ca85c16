namespace Velto;

/// <summary>
/// Plays one medium at a time through the engine's <see cref="IVideoBackend"/>. Frames reach <see cref="Texture"/>
/// and events reach <see cref="Events"/> on the main thread, before the frame's updates. Nothing here waits for
/// the decoder: opening, stopping and closing run in the backend's own threads.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoControl, IVideoInfo
{
    /// <summary>Opened at start-up when <see cref="AutoOpen"/> and not empty.</summary>
    public string MediaPath = "";
    public VideoPathType MediaPathType = VideoPathType.RelativeToStreamingAssetsFolder;
    public bool AutoOpen = true;
    public bool AutoStart = true;
    public bool Loop;
    /// <summary>
    /// Sound of the video itself, off by default (a separate audio source plays sound tracks). Read at each open:
    /// a medium opened muted is decoded without sound; one opened with sound can be muted and unmuted while it plays.
    /// </summary>
    public bool Muted { get; set; } = true;

    /// <summary>Loudness of the video's own sound, 0 to 1, on top of <see cref="Audio.Volume"/>.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); }

    Engine? _engine;
    IVideoSession? _session;
    YuvFrameConverter? _converter;
    bool _subscribed, _paused;
    long _framesShown;
    float _rate = 1;
    double _seekTarget = -1;
    float _volume = 1, _sentVolume = -1;
    bool _sentMuted;

    /// <summary>Event kind and error code of every report, in order.</summary>
    public event VideoEventHandler? Events;

    /// <summary>Playback control; null until a medium has been opened.</summary>
    public IVideoControl? Control => _session is null ? null : this;

    /// <summary>Media information; null until the duration is known.</summary>
    public IVideoInfo? Info => _session is not null && _session.State.DurationSeconds >= 0 ? this : null;

    /// <summary>The latest frame as an RGBA render texture; null before the first frame.</summary>
    public Texture? Texture => _converter?.Output;

    /// <summary>The full location last opened (streaming-assets paths resolved).</summary>
    public string? OpenedLocation { get; private set; }

    public string BackendName => (_engine is null ? Video.Backend : Video.BackendFor(_engine)).Name;

    protected override void Awake()
    {
        _engine = GameObject.Engine;
    }

    protected override void OnEnable()
    {
        if (_subscribed || _engine is null) return;
        _engine.BeforeFrame += Pump;
        _subscribed = true;
    }

    protected override void Start()
    {
        if (AutoOpen && _session is null && MediaPath.Length > 0) OpenMedia(MediaPathType, MediaPath, AutoStart);
    }

    protected override void OnDisable()
    {
        if (!_subscribed || _engine is null) return;
        _engine.BeforeFrame -= Pump;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        CloseMedia();
        _converter?.Dispose();
        _converter = null;
    }

    /// <summary>Where a path of that kind points: the streaming-assets folder joined as text, so an absolute path there stays wrong.</summary>
    public static string ResolveLocation(VideoPathType pathType, string path)
    {
        if (pathType == VideoPathType.RelativeToStreamingAssetsFolder)
            return Video.StreamingAssetsPath.TrimEnd('/') + "/" + path.TrimStart('/');
        if (path.Contains("://", StringComparison.Ordinal)) return path;
        return path.Length == 0 ? path : Path.GetFullPath(path);
    }

    /// <summary>Closes the current medium and starts opening another; the outcome arrives as events. True when the request was made.</summary>
    public bool OpenMedia(VideoPathType pathType, string path, bool autoPlay = true)
    {
        CloseMedia();
        MediaPathType = pathType;
        MediaPath = path ?? "";
        OpenedLocation = ResolveLocation(pathType, MediaPath);
        var backend = _engine is null ? Video.Backend : Video.BackendFor(_engine);
        Log.Info($"Video: opening {OpenedLocation} ({pathType}, {(autoPlay ? "auto-play" : "paused")})");
        var sound = Muted ? null : _engine is null ? PcmOutput.Current : PcmOutput.For(_engine);
        _session = backend.Open(new VideoOpenRequest(OpenedLocation, autoPlay, Loop, Muted, sound, pathType == VideoPathType.RelativeToStreamingAssetsFolder));
        _sentVolume = -1;
        SendSound(_session);
        _paused = !autoPlay;
        _framesShown = 0;
        _seekTarget = -1;
        if (_rate != 1) _session.SetRate(_rate);
        return true;
    }

    /// <summary>Stops and releases the medium (in the background); the last frame stays in <see cref="Texture"/>.</summary>
    public void CloseMedia()
    {
        var s = _session;
        if (s is null) return;
        _session = null;
        s.Dispose();
    }

    void Pump()
    {
        var s = _session;
        if (s is null) return;
        SendSound(s);
        if (s.TakeFrame() is { } frame)
        {
            try
            {
                _converter ??= new YuvFrameConverter();
                _converter.Convert(frame);
                _framesShown++;
            }
            finally { s.ReturnFrame(frame); }
        }
        while (_session == s && s.TryDequeueEvent(out var type, out var code))
        {
            if (type == VideoEventType.FinishedSeeking) _seekTarget = -1;
            Raise(type, code);
        }
    }

    void SendSound(IVideoSession s)
    {
        float master = (_engine is null ? EngineLocal<AudioState>.Current : EngineLocal<AudioState>.For(_engine)).Volume;
        float v = _volume * master;
        if (v == _sentVolume && Muted == _sentMuted) return;
        _sentVolume = v;
        _sentMuted = Muted;
        s.SetSound(v, Muted);
    }

    void Raise(VideoEventType type, VideoErrorCode code)
    {
        var handlers = Events;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((VideoEventHandler)h)(this, type, code); }
            catch (Exception e) { Log.Exception(e, $"Video event {type} handler"); }
        }
    }

    // ---- IVideoControl ----

    VideoSessionState State => _session?.State ?? default;

    public bool IsPlaying => _session is not null && !_paused && State.IsPlaying;
    public bool IsPaused => _session is not null && State.IsPaused;
    public bool IsFinished => _session is not null && State.IsFinished;

    public void Play()
    {
        _paused = false;
        _session?.Play();
    }

    public void Pause()
    {
        _paused = true;
        _session?.Pause();
    }

    public void Stop() => _session?.Stop();

    public void Rewind(bool pause)
    {
        if (_session is null) return;
        Seek(0);
        if (pause) Pause(); else if (!State.IsPlaying) Play();
    }

    public void Seek(double seconds)
    {
        if (_session is null) return;
        _seekTarget = Math.Max(0, seconds);
        _session.Seek(_seekTarget);
    }

    /// <summary>The playback position; while a seek is under way, its target.</summary>
    public double CurrentTimeSeconds => _session is null ? 0 : _seekTarget >= 0 ? _seekTarget : State.TimeSeconds;

    public VideoTimeRange SeekableRange => State.Seekable;

    public float PlaybackRate
    {
        get => _rate;
        set
        {
            if (value <= 0 || float.IsNaN(value) || value == _rate) return;
            _rate = value;
            _session?.SetRate(value);
        }
    }

    // ---- IVideoInfo ----

    public double DurationSeconds => Math.Max(0, State.DurationSeconds);
    public int VideoWidth => State.Width;
    public int VideoHeight => State.Height;
    public long FramesShown => _framesShown;

    /// <summary>True when the last request was to pause (state the backend may not have reached yet).</summary>
    internal bool PauseRequested => _paused;
}
