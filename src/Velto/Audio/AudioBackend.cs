namespace Velto;

/// <summary>A sound device. Without one, sources run on <see cref="AudioPlaybackClock"/>.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }
    /// <summary>Fills in length, rate and channels when the backend can decode the clip.</summary>
    void Describe(AudioClip clip);
    /// <summary>A playing voice for the clip, or null when it cannot be played.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
    void Release(AudioClip clip);
}

public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    /// <summary>Seconds into the clip.</summary>
    float Time { get; set; }
    bool IsPlaying { get; }
    float Volume { set; }
    float Pitch { set; }
    bool Loop { set; }
    /// <summary>Feeds the device; called every frame.</summary>
    void Update();
}

public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool HasDevice => false;
    public void Describe(AudioClip clip) { }
    public IAudioVoice? CreateVoice(AudioClip clip) => null;
    public void Release(AudioClip clip) { }
}

internal sealed class AudioState
{
    public IAudioBackend Backend = NullAudioBackend.Instance;
    public float Volume = 1f;
}

/// <summary>The engine's sound device.</summary>
public static class Audio
{
    public static IAudioBackend Backend => EngineLocal<AudioState>.Current.Backend;

    public static void SetBackend(Engine engine, IAudioBackend backend) => EngineLocal<AudioState>.For(engine).Backend = backend;

    /// <summary>Master volume 0 to 1.</summary>
    public static float Volume
    {
        get => EngineLocal<AudioState>.Current.Volume;
        set => EngineLocal<AudioState>.Current.Volume = Math.Clamp(value, 0f, 1f);
    }
}
