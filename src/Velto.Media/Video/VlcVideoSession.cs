using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Velto.Media;

/// <summary>
/// One medium in libvlc. Every libvlc call runs on this session's own worker thread (libvlc may block there for
/// seconds when opening a URL or stopping); the main thread only posts commands and reads a snapshot. Errors
/// before the first frame, and an end without any frame, are "load failed"; errors after frames are "decode failed".
/// </summary>
internal sealed class VlcVideoSession : IVideoSession
{
    /// <summary>
    /// Longest wait for a command, and so also the pace at which an idle session releases sound and
    /// renews its snapshot.
    /// </summary>
    const int PollMilliseconds = 10;
    readonly VideoOpenRequest _request;
    readonly BlockingCollection<Action> _commands = new();
    readonly ConcurrentQueue<(VideoEventType, VideoErrorCode)> _events = new();
    readonly VlcFramePool _frames = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly Thread _worker;
    readonly VlcAudioFeed? _audio;
    volatile bool _disposed;

    // libvlc's callbacks, kept alive for as long as the player may call them.
    readonly MediaPlayer.LibVLCVideoFormatCb _format;
    readonly MediaPlayer.LibVLCVideoCleanupCb _cleanup;
    readonly MediaPlayer.LibVLCVideoLockCb _lock;
    readonly MediaPlayer.LibVLCVideoDisplayCb _display;

    MediaPlayer? _player;
    LibVLCSharp.Shared.Media? _media;
    long _framesDisplayed;
    bool _pauseAtFirstFrame, _rewindWhenPaused, _pauseAsked;
    long _rewindFromMillis = -1;
    const long RewindAfterMillis = 100;
    bool _ended, _failed, _playingReported, _lengthReported;
    double _seekTarget = -1;
    long _seekFrames, _seekFromMillis;
    double _seekIssuedAt;
    /// <summary>A seek libvlc never confirms is reported finished after this long (a hang guard, not a timing).</summary>
    const double SeekPatienceSeconds = 15;
    const int SizeWaitFrames = 30;
    const double SizeWaitSeconds = 5;
    float _rate = 1;

    // Snapshot for the main thread, replaced whole.
    volatile Snapshot _state = new(false, false, false, 0, -1, 0, false, 0, 1, 0, 0);

    /// <summary>
    /// Times are in seconds, SampledAt on the session's own clock; Duration is -1 while unknown.
    /// Being immutable and swapped by one reference write, it cannot be read half updated.
    /// </summary>
    sealed record Snapshot(bool Playing, bool Paused, bool Finished, double Time, double Duration, double SampledAt,
        bool Seekable, double SeekEnd, float Rate, int Width, int Height);

    public VlcVideoSession(VideoOpenRequest request)
    {
        _request = request;
        _pauseAtFirstFrame = _pauseAsked = !request.AutoPlay;
        _format = OnFormat;
        _cleanup = OnCleanup;
        _lock = OnLock;
        _display = OnDisplay;
        if (!request.Muted && request.Sound is { } sound) _audio = new VlcAudioFeed(sound, static () => VlcRuntime.Clock);
        _worker = new Thread(Run) { IsBackground = true, Name = "video " + Path.GetFileName(request.Location) };
        _worker.Start();
    }

    /// <summary>Frames libvlc has shown so far (any thread).</summary>
    public long FramesDisplayed => Interlocked.Read(ref _framesDisplayed);

    // ---- main thread ----

    public void Play() => Post(() =>
    {
        _pauseAtFirstFrame = false;
        _rewindWhenPaused = false;
        _pauseAsked = false;
        if (_player is null) return;
        if (_ended || _player.State is VLCState.Ended or VLCState.Stopped)
        {
            _player.Stop();
            _ended = false;
            // The new playback reports its own first frame.
            _framesAtFirstReport = FramesDisplayed;
            _firstFrameReported = false;
        }
        _player.Play();
    });

    public void Pause() => Post(() =>
    {
        if (_player is null) return;
        _pauseAsked = true;
        if (FramesDisplayed == 0) { _pauseAtFirstFrame = true; return; }
        _player.SetPause(true);
    });

    public void Stop() => Post(() =>
    {
        _pauseAtFirstFrame = false;
        _rewindWhenPaused = false;
        _player?.Stop();
        _seekTarget = -1;
    });

