namespace Velto.Flow;

/// <summary>A named integer of a state machine, shared by reference between the actions that use it.</summary>
public sealed class FsmInt(string name, int value = 0)
{
    public string Name { get; } = name;
    public int Value = value;
    public override string ToString() => $"{Name}={Value}";
}

/// <summary>A named boolean of a state machine, shared by reference between the actions that use it.</summary>
public sealed class FsmBool(string name, bool value = false)
{
    public string Name { get; } = name;
    public bool Value = value;
    public override string ToString() => $"{Name}={Value}";
}

/// <summary>The variables of one state machine, by exact name.</summary>
public sealed class FsmVariables
{
    readonly Dictionary<string, FsmInt> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, FsmBool> _bools = new(StringComparer.Ordinal);

    /// <summary>The integer named <paramref name="name"/>, made with <paramref name="value"/> when it is new.</summary>
    public FsmInt Int(string name, int value = 0)
    {
        if (!_ints.TryGetValue(name, out var v)) _ints[name] = v = new FsmInt(name, value);
        return v;
    }

    /// <summary>The boolean named <paramref name="name"/>, made with <paramref name="value"/> when it is new.</summary>
    public FsmBool Bool(string name, bool value = false)
    {
        if (!_bools.TryGetValue(name, out var v)) _bools[name] = v = new FsmBool(name, value);
        return v;
    }

    public FsmInt? FindInt(string name) => _ints.GetValueOrDefault(name);
    public FsmBool? FindBool(string name) => _bools.GetValueOrDefault(name);

    public IEnumerable<FsmInt> Ints => _ints.Values;
    public IEnumerable<FsmBool> Bools => _bools.Values;
}

/// <summary>Which object an action works on: the state machine's owner unless another is named.</summary>
public sealed class FsmOwnerDefault
{
    public bool UseOwner = true;
    public GameObject? GameObject;

    public static FsmOwnerDefault Owner => new();

    public static FsmOwnerDefault Of(GameObject? target) => new() { UseOwner = false, GameObject = target };

    /// <summary>The target object, or null when none is set or it was destroyed.</summary>
    public GameObject? Resolve(StateMachine fsm)
    {
        var go = UseOwner ? fsm.GameObject : GameObject;
        return VeltoObject.IsAlive(go) ? go : null;
    }
}
