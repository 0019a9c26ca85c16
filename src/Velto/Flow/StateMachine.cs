namespace Velto.Flow;

/// <summary>
/// A finite state machine on an object: named states with actions, events that move between
/// states, integer and boolean variables. It enters <see cref="StartState"/> on its first frame
/// and runs the active state's unfinished actions every frame. Transitions happen at once when an
/// event is sent, also from inside an action; the rest of the left state's actions are not run.
/// </summary>
public sealed class StateMachine : Behaviour
{
    /// <summary>Sent when every action of the active state has finished.</summary>
    public const string FinishedEvent = "FINISHED";

    /// <summary>More transitions than this within one frame are taken as a loop, and the machine stops.</summary>
    public const int MaxTransitionsPerFrame = 100;

    readonly Dictionary<string, FsmState> _states = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _globalTransitions = new(StringComparer.Ordinal);
    int _visit; // grows with every state entry, so a loop over a left state's actions can tell
    int _transitionsThisFrame;
    int _frame = -1;
    bool _finishedSent;

    public string FsmName = "FSM";
    public string? StartState;
    public FsmVariables Variables { get; } = new();

    public FsmState? ActiveState { get; private set; }
    public string? ActiveStateName => ActiveState?.Name;

    /// <summary>Raised after each transition with the left state (null at the start) and the entered one.</summary>
    public event Action<string?, string>? StateChanged;

    public IReadOnlyCollection<FsmState> States => _states.Values;

    public FsmState AddState(string name)
    {
        if (_states.ContainsKey(name)) throw new ArgumentException($"state \"{name}\" exists already", nameof(name));
        var s = new FsmState(name);
        s.BindAll(this);
        _states[name] = s;
        StartState ??= name;
        return s;
    }

    public FsmState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>An event that moves the machine to <paramref name="target"/> from whatever state is active.</summary>
    public void AddGlobalTransition(string eventName, string target) => _globalTransitions[eventName] = target;

    protected override void Start()
    {
        if (ActiveState == null && StartState != null) Enter(StartState, null);
    }

    protected override void Update()
    {
        var state = ActiveState;
        if (state == null) return;
        int visit = _visit;
        foreach (var action in state.Actions)
        {
            if (!action.Enabled || action.Finished) continue;
            try
            {
                action.OnUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{FsmName}: {state.Name}: {action.GetType().Name}.OnUpdate");
            }
            if (_visit != visit) return;
        }
        CheckFinished(state, visit);
    }

    /// <summary>
    /// Takes the active state's transition for <paramref name="eventName"/>, else a global one;
    /// an event with neither is ignored. Returns whether a transition was taken.
    /// </summary>
    public bool SendEvent(string eventName)
    {
        if (ActiveState == null) return false;
        if (!ActiveState.Transitions.TryGetValue(eventName, out var target) && !_globalTransitions.TryGetValue(eventName, out target))
            return false;
        return GoTo(target);
    }

    /// <summary>Leaves the active state and enters <paramref name="target"/>.</summary>
    public bool GoTo(string target)
    {
        if (!_states.ContainsKey(target))
        {
            Log.Error($"{FsmName}: no state \"{target}\"");
            return false;
        }
        int frame = Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _transitionsThisFrame = 0;
        }
        if (++_transitionsThisFrame > MaxTransitionsPerFrame)
        {
            Log.Error($"{FsmName}: more than {MaxTransitionsPerFrame} transitions in one frame (last to \"{target}\"); the machine stops");
            Exit();
            return false;
        }
        var from = ActiveState;
        Exit();
        Enter(target, from?.Name);
        return true;
    }

    /// <summary>Leaves the active state (its exit actions run) and stays without one.</summary>
    public void Stop() => Exit();

    void Exit()
    {
        var state = ActiveState;
        if (state == null) return;
        ActiveState = null;
        _visit++;
        foreach (var action in state.Actions)
        {
            if (!action.Enabled) continue;
            try
            {
                action.OnExit();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{FsmName}: {state.Name}: {action.GetType().Name}.OnExit");
            }
        }
    }

    void Enter(string name, string? from)
    {
        var state = _states[name];
        ActiveState = state;
        int visit = ++_visit;
        _finishedSent = false;
        foreach (var action in state.Actions) action.BeginVisit();
        StateChanged?.Invoke(from, name);
        if (_visit != visit) return;
        foreach (var action in state.Actions)
        {
            if (!action.Enabled) continue;
            try
            {
                action.OnEnter();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{FsmName}: {state.Name}: {action.GetType().Name}.OnEnter");
            }
            if (_visit != visit) return;
        }
        CheckFinished(state, visit);
    }

    void CheckFinished(FsmState state, int visit)
    {
        if (_finishedSent || _visit != visit) return;
        foreach (var a in state.Actions)
            if (a.Enabled && !a.Finished) return;
        _finishedSent = true;
        SendEvent(FinishedEvent);
    }
}
