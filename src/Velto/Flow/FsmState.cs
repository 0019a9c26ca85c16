namespace Velto.Flow;

/// <summary>A state: its actions, run in order, and its transitions from event names to target states.</summary>
public sealed class FsmState
{
    readonly List<FsmStateAction> _actions = new();
    readonly Dictionary<string, string> _transitions = new(StringComparer.Ordinal);

    public FsmState(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<FsmStateAction> Actions => _actions;
    public IReadOnlyDictionary<string, string> Transitions => _transitions;
    internal StateMachine? Machine { get; set; }

    public FsmState Add(FsmStateAction action)
    {
        _actions.Add(action);
        if (Machine != null) Bind(action, Machine);
        return this;
    }

    /// <summary>On <paramref name="eventName"/> the machine goes to <paramref name="target"/>.</summary>
    public FsmState On(string eventName, string target)
    {
        _transitions[eventName] = target;
        return this;
    }

    /// <summary>When every action has finished, go to <paramref name="target"/>.</summary>
    public FsmState OnFinished(string target) => On(StateMachine.FinishedEvent, target);

    internal void BindAll(StateMachine machine)
    {
        Machine = machine;
        foreach (var a in _actions) Bind(a, machine);
    }

    void Bind(FsmStateAction action, StateMachine machine)
    {
        action.Fsm = machine;
        action.State = this;
    }

    public override string ToString() => Name;
}
