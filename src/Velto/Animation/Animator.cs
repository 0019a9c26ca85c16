/*
 * Keeps a table of parameter values and one current state, and writes that state's clip to the
 * animated objects. Assigning Controller fills the table with defaults and enters the default
 * state. Each Step then tests the transitions in list order, makes at most one move, advances
 * StateTime and applies the curves. EnterState resets the time and binds the curves together, so
 * the setters in _bound belong to the current state.
 */
namespace Velto;

/// <summary>Runs an <see cref="AnimatorController"/>: parameters, state changes and the current state's clip.</summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// All parameter types share this float table: SetBool and SetTrigger store 0 or 1, read back
    /// against 0.5, and integers are cast both ways, so whole numbers beyond 2^24 can lose
    /// precision.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    [SerializeField] private AnimatorController? _controller;
    private AnimatorState? _state;
    private List<(Action<float> Set, AnimationCurve Curve)> _bound = new();

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            if (value is null) { _state = null; _bound.Clear(); return; }
            foreach (var (name, p) in value.Parameters) _values[name] = p.Default;
            EnterState(value.DefaultState);
        }
    }

    public string? CurrentStateName => _state?.Name;
    public bool IsInState(string name) => _state?.Name == name;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) > 0.5f;
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) > 0.5f;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Switches to <paramref name="stateName"/> at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (_controller is null || !_controller.States.ContainsKey(stateName))
        {
            Log.Warning($"Animator on '{Name}': state '{stateName}' does not exist.");
            return;
        }
        // No conditions are tested and no triggers are consumed; naming the current state restarts
        // it.
        EnterState(stateName);
    }

    /// <summary>Advances by <paramref name="deltaTime"/>: takes the first transition whose conditions hold, then applies the clip.</summary>
    public void Step(float deltaTime)
    {
        if (_controller is null || _state is null) return;
        // List order is priority: the first transition that passes wins and ends the search.
        foreach (var t in _controller.Transitions)
        {
            if (t.From is not null && t.From != _state.Name) continue;
            // A from-any transition is skipped while its target is already current; otherwise a
            // condition that stays true would restart the clip on each step.
            if (t.From is null && t.To == _state.Name) continue;
            // Exit time is measured in clip lengths: 0.9 on a 2 s clip opens at 1.8 s. StateTime
            // is not wrapped, so on a looping clip it stays open in later passes. Without a clip
            // of positive length the transition cannot pass.
            if (t.ExitTime is { } exit && (_state.Clip is not { Length: > 0 } clip || StateTime / clip.Length < exit)) continue;
            // An empty condition list holds, so a transition can depend on its exit time alone.
            if (!t.Conditions.All(Holds)) continue;
            // Only the transition that is taken consumes its triggers; a rejected one leaves them
            // set for a later step.
            foreach (var c in t.Conditions)
                if (_controller.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) _values[c.Parameter] = 0;
            EnterState(t.To);
            break;
        }
        // After a transition _state is already the new one, so its clip advances by this delta at
        // its own speed.
        StateTime += deltaTime * Speed * _state.Speed;
        Apply();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>A clone arrives with its template's controller but none of its state: start it afresh.</summary>
    protected override void Awake()
    {
        // Going through the property instead of the field fills _values and binds the clip to this
        // object's own hierarchy.
        if (_controller is not null && _state is null) Controller = _controller;
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = _values[c.Parameter];
        return c.Mode switch
        {
            ConditionMode.If => v > 0.5f,
            ConditionMode.IfNot => v <= 0.5f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void EnterState(string? name)
    {
        // A null or unknown name leaves no current state, and Step then does nothing until Play or
        // a new Controller sets one.
        _state = name is not null && _controller!.States.TryGetValue(name, out var s) ? s : null;
        StateTime = 0;
        _bound = _state?.Clip?.Bind(GameObject) ?? new();
        Apply();
    }

    private void Apply()
    {
        if (_state?.Clip is not { } clip) return;
        float len = clip.Length;
        // A looping 2 s clip at StateTime 5 is read at 1 s. Without looping the time runs on, and
        // the curves hold their last value.
        float t = clip.Loop && len > 0 ? StateTime % len : StateTime;
        foreach (var (set, curve) in _bound) set(curve.Evaluate(t));
        // curves may drive members that say nothing when written: a moving clip asks for frames itself
        if (_bound.Count > 0 && t != _appliedAt && (clip.Loop || _appliedAt < len)) Redraw.Note(this);
        _appliedAt = t;
    }

    /// <summary>
    /// Clip time of the last Apply. A non-looping clip stops asking for frames once this has
    /// reached its length.
    /// </summary>
    private float _appliedAt = float.NaN;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (!Check(name, type)) return;
        _values[name] = value;
    }

    private float Get(string name, AnimatorParameterType type) => Check(name, type) ? _values[name] : 0;

    /// <summary>
    /// A wrong type is treated like a missing name: a warning is logged, a write is dropped and a
    /// read gives 0.
    /// </summary>
    private bool Check(string name, AnimatorParameterType type)
    {
        if (_controller is not null && _controller.Parameters.TryGetValue(name, out var p) && p.Type == type) return true;
        Log.Warning($"Animator on '{Name}': parameter '{name}' of type {type} does not exist.");
        return false;
    }
}
