/*
 * Keeps an engine's game time in step with its clock. BeginFrame measures the step since the last
 * frame, limits it and advances scaled and unscaled time; NextFixedStep then returns true until
 * fixed time has caught up with scaled time. While InFixedStep is set, the delta and time
 * properties that test it report fixed-step values.
 */
namespace Velto;

/// <summary>Per-engine frame timing; <see cref="Time"/> is its static face.</summary>
public sealed class TimeState
{
    private readonly IClock _clock;
    private readonly double _start;
    private double _lastReal;
    /// <summary>
    /// Summed as doubles, since small steps added to a large float would lose precision.
    /// </summary>
    private double _time, _unscaledTime, _fixedTime;
    private float _timeScale = 1f, _fixedDelta = 0.02f;

    internal TimeState(IClock clock)
    {
        _clock = clock;
        _start = clock.Now;
        _lastReal = _start;
    }

    public IClock Clock => _clock;
    public float DeltaTime => InFixedStep ? _fixedDelta : (float)ScaledDelta;
    public float UnscaledDeltaTime => InFixedStep ? _fixedDelta : (float)UnscaledDelta;
    public float Time => (float)(InFixedStep ? _fixedTime : _time);
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;
    public float UnscaledTime => (float)_unscaledTime;
    public float RealtimeSinceStartup => (float)RealtimeAsDouble;
    /// <summary>
    /// Taken from the clock directly, so neither the time scale nor the step limit affects it.
    /// </summary>
    public double RealtimeAsDouble => _clock.Now - _start;
    public float FixedTime => (float)_fixedTime;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double ScaledDelta { get; private set; }
    internal double UnscaledDelta { get; private set; }

    /// <summary>Longest frame step counted, so a stall does not make game time jump (seconds).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        // NaN fails the comparison and throws too. Zero is allowed: scaled time then stands still
        // and fixed steps stop coming due.
        set => _timeScale = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number of 0 or more.");
    }

    public float FixedDeltaTime
    {
        get => _fixedDelta;
        // Zero must be refused, or fixed time would never advance and NextFixedStep could return
        // true forever.
        set => _fixedDelta = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>Frames per second the host paces to; -1 or 0 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame()
    {
        _clock.BeginFrame();
        double now = _clock.Now;
        // A clock that runs backwards gives 0. With the default limit and a scale of 0.5, a 1 s
        // stall counts as 0.333 s unscaled and 0.167 s scaled.
        double delta = Math.Min(Math.Max(now - _lastReal, 0), MaximumDeltaTime);
        // Stores the real reading, so time cut off by the limit is dropped, not carried into the
        // next frame.
        _lastReal = now;
        UnscaledDelta = delta;
        ScaledDelta = delta * _timeScale;
        _unscaledTime += delta;
        _time += ScaledDelta;
        FrameCount++;
    }

    /// <summary>True while another fixed step is due; advances fixed time.</summary>
    internal bool NextFixedStep()
    {
        // The small tolerance keeps rounding from delaying a due step. From zero, a 0.05 s frame
        // with 0.02 s steps gives two steps; the remaining 0.01 s waits for later frames.
        if (_fixedTime + _fixedDelta > _time + 1e-9) return false;
        _fixedTime += _fixedDelta;
        return true;
    }
}

/// <summary>Timing of the current engine's frame.</summary>
public static class Time
{
    private static TimeState S => Engine.Require().Time;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float GameTime => S.Time;
    public static double TimeAsDouble => S.TimeAsDouble;
    public static float UnscaledTime => S.UnscaledTime;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static float FixedTime => S.FixedTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