    public void Seek(double seconds) => Post(() =>
    {
        // a seek asked for before the opening pause took hold goes where it was asked
        _rewindWhenPaused = false;
        if (_player is null) return;
        _events.Enqueue((VideoEventType.StartedSeeking, VideoErrorCode.None));
        _seekTarget = seconds;
        _seekFrames = FramesDisplayed;
        _seekFromMillis = _player.Time;
        _seekIssuedAt = Now;
        _player.Time = (long)Math.Round(seconds * 1000);
    });

    public void SetRate(float rate) => Post(() =>
    {
        _rate = rate;
        _player?.SetRate(rate);
    });

    public void SetSound(float volume, bool muted) => _audio?.SetSound(volume, muted);

    /// <summary>Where the medium's sound is fed; null when it was opened muted or without an output.</summary>
    internal VlcAudioFeed? Audio => _audio;

    public VideoSessionState State
    {
        get
        {
            // Read the field once, so that all values come from the same snapshot. The time is
            // carried forward from its sampling: 4.0 s sampled at 10.00 and read at 10.02 with
            // rate 2 gives 4.04 s, capped at a known duration.
            var s = _state;
            double t = s.Time;
            if (s.Playing) t += (Now - s.SampledAt) * s.Rate;
            if (s.Duration > 0) t = Math.Min(t, s.Duration);
            var seekable = s.Seekable ? new VideoTimeRange(0, Math.Max(0, s.SeekEnd)) : default;
            return new VideoSessionState(s.Playing, s.Paused, s.Finished, t, s.Duration, seekable, s.Rate, s.Width, s.Height);
        }
    }

    public bool TryDequeueEvent(out VideoEventType type, out VideoErrorCode code)
    {
        bool ok = _events.TryDequeue(out var e);
        (type, code) = e;
        return ok;
    }

    public VideoFrame? TakeFrame() => _frames.Take();

    public void ReturnFrame(VideoFrame frame) => _frames.Return(frame);

