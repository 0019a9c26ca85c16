/*
 * Computes a playback position from a time source instead of counting frames: position is the time
 * since _startedAt times Pitch. Seeking, resuming and looping all work by shifting _startedAt.
 * Reading Time or IsPlaying first calls Advance, which notices that the end has passed.
 */
namespace Velto;

/// <summary>Playback position kept on a wall clock, for sources without a sound device.</summary>
public sealed class AudioPlaybackClock
{
    private readonly Func<double> _now;
    private double _startedAt, _pausedAt;
    private bool _playing, _paused;

    public AudioPlaybackClock(Func<double> now, float length)
    {
        _now = now;
        Length = length;
    }

    public float Length { get; set; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying
    {
        get { Advance(); return _playing && !_paused; }
    }

    public bool IsPaused => _paused;

    public float Time
    {
        get
        {
            Advance();
            if (!_playing) return 0;
            return (float)((_paused ? _pausedAt : _now()) - _startedAt) * Pitch;
        }
        set
        {
            float t = Math.Clamp(value, 0, Length > 0 ? Length : float.MaxValue);
            double now = _paused ? _pausedAt : _now();
            // Reverses the position formula: at Pitch 2, seeking to 3 s puts the start 1.5 s
            // before now.
            _startedAt = now - t / Math.Max(Pitch, 1e-6f);
        }
    }

    public void Play()
    {
        _playing = true; _paused = false;
        _startedAt = _now();
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _pausedAt = _now();
    }

    public void Resume()
    {
        if (!_paused) return;
        // Moving the start by the length of the pause leaves the position unchanged.
        _startedAt += _now() - _pausedAt;
        _paused = false;
    }

    public void Stop() { _playing = false; _paused = false; }

    private void Advance()
    {
        // With no known length there is no end to detect, so playback runs until Stop.
        if (!_playing || _paused || Length <= 0) return;
        double elapsed = (_now() - _startedAt) * Pitch;
        if (elapsed < Length) return;
        // Drops whole passes only: length 2, pitch 1 and 5 s elapsed move the start by 4 and leave
        // 1. Dividing by Pitch turns clip seconds into clock seconds.
        if (Loop) _startedAt += Math.Floor(elapsed / Length) * Length / Pitch;
        else _playing = false;
    }
}
