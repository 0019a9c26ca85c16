using System.Buffers;
using System.Runtime.CompilerServices;
using LibVLCSharp.Shared;

namespace Velto.Media;

/// <summary>
/// A medium's own sound from libvlc's audio callbacks into an engine <see cref="PcmStream"/>. libvlc hands samples
/// over up to a couple of seconds before they are due, so they wait here until their time (less the output's latency)
/// and are released by the callbacks and by the session's worker. Nothing here waits for the main thread.
/// </summary>
internal sealed class VlcAudioFeed : IDisposable
{
    /// <summary>More than libvlc sends ahead; beyond it the oldest waiting samples are dropped.</summary>
    public const double MaxWaitingSeconds = 3;
    const long ReleaseMarginMicros = 20_000;

    readonly IPcmOutput _output;
    readonly Func<long> _clockMicros;
    readonly object _gate = new();
    readonly Queue<Chunk> _waiting = new();
    PcmStream? _stream;
    long _waitingFrames, _droppedFrames, _pausedAt;
    bool _paused, _muted, _disposed;
    float _volume = 1;

    // Kept alive for as long as libvlc may call them.
    readonly MediaPlayer.LibVLCAudioSetupCb _setup;
    readonly MediaPlayer.LibVLCAudioCleanupCb _cleanup;
    readonly MediaPlayer.LibVLCAudioPlayCb _play;
    readonly MediaPlayer.LibVLCAudioPauseCb _pause;
    readonly MediaPlayer.LibVLCAudioResumeCb _resume;
    readonly MediaPlayer.LibVLCAudioFlushCb _flush;
    readonly MediaPlayer.LibVLCAudioDrainCb _drain;

    sealed class Chunk(byte[] data, int length, long pts)
    {
        public readonly byte[] Data = data;
        public readonly int Length = length;
        public long Pts = pts;
    }

    /// <param name="clockMicros">libvlc's clock, the time base of the samples' timestamps.</param>
    public VlcAudioFeed(IPcmOutput output, Func<long> clockMicros)
    {
        _output = output;
        _clockMicros = clockMicros;
        _setup = OnSetup;
        _cleanup = OnCleanup;
        _play = OnPlay;
        _pause = OnPause;
        _resume = OnResume;
        _flush = OnFlush;
        _drain = OnDrain;
    }

    /// <summary>The stream the current audio output writes to (null before libvlc set one up).</summary>
    public PcmStream? Stream { get { lock (_gate) return _stream; } }

    public long DroppedWaitingFrames { get { lock (_gate) return _droppedFrames; } }

    /// <summary>Called on the session's worker before the player starts.</summary>
    public void Attach(MediaPlayer player)
    {
        player.SetAudioFormatCallback(_setup, _cleanup);
        player.SetAudioCallbacks(_play, _pause, _resume, _flush, _drain);
    }

    /// <summary>Any thread. Muting drops what waits and what comes until unmuted.</summary>
    public void SetSound(float volume, bool muted)
    {
        PcmStream? flush = null;
        lock (_gate)
        {
            _volume = volume;
            if (muted && !_muted) { ClearWaiting(); flush = _stream; }
            _muted = muted;
            if (_stream is { } s) s.Volume = volume;
        }
        flush?.Flush();
    }

    /// <summary>Hands the samples that are due to the stream; any thread.</summary>
    public void Release()
    {
        lock (_gate)
        {
            if (_stream is not { } s || _paused || _disposed) return;
            long due = _clockMicros() + (long)(s.LatencySeconds * 1e6) + ReleaseMarginMicros;
            while (_waiting.TryPeek(out var c) && c.Pts <= due)
            {
                _waiting.Dequeue();
                _waitingFrames -= c.Length / s.Format.BytesPerFrame;
                s.Write(c.Data.AsSpan(0, c.Length));
                ArrayPool<byte>.Shared.Return(c.Data);
            }
        }
    }

    public void Dispose()
    {
        PcmStream? s;
        lock (_gate)
        {
            _disposed = true;
            ClearWaiting();
            s = _stream;
            _stream = null;
        }
        s?.Dispose();
    }

    void ClearWaiting()
    {
        while (_waiting.TryDequeue(out var c)) ArrayPool<byte>.Shared.Return(c.Data);
        _waitingFrames = 0;
    }

    // ---- libvlc's threads: an exception escaping here would end the process ----

