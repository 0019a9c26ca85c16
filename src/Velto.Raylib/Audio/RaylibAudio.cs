using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velto.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. When no device opens (no sound card, no server) the engine keeps the
/// null behaviour: sources play silently on the wall clock. Clip lengths still come from raylib's decoders.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Engine _engine;
    private readonly RaylibPcmOutput? _streams;

    public RaylibAudio(Engine engine)
    {
        _engine = engine;
        Native.AlsaErrors.Silence();
        // raylib's own "failed to initialize playback device" would repeat the warning below
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try { RL.InitAudioDevice(); }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        HasDevice = RL.IsAudioDeviceReady();
        if (!HasDevice) engine.Log.Warning("No sound device; audio plays silently on the wall clock.");
        Velto.Audio.SetBackend(engine, this);
        // Without a device, streamed sound keeps the engine's silent real-time output.
        if (HasDevice) PcmOutput.Set(engine, _streams = new RaylibPcmOutput(engine));
    }

    public bool HasDevice { get; }

    public void Describe(AudioClip clip)
    {
        if (clip.Length > 0 && clip.Frequency > 0) return;
        var music = Load(clip);
        if (music is not { } m) return;
        try
        {
            clip.Length = RL.GetMusicTimeLength(m);
            clip.Frequency = (int)m.Stream.SampleRate;
            clip.Channels = (int)m.Stream.Channels;
        }
        finally { RL.UnloadMusicStream(m); }
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!HasDevice) return null;
        // The decoders read from the buffer while streaming, so it must not move: copy it to native memory.
        var native = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)clip.Data.Length);
        new ReadOnlySpan<byte>(clip.Data).CopyTo(new Span<byte>(native, clip.Data.Length));
        var music = Load(clip, native);
        if (music is { } m) return new Voice(m, clip, native);
        System.Runtime.InteropServices.NativeMemory.Free(native);
        return null;
    }

    public void Release(AudioClip clip) { }

    private static Music? Load(AudioClip clip)
    {
        fixed (byte* d = clip.Data) return Load(clip, d);
    }

    private static Music? Load(AudioClip clip, byte* data)
    {
        var ext = System.Text.Encoding.ASCII.GetBytes(clip.Extension + "\0");
        Music m;
        fixed (byte* e = ext) m = RL.LoadMusicStreamFromMemory((sbyte*)e, data, clip.Data.Length);
        if (!RL.IsMusicValid(m))
        {
            Log.Warning($"Audio clip '{clip.Name}' ({clip.Extension}) cannot be decoded.");
            return null;
        }
        return m;
    }

    public void Dispose()
    {
        if (_streams is not null)
        {
            _streams.Dispose();
            PcmOutput.Set(_engine, SilentPcmOutput.Instance);
        }
        if (HasDevice) RL.CloseAudioDevice();
        Velto.Audio.SetBackend(_engine, NullAudioBackend.Instance);
    }

    /// <summary>A music stream keeps its own data pointer, so the clip's bytes stay pinned while it lives.</summary>
    private sealed class Voice : IAudioVoice
    {
        private Music _music;
        private readonly AudioClip _clip;
        private bool _paused, _playing;
        private byte* _data;

        public Voice(Music music, AudioClip clip, byte* data) { _music = music; _clip = clip; _data = data; _music.Looping = false; }

        public void Play() { RL.PlayMusicStream(_music); _playing = true; _paused = false; }
        public void Pause() { if (_playing) { RL.PauseMusicStream(_music); _paused = true; } }
        public void Resume() { if (_paused) { RL.ResumeMusicStream(_music); _paused = false; } }
        public void Stop() { RL.StopMusicStream(_music); _playing = false; _paused = false; }

        public float Time
        {
            get => _playing ? RL.GetMusicTimePlayed(_music) : 0f;
            set => RL.SeekMusicStream(_music, Math.Clamp(value, 0, Math.Max(0, _clip.Length - 0.001f)));
        }

        public bool IsPlaying => _playing && !_paused && RL.IsMusicStreamPlaying(_music);
        public float Volume { set => RL.SetMusicVolume(_music, value); }
        public float Pitch { set => RL.SetMusicPitch(_music, value); }
        public bool Loop { set => _music.Looping = value; }

        public void Update()
        {
            if (!_playing) return;
            RL.UpdateMusicStream(_music);
            if (!_music.Looping && !RL.IsMusicStreamPlaying(_music) && !_paused) _playing = false;
        }

        public void Dispose()
        {
            if (_music.CtxData != null) RL.UnloadMusicStream(_music);
            _music = default;
            if (_data != null) System.Runtime.InteropServices.NativeMemory.Free(_data);
            _data = null;
        }
    }
}
