/*
 * Plays one main clip and, beside it, overlapping one-shots. The main clip runs on a backend voice
 * or, failing that, on a clock; Prepare creates one of them on first use, and the property setters
 * pass changes on to it. One-shots are voices of their own, which Update feeds and disposes when
 * they finish. Pause, UnPause and Stop act on the main clip alone.
 */
namespace Velto;

/// <summary>Plays an <see cref="AudioClip"/>; falls back to a silent wall-clock when there is no sound device.</summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioPlaybackClock? _clock;
    [SerializeField] private float _volume = 1f, _pitch = 1f;
    [SerializeField] private bool _loop;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Assigning the clip already set leaves its playback running.
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            // The voice was made for the old clip and the clock holds its length; with both
            // cleared, Prepare builds a new one for the next clip.
            _voice?.Dispose(); _voice = null; _clock = null;
            _clip = value;
        }
    }

    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    public bool Loop { get => _loop; set { _loop = value; if (_voice is not null) _voice.Loop = value; if (_clock is not null) _clock.Loop = value; } }
    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0, 1); ApplyVolume(); } }
    public float Pitch { get => _pitch; set { _pitch = value; if (_voice is not null) _voice.Pitch = value; if (_clock is not null) _clock.Pitch = value; } }

    /// <summary>True when playback goes to a sound device rather than the wall clock.</summary>
    public bool IsAudible => _voice is not null;

    public bool IsPlaying => _voice?.IsPlaying ?? _clock?.IsPlaying ?? false;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _voice?.Time ?? _clock?.Time ?? 0f;
        set
        {
            if (_clip is null) return;
            // Seeking may come before the first Play, so the voice or clock is created here if
            // needed; afterwards one of the two exists.
            Prepare();
            if (_voice is not null) _voice.Time = value; else _clock!.Time = value;
        }
    }

    /// <summary>Play-on-awake sources start each time they are switched on, and stop when switched off.</summary>
    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        // Stop does not reach the one-shots, so they are ended here by disposing them.
        foreach (var v in _oneShots) v.Dispose();
        _oneShots.Clear();
    }

    public void Play()
    {
        if (_clip is null) { Log.Warning($"AudioSource on '{Name}' has no clip to play."); return; }
        Prepare();
        // The voice is stopped first so that a call during playback starts it anew; the clock's
        // Play resets its own start.
        if (_voice is not null) { _voice.Stop(); _voice.Play(); }
        else _clock!.Play();
    }

    public void PlayOneShot(AudioClip clip)
    {
        var voice = Audio.Backend.CreateVoice(clip);
        // Unlike the main clip, a one-shot has no clock to fall back on and is dropped when the
        // backend gives no voice.
        if (voice is null) return;
        // Set once at the start: ApplyVolume touches only the main voice, so later volume changes
        // do not alter a one-shot already playing.
        voice.Volume = Mute ? 0 : _volume * Audio.Volume;
        voice.Play();
        _oneShots.Add(voice);
    }

    private readonly List<IAudioVoice> _oneShots = new();

    public void Pause() { _voice?.Pause(); _clock?.Pause(); }
    public void UnPause() { _voice?.Resume(); _clock?.Resume(); }
    public void Stop() { _voice?.Stop(); _clock?.Stop(); }

    protected override void Update()
    {
        _voice?.Update();
        // Goes backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            _oneShots[i].Update();
            if (!_oneShots[i].IsPlaying) { _oneShots[i].Dispose(); _oneShots.RemoveAt(i); }
        }
    }

    protected override void OnDestroy()
    {
        _voice?.Dispose(); _voice = null;
        foreach (var v in _oneShots) v.Dispose();
        _oneShots.Clear();
    }

    private void Prepare()
    {
        // Keeps the rule that the main clip has a voice or a clock but not both.
        if (_voice is not null || _clock is not null) return;
        _voice = Audio.Backend.CreateVoice(_clip!);
        if (_voice is null)
        {
            var engine = Engine.Current;
            // The clock follows the engine that is current now, or the system's tick count in
            // seconds when there is none.
            _clock = new AudioPlaybackClock(engine is null ? static () => Environment.TickCount64 / 1000.0 : () => engine.Time.RealtimeAsDouble, _clip!.Length)
            { Loop = _loop, Pitch = _pitch };
            return;
        }
        // Values set before the voice existed are held only in the fields, so they are copied over
        // now.
        _voice.Loop = _loop;
        _voice.Pitch = _pitch;
        ApplyVolume();
    }

    private void ApplyVolume()
    {
        // Source and master volume multiply: 0.5 and 0.5 give 0.25. The clock makes no sound and
        // needs no volume.
        if (_voice is not null) _voice.Volume = Mute ? 0 : _volume * Audio.Volume;
    }
}