    unsafe int OnSetup(ref IntPtr opaque, ref IntPtr format, ref uint rate, ref uint channels)
    {
        try
        {
            // libvlc passes a four-character format code in place; write exactly four bytes.
            byte* code = (byte*)Unsafe.AsPointer(ref format);
            code[0] = (byte)'S'; code[1] = (byte)'1'; code[2] = (byte)'6'; code[3] = (byte)'N';
            // Sound devices take mono or stereo; libvlc mixes anything wider down.
            if (channels > 2) channels = 2;
            if (rate == 0 || channels == 0) return -1;
            var stream = _output.Open(new PcmFormat((int)rate, (int)channels, PcmSampleFormat.Int16));
            PcmStream? old;
            lock (_gate)
            {
                if (_disposed) { stream.Dispose(); return -1; }
                old = _stream;
                ClearWaiting();
                _stream = stream;
                _paused = false;
                stream.Volume = _volume;
            }
            old?.Dispose();
            Log.Info($"Video: sound {rate} Hz, {channels} channel(s) to the {_output.Name} output");
            return 0;
        }
        catch (Exception e)
        {
            Log.Warning("Video: sound output: " + e.Message);
            return -1;
        }
    }

    void OnCleanup(IntPtr opaque)
    {
        try
        {
            PcmStream? s;
            lock (_gate) { ClearWaiting(); s = _stream; _stream = null; }
            s?.Dispose();
        }
        catch (Exception e) { Log.Warning("Video: sound cleanup: " + e.Message); }
    }

    void OnPlay(IntPtr data, IntPtr samples, uint count, long pts)
    {
        try
        {
            lock (_gate)
            {
                if (_stream is not { } s || _muted || _disposed || count == 0) return;
                int bytes = checked((int)count * s.Format.BytesPerFrame);
                var copy = ArrayPool<byte>.Shared.Rent(bytes);
                unsafe { new ReadOnlySpan<byte>((void*)samples, bytes).CopyTo(copy); }
                _waiting.Enqueue(new Chunk(copy, bytes, pts));
                _waitingFrames += count;
                long max = (long)(MaxWaitingSeconds * s.Format.SampleRate);
                while (_waitingFrames > max && _waiting.TryDequeue(out var old))
                {
                    long f = old.Length / s.Format.BytesPerFrame;
                    _waitingFrames -= f;
                    _droppedFrames += f;
                    ArrayPool<byte>.Shared.Return(old.Data);
                }
            }
            Release();
        }
        catch (Exception e) { Log.Warning("Video: sound samples: " + e.Message); }
    }

    void OnPause(IntPtr data, long pts)
    {
        try
        {
            PcmStream? s;
            lock (_gate) { _paused = true; _pausedAt = _clockMicros(); s = _stream; }
            if (s is not null) s.Paused = true;
        }
        catch (Exception e) { Log.Warning("Video: sound pause: " + e.Message); }
    }

    void OnResume(IntPtr data, long pts)
    {
        try
        {
            PcmStream? s;
            lock (_gate)
            {
                if (_paused)
                {
                    // The waiting samples were timed before the pause; the clock moved on without them.
                    long shift = _clockMicros() - _pausedAt;
                    foreach (var c in _waiting) c.Pts += shift;
                }
                _paused = false;
                s = _stream;
            }
            if (s is not null) s.Paused = false;
            Release();
        }
        catch (Exception e) { Log.Warning("Video: sound resume: " + e.Message); }
    }

    void OnFlush(IntPtr data, long pts)
    {
        try
        {
            PcmStream? s;
            lock (_gate) { ClearWaiting(); s = _stream; }
            s?.Flush();
        }
        catch (Exception e) { Log.Warning("Video: sound flush: " + e.Message); }
    }

    // The end of the medium: libvlc waits until the last samples are due before it drains, so whatever still waits
    // goes out now; left for the worker, a busy machine's cleanup could clear it first and the sound's end was lost.
    void OnDrain(IntPtr data)
    {
        try
        {
            lock (_gate)
            {
                if (_stream is not { } s || _paused || _disposed) return;
                while (_waiting.TryDequeue(out var c))
                {
                    s.Write(c.Data.AsSpan(0, c.Length));
                    ArrayPool<byte>.Shared.Return(c.Data);
                }
                _waitingFrames = 0;
            }
        }
        catch (Exception e) { Log.Warning("Video: sound drain: " + e.Message); }
    }
}
