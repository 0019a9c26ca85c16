/*
 * Plays one clip by writing its curves to this object and its children. Play binds the curves when
 * it starts from Stopped, Update passes the frame time to Step, and Step moves Time, handles the
 * end by WrapMode and calls Evaluate. State is set to Stopped before the Stopped event is raised,
 * so a handler can start playback again.
 */
namespace Velto;

public enum TimelineWrapMode { Hold, Loop, None }
public enum PlayState { Stopped, Playing, Paused }

/// <summary>Plays an <see cref="AnimationClip"/> of property tracks on its object, as a timeline.</summary>
public sealed class TimelinePlayer : Behaviour
{
    private List<(Action<float> Set, AnimationCurve Curve)> _bound = new();

    public AnimationClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }
    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.Hold;
    [field: NonSerialized] public PlayState State { get; private set; } = PlayState.Stopped;
    public double Time { get; set; }
    public double Duration => Clip?.Length ?? 0;

    /// <summary>Raised when playback ends by itself or by <see cref="Stop"/>.</summary>
    public event Action<TimelinePlayer>? Stopped;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip is null) { Log.Warning($"TimelinePlayer on '{Name}' has no clip."); return; }
        // From Paused or Playing, the position and bindings are kept. The curves of a Clip
        // assigned meanwhile are therefore not used until a start from Stopped.
        if (State == PlayState.Stopped) { _bound = Clip.Bind(GameObject); Time = 0; }
        State = PlayState.Playing;
        Evaluate();
    }

    public void Pause()
    {
        if (State == PlayState.Playing) State = PlayState.Paused;
    }

    public void Resume()
    {
        if (State == PlayState.Paused) State = PlayState.Playing;
    }

    public void Stop()
    {
        // Leaving early keeps the event from being raised again for playback that has already
        // ended.
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        Time = 0;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks at <see cref="Time"/>.</summary>
    public void Evaluate()
    {
        foreach (var (set, curve) in _bound) set(curve.Evaluate((float)Time));
        // tracks may drive members that say nothing when written: a moving timeline asks for frames itself
        if (_bound.Count > 0 && Time != _evaluatedAt) Redraw.Note(this);
        _evaluatedAt = Time;
    }

    /// <summary>
    /// NaN differs from every number, so the first evaluation with bound tracks counts as a move
    /// and asks for a frame.
    /// </summary>
    private double _evaluatedAt = double.NaN;

    public void Step(float deltaTime)
    {
        if (State != PlayState.Playing) return;
        Time += deltaTime;
        double d = Duration;
        if (Time >= d)
        {
            switch (WrapMode)
            {
                case TimelineWrapMode.Loop:
                    // The overshoot is kept: with a length of 2, a Time of 2.1 becomes 0.1. A zero
                    // length would make the remainder NaN, hence the test.
                    Time = d > 0 ? Time % d : 0;
                    break;
                case TimelineWrapMode.Hold:
                    // The step has usually passed the end, so the exact last pose is applied
                    // first. Time then stays at the end.
                    Time = d; Evaluate();
                    State = PlayState.Stopped; Stopped?.Invoke(this);
                    return;
                default:
                    // The last pose is applied here too, but Stop then sets Time to 0 without
                    // evaluating, so the objects keep their final values.
                    Time = d; Evaluate();
                    Stop();
                    return;
            }
        }
        Evaluate();
    }

    /// <summary>
    /// The qualified name is needed because plain Time is this class's own position property.
    /// </summary>
    protected override void Update() => Step(Velto.Time.DeltaTime);
}
