namespace Velto;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A move from one state (null: from any state) to another when all conditions hold.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition[] Conditions)
{
    /// <summary>When set, the transition also waits until the source state has played this fraction of its clip.</summary>
    public float? ExitTime { get; init; }
}

public sealed record AnimatorState(string Name, AnimationClip? Clip = null, float Speed = 1f);

/// <summary>Parameters, states and transitions an <see cref="Animator"/> runs.</summary>
public sealed class AnimatorController
{
    internal readonly Dictionary<string, (AnimatorParameterType Type, float Default)> Parameters = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AnimatorState> States = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> Transitions = new();

    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        States[state.Name] = state;
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (transition.From is not null && !States.ContainsKey(transition.From)) throw new ArgumentException($"Unknown state '{transition.From}'.");
        if (!States.ContainsKey(transition.To)) throw new ArgumentException($"Unknown state '{transition.To}'.");
        foreach (var c in transition.Conditions)
            if (!Parameters.ContainsKey(c.Parameter)) throw new ArgumentException($"Unknown parameter '{c.Parameter}'.");
        Transitions.Add(transition);
        return this;
    }

    public IEnumerable<string> StateNames => States.Keys;
}
