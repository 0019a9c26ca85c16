namespace Velto;

public enum PcmSampleFormat { Int16 = 0, Float32 = 1 }

/// <summary>Interleaved samples: frames per second, channels per frame and the size of one sample.</summary>
public readonly record struct PcmFormat(int SampleRate, int Channels, PcmSampleFormat SampleFormat = PcmSampleFormat.Int16)
{
    public int BytesPerSample => SampleFormat == PcmSampleFormat.Int16 ? 2 : 4;
    public int BytesPerFrame => Channels * BytesPerSample;
}

/// <summary>
/// Sound pushed by a decoder from any thread and taken by an output at its own pace. Writing never blocks:
/// the buffer holds at most <see cref="CapacityFrames"/> and, when full, the oldest frames are dropped.
/// </summary>
public abstract class PcmStream : IDisposable
{
    readonly object _gate = new();
    readonly byte[] _ring;
    int _head, _count; // in bytes
    long _written, _dropped, _played;
    bool _paused, _disposed;
    float _volume = 1;

    protected PcmStream(PcmFormat format, double capacitySeconds)
    {
        if (format.SampleRate <= 0 || format.Channels <= 0) throw new ArgumentException($"Unusable sound format {format}.");
        Format = format;
        CapacityFrames = Math.Max(1, (int)Math.Ceiling(capacitySeconds * format.SampleRate));
        _ring = new byte[CapacityFrames * format.BytesPerFrame];
    }

    public PcmFormat Format { get; }
    public int CapacityFrames { get; }

    /// <summary>How long written frames wait in the output after leaving this buffer; decoders send that much early.</summary>
    public virtual double LatencySeconds => 0;

    public int BufferedFrames { get { BeforeAccess(); lock (_gate) return _count / Format.BytesPerFrame; } }
    public long FramesWritten { get { lock (_gate) return _written; } }
    public long FramesDropped { get { lock (_gate) return _dropped; } }
    public long FramesPlayed { get { BeforeAccess(); lock (_gate) return _played; } }
    public bool IsDisposed { get { lock (_gate) return _disposed; } }

    /// <summary>A paused stream keeps its frames and takes no more out.</summary>
    public bool Paused
    {
        get { lock (_gate) return _paused; }
        set
        {
            BeforeAccess();
            lock (_gate) { if (_paused == value) return; _paused = value; }
            OnPausedChanged(value);
        }
    }

    /// <summary>0 to 1, applied by the output.</summary>
    public float Volume
    {
        get { lock (_gate) return _volume; }
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            lock (_gate) { if (_volume == v) return; _volume = v; }
            OnVolumeChanged(v);
        }
    }

    /// <summary>Appends whole frames (a trailing partial frame is ignored); any thread.</summary>
    public void Write(ReadOnlySpan<byte> interleaved)
    {
        BeforeAccess();
        int bpf = Format.BytesPerFrame;
        int frames = interleaved.Length / bpf;
        if (frames == 0) return;
        lock (_gate)
        {
            if (_disposed) return;
            _written += frames;
            if (frames > CapacityFrames)
            {
                _dropped += frames - CapacityFrames;
                interleaved = interleaved[((frames - CapacityFrames) * bpf)..];
                frames = CapacityFrames;
            }
            int bytes = frames * bpf;
            int overflow = _count + bytes - _ring.Length;
            if (overflow > 0)
            {
                _head = (_head + overflow) % _ring.Length;
                _count -= overflow;
                _dropped += overflow / bpf;
            }
            int tail = (_head + _count) % _ring.Length;
            int first = Math.Min(bytes, _ring.Length - tail);
            interleaved[..first].CopyTo(_ring.AsSpan(tail));
            interleaved[first..bytes].CopyTo(_ring);
            _count += bytes;
        }
        OnWritten(interleaved[..(frames * bpf)]);
    }

    /// <summary>Drops everything buffered (a seek made it stale).</summary>
    public void Flush()
    {
        lock (_gate) { _head = 0; _count = 0; }
        OnFlushed();
    }

    /// <summary>Moves up to <paramref name="destination"/>'s whole frames out; nothing while paused. Returns the bytes moved.</summary>
    protected int Read(Span<byte> destination)
    {
        lock (_gate)
        {
            if (_paused) return 0;
            int bpf = Format.BytesPerFrame;
            int bytes = Math.Min(_count, destination.Length / bpf * bpf);
            int first = Math.Min(bytes, _ring.Length - _head);
            _ring.AsSpan(_head, first).CopyTo(destination);
            _ring.AsSpan(0, bytes - first).CopyTo(destination[first..]);
            _head = (_head + bytes) % _ring.Length;
            _count -= bytes;
            _played += bytes / bpf;
            return bytes;
        }
    }

    /// <summary>Takes up to <paramref name="frames"/> out unheard (outputs with no device).</summary>
    protected long Skip(long frames)
    {
        lock (_gate)
        {
            if (_paused || frames <= 0) return 0;
            int bpf = Format.BytesPerFrame;
            int n = (int)Math.Min(_count / bpf, frames);
            _head = (_head + n * bpf) % _ring.Length;
            _count -= n * bpf;
            _played += n;
            return n;
        }
    }

    /// <summary>Lets outputs that play by the clock catch up before the state is read or written.</summary>
    protected virtual void BeforeAccess() { }
    protected virtual void OnPausedChanged(bool paused) { }
    protected virtual void OnVolumeChanged(float volume) { }
    protected virtual void OnWritten(ReadOnlySpan<byte> frames) { }
    protected virtual void OnFlushed() { }
    protected virtual void OnDisposed() { }

    public void Dispose()
    {
        lock (_gate) { if (_disposed) return; _disposed = true; _count = 0; }
        OnDisposed();
    }
}

/// <summary>Where an engine's streamed sound goes. <see cref="Open"/> may be called from any thread.</summary>
public interface IPcmOutput
{
    string Name { get; }
    PcmStream Open(PcmFormat format);
}
