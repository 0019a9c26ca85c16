/*
 * Gives engine objects a name, a notion of being alive, and shortcuts into the running engine.
 * IsAlive is the root of it: the bool conversion, both equality operators and Equals rest on it,
 * so a reference can be non-null and still compare equal to null. Destruction, cloning and
 * searching are handed to the engine's destroyer, Instantiator and scenes. The destroy, keep and
 * find calls go through Engine.Require.
 */
namespace Velto;

/// <summary>Base of everything the engine owns. A destroyed object compares equal to null.</summary>
public abstract class VeltoObject
{
    private string _name = "";
    internal bool Destroyed;
    internal bool DestroyQueued;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public static bool IsAlive(VeltoObject? obj) => obj is not null && !obj.Destroyed;

    public static implicit operator bool(VeltoObject? obj) => IsAlive(obj);

    /// <summary>
    /// Compares life first, identity second: a destroyed object equals null and any other destroyed
    /// object, a living one equals only itself. The aliveness test must precede ReferenceEquals,
    /// which would tell a destroyed object from null.
    /// </summary>
    public static bool operator ==(VeltoObject? a, VeltoObject? b)
    {
        bool aAlive = IsAlive(a), bAlive = IsAlive(b);
        if (!aAlive || !bAlive) return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(VeltoObject? a, VeltoObject? b) => !(a == b);

    /// <summary>
    /// A non-null argument of a foreign type gives false, while a null argument gives true once
    /// this object is destroyed.
    /// </summary>
    public override bool Equals(object? obj) => obj is VeltoObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(VeltoObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        Engine.Require().Destroyer.Queue(obj!, delay);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(VeltoObject? obj)
    {
        if (!IsAlive(obj)) return;
        Engine.Require().Destroyer.DestroyNow(obj!);
    }

    public static T Instantiate<T>(T template) where T : VeltoObject => Instantiator.Clone(template, null, false);

    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays = false) where T : VeltoObject
        => Instantiator.Clone(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : VeltoObject
    {
        var clone = Instantiator.Clone(template, parent, false);
        // A clone that is neither a GameObject nor a Component has no transform here, so position
        // and rotation are ignored for it.
        var t = clone switch { GameObject g => g.Transform, Component c => c.Transform, _ => null };
        if (t is not null) { t.Position = position; t.Rotation = rotation; }
        return clone;
    }

    /// <summary>Keeps the root object of <paramref name="obj"/> across scene loads.</summary>
    public static void DontDestroyOnLoad(VeltoObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        // Covers a null argument, a destroyed object and a type without a GameObject, which the
        // switch turned into null.
        if (!IsAlive(go)) return;
        var root = go!.Transform.Root.GameObject;
        Engine.Require().Scenes.MoveToPersistent(root);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Returns inside the loop, so the first match ends the search.
        foreach (var c in Engine.Require().Scenes.AllComponents<T>(includeInactive)) return c;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Engine.Require().Scenes.AllComponents<T>(includeInactive).ToArray();
}
