using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Velto.Raylib.Audio;

/// <summary>
/// Streamed sound on raylib's audio streams. Streams may be opened from any thread (decoders do), but raylib is
/// driven only on the main thread: each frame every live stream tops up its device buffers from its own buffer.
/// </summary>
public sealed unsafe class RaylibPcmOutput : IPcmOutput, IDisposable
{
    /// <summary>Frames per device sub-buffer; two are queued, so about 0.2 s at 44.1 kHz is in flight.</summary>
    const int DeviceFrames = 4096;
    readonly Engine _engine;
    readonly object _gate = new();
    readonly List<Stream> _streams = new();
    bool _disposed;

    public RaylibPcmOutput(Engine engine)
    {
        _engine = engine;
        engine.BeforeFrame += Pump;
    }

    public string Name => "raylib";

    public PcmStream Open(PcmFormat format)
    {
        var s = new Stream(format);
        lock (_gate)
        {
            if (_disposed) throw new ObjectDisposedException(nameof(RaylibPcmOutput));
            _streams.Add(s);
        }
        return s;
    }

    void Pump()
    {
        Stream[] live;
        lock (_gate) live = _streams.ToArray();
        foreach (var s in live)
        {
            if (s.IsDisposed)
            {
                s.Unload();
                lock (_gate) _streams.Remove(s);
            }
            else s.Feed();
        }
    }

    /// <summary>Releases every stream on the main thread before the device closes.</summary>
    public void Dispose()
    {
        _engine.BeforeFrame -= Pump;
        Stream[] live;
        lock (_gate) { _disposed = true; live = _streams.ToArray(); _streams.Clear(); }
        foreach (var s in live) { s.Dispose(); s.Unload(); }
    }

    sealed class Stream(PcmFormat format) : PcmStream(format, 1.0)
    {
        Raylib_cs.AudioStream _native;
        bool _loaded, _unloaded, _pausedOnDevice;
        float _appliedVolume = -1;
        byte[]? _scratch;

        public override double LatencySeconds => 2.0 * DeviceFrames / Format.SampleRate;

        public void Feed()
        {
            if (_unloaded) return;
            if (!_loaded)
            {
                RL.SetAudioStreamBufferSizeDefault(DeviceFrames);
                _native = RL.LoadAudioStream((uint)Format.SampleRate, (uint)(Format.BytesPerSample * 8), (uint)Format.Channels);
                // Back to raylib's own choice for music streams.
                RL.SetAudioStreamBufferSizeDefault(0);
                _loaded = true;
                RL.PlayAudioStream(_native);
            }
            if (Volume != _appliedVolume) { _appliedVolume = Volume; RL.SetAudioStreamVolume(_native, _appliedVolume); }
            if (Paused != _pausedOnDevice)
            {
                _pausedOnDevice = Paused;
                if (Paused) RL.PauseAudioStream(_native); else RL.ResumeAudioStream(_native);
            }
            if (Paused) return;
            _scratch ??= new byte[DeviceFrames * Format.BytesPerFrame];
            while (RL.IsAudioStreamProcessed(_native))
            {
                int got = Read(_scratch);
                // A starved device plays silence rather than repeating the last buffer.
                Array.Clear(_scratch, got, _scratch.Length - got);
                fixed (byte* p = _scratch) RL.UpdateAudioStream(_native, p, DeviceFrames);
                if (got == 0) break;
            }
        }

        public void Unload()
        {
            if (_unloaded) return;
            _unloaded = true;
            if (_loaded) RL.UnloadAudioStream(_native);
        }
    }
}