    /// <summary>
    /// Returns without waiting for the worker. Commands already queued still run before the player
    /// is closed.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _commands.CompleteAdding();
    }

    void Post(Action command)
    {
        // Dispose may complete the queue between this check and the Add, which then throws; the
        // command is dropped just as if the check had caught it.
        if (_disposed) return;
        try { _commands.Add(command); }
        catch (InvalidOperationException) { }
    }

    double Now => _clock.Elapsed.TotalSeconds;

    // ---- worker thread ----

    void Run()
    {
        try
        {
            if (!OpenOnWorker()) { Drain(); return; }
            while (!_commands.IsCompleted)
            {
                if (_commands.TryTake(out var command, PollMilliseconds))
                {
                    try { command(); }
                    catch (Exception e) when (e is VLCException or InvalidOperationException) { Log.Warning("Video: " + e.Message); }
                }
                Poll();
            }
        }
        finally { Close(); }
    }

    /// <summary>
    /// After a failed open, discards commands until Dispose, so that the queue does not fill up
    /// with closures nobody runs.
    /// </summary>
    void Drain()
    {
        while (!_commands.IsCompleted) _commands.TryTake(out _, 50);
    }

    bool OpenOnWorker()
    {
        var vlc = VlcRuntime.Get();
        if (vlc is null)
        {
            Log.Error("Video: " + VlcRuntime.Failure);
            Fail(VideoErrorCode.LoadFailed);
            return false;
        }
        if (!_request.Location.Contains("://", StringComparison.Ordinal) && !File.Exists(_request.Location))
        {
            // libvlc reports a missing file only as a generic error; say which file.
            if (_request.InStreamingAssets) Log.Info("Video: not in the streaming-assets folder: " + _request.Location);
            else Log.Warning("Video: no such file: " + _request.Location);
            Fail(VideoErrorCode.LoadFailed);
            return false;
        }
        _media = VlcRuntime.NewMedia(vlc, _request.Location);
        if (_request.Loop) _media.AddOption(":input-repeat=65535");
        if (_request.Muted) _media.AddOption(":no-audio");
        _player = new MediaPlayer(_media);
        // Callbacks, sound feed and event handlers must all be in place before Play below, which
        // starts the threads that call them.
        _player.SetVideoFormatCallbacks(_format, _cleanup);
        _player.SetVideoCallbacks(_lock, null, _display);
        _audio?.Attach(_player);
        // These handlers run on libvlc's threads, where calling back into the player can deadlock;
        // they just set flags and queue events for others to act on.
        _player.EncounteredError += (_, _) => _events.Enqueue((VideoEventType.Error, FailureCode()));
        _player.EncounteredError += (_, _) => _failed = true;
        _player.EndReached += (_, _) => _ended = true;
        // libvlc raises Playing again after a pause, so Started can repeat while ReadyToPlay is
        // sent once per session.
        _player.Playing += (_, _) => { if (!_playingReported) { _playingReported = true; _events.Enqueue((VideoEventType.ReadyToPlay, VideoErrorCode.None)); } _events.Enqueue((VideoEventType.Started, VideoErrorCode.None)); };
        _player.LengthChanged += (_, e) => { if (!_lengthReported && e.Length > 0) { _lengthReported = true; _events.Enqueue((VideoEventType.MetaDataReady, VideoErrorCode.None)); } };
        if (_rate != 1) _player.SetRate(_rate);
        if (!_player.Play()) Fail(VideoErrorCode.LoadFailed);
        return true;
    }

    VideoErrorCode FailureCode() => FramesDisplayed > 0 ? VideoErrorCode.DecodeFailed : VideoErrorCode.LoadFailed;

    void Fail(VideoErrorCode code)
    {
        _failed = true;
        _events.Enqueue((VideoEventType.Error, code));
        _state = _state with { Playing = false, Finished = true, SampledAt = Now };
    }

    bool _endReported, _sizeKnown, _firstFrameReported;
    double? _firstFrameAt;
    /// <summary>
    /// Picture count when the current playback began: after 300 pictures, a replay's first frame is
    /// the 301st.
    /// </summary>
    long _framesAtFirstReport;

    void Poll()
    {
        var p = _player;
        if (p is null) return;
        _audio?.Release();
        if (_ended && !_endReported)
        {
            _endReported = true;
            // A medium that ends without showing a picture never loaded (random bytes end this way).
            if (FramesDisplayed == 0 && !_failed) _events.Enqueue((VideoEventType.Error, VideoErrorCode.LoadFailed));
            else if (!_failed) _events.Enqueue((VideoEventType.FinishedPlaying, VideoErrorCode.None));
        }
        if (!_ended) _endReported = false;
        // Paused as soon as a picture is up, not once its size is known (that can take half a second more).
        if (_pauseAtFirstFrame && FramesDisplayed > _framesAtFirstReport)
        {
            _pauseAtFirstFrame = false;
            _pauseAsked = true;
            p.SetPause(true);
            _rewindWhenPaused = true;
        }
        // On a busy machine libvlc plays on for a moment before the pause takes hold, and may say it is
        // paused before its clock tells where: a medium opened paused stands at its start all the same, and
        // plays from there. Held until it is played, sought or stopped; while the rewind is on its way the
        // start is the time reported.
        if (_rewindWhenPaused && p.State == VLCState.Paused)
        {
            if (_rewindFromMillis >= 0 && p.Time != _rewindFromMillis) _rewindFromMillis = -1;
            if (_rewindFromMillis < 0 && p.Time > RewindAfterMillis)
            {
                _rewindFromMillis = p.Time;
                p.Time = 0;
            }
        }
        if (!_rewindWhenPaused) _rewindFromMillis = -1;
        if (!_sizeKnown && FramesDisplayed > 0)
        {
            // libvlc gives the decoder's padded size to the format callback; the visible one only here.
            uint w = 0, h = 0;
            _firstFrameAt ??= Now;
            if (p.Size(0, ref w, ref h) && w > 0 && h > 0) _frames.SetVisible((int)w, (int)h);
            // libvlc that never tells the size: the coded one, padding and all. Counted in libvlc's own pictures
            // as well as in time, so a busy machine, on which libvlc answers late, still gets the visible size.
            else if (FramesDisplayed - _framesAtFirstReport >= SizeWaitFrames && Now - _firstFrameAt > 0.5 || Now - _firstFrameAt > SizeWaitSeconds)
                _frames.SetVisible(_frames.CodedWidth, _frames.CodedHeight);
            _sizeKnown = _frames.VisibleKnown;
        }
        bool firstFrame = _sizeKnown && FramesDisplayed > _framesAtFirstReport && !_firstFrameReported;
        if (firstFrame)
        {
            _firstFrameReported = true;
        }
        var state = p.State;
        long millis = p.Time;
        // opened paused: where it will stand once the rewind has come
        if (_rewindWhenPaused && millis > RewindAfterMillis) millis = 0;
        double time = Math.Max(0, millis / 1000.0), length = p.Length / 1000.0;
        if (_ended && length > 0) time = length;
        if (_seekTarget >= 0)
        {
            bool arrived = Math.Abs(time - _seekTarget) < 0.75 || length > 0 && _seekTarget >= length;
            // libvlc has taken the seek: a picture came after it, or its clock left where it stood (a paused
            // player shows none), or it stood there already. Until then its time is the old one, however near.
            bool taken = FramesDisplayed > _seekFrames || p.Time != _seekFromMillis || Math.Abs(_seekFromMillis / 1000.0 - _seekTarget) < 0.05;
            if (arrived && taken || Now - _seekIssuedAt > SeekPatienceSeconds)
            {
                _seekTarget = -1;
                _events.Enqueue((VideoEventType.FinishedSeeking, VideoErrorCode.None));
            }
            else time = _seekTarget;
        }
        // Not playing from the moment a pause is asked for: a snapshot read later must not run its time on.
        bool playing = state == VLCState.Playing && !_pauseAsked && !_ended && FramesDisplayed > 0;
        _state = new Snapshot(playing, state == VLCState.Paused, _ended || state == VLCState.Ended, time,
            length > 0 ? length : -1, Now, p.IsSeekable, length, _rate, _frames.Width, _frames.Height);
        // After the snapshot, so that a listener of the first frame reads its size and time.
        if (firstFrame) _events.Enqueue((VideoEventType.FirstFrameReady, VideoErrorCode.None));
    }

    /// <summary>
    /// Runs in the worker's finally, also after a failed open, when the player and media may still
    /// be null.
    /// </summary>
    void Close()
    {
        try
        {
            // Before stopping: the sound of a medium being closed is not worth writing.
            _audio?.Dispose();
            if (_player is not null)
            {
                // Stop first: disposing a failed player that was not stopped can hang libvlc.
                _player.Stop();
                _player.Dispose();
            }
            _media?.Dispose();
        }
        catch (Exception e) { Log.Warning("Video: closing: " + e.Message); }
        _player = null;
        _media = null;
        // Only now: libvlc locks pictures until it has stopped.
        _frames.Clear();
    }

    // ---- libvlc's picture thread ----

    uint OnFormat(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        // Returning 0 tells libvlc that the format was refused.
        try { return Format(chroma, ref width, ref height, ref pitches, ref lines); }
        catch (Exception e)
        {
            Log.Warning("Video: picture format: " + e.Message);
            return 0;
        }
    }

    uint Format(IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        Marshal.Copy("I420"u8.ToArray(), 0, chroma, 4);
        int w = (int)width, h = (int)height;
        if (w <= 0 || h <= 0) return 0;
        // Compare before Configure, which overwrites the coded size. The first format differs from
        // 0 x 0 and so counts as a change.
        bool changed = w != _frames.CodedWidth || h != _frames.CodedHeight;
        var (pitchY, pitchC, linesY) = _frames.Configure(w, h);
        // Makes Poll ask for the visible size again; Configure has just withdrawn the old one.
        _sizeKnown = false;
        _firstFrameAt = null;
        pitches = (uint)pitchY;
        System.Runtime.CompilerServices.Unsafe.Add(ref pitches, 1) = (uint)pitchC;
        System.Runtime.CompilerServices.Unsafe.Add(ref pitches, 2) = (uint)pitchC;
        lines = (uint)linesY;
        System.Runtime.CompilerServices.Unsafe.Add(ref lines, 1) = (uint)((linesY + 1) / 2);
        System.Runtime.CompilerServices.Unsafe.Add(ref lines, 2) = (uint)((linesY + 1) / 2);
        if (changed) _events.Enqueue((VideoEventType.ResolutionChanged, VideoErrorCode.None));
        return 3;
    }

    void OnCleanup(ref IntPtr opaque) { }

    /// <summary>
    /// The handle returned here comes back as the picture argument of OnDisplay, which is how the
    /// pool finds the frame again.
    /// </summary>
    IntPtr OnLock(IntPtr opaque, IntPtr planes) => _frames.Lock(planes);
    // An exception escaping into libvlc's threads would end the process: the pool never throws, the others catch.

    void OnDisplay(IntPtr opaque, IntPtr picture)
    {
        try { _frames.Display(picture); }
        catch (Exception e) { Log.Warning("Video: picture display: " + e.Message); }
        // Counted after the pool has the frame, so that a poll seeing the new count can rely on
        // the picture being there.
        Interlocked.Increment(ref _framesDisplayed);
    }
}
