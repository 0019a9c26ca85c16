/*
 * Gives components their lifecycle: the engine reaches the protected hooks through the internal
 * Call methods, and a change of Enabled goes through Lifecycle while the game object is active in
 * its hierarchy. Which per-frame hooks a type overrides is found by reflection, cached per type
 * and checked by the engine before each call. Coroutines started here are stepped by the engine's
 * scheduler, while Routines keeps hold of them so they can be stopped together.
 */
using System.Collections;

namespace Velto;

/// <summary>A component that can be enabled and receives lifecycle calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    /// <summary>
    /// Index in the engine's BehaviourList, or -1 while not listed; the list rewrites it on add,
    /// removal and compaction.
    /// </summary>
    internal int Slot = -1;
    /// <summary>The last per-frame pass that called this behaviour.</summary>
    internal int LastPass;
    /// <summary>
    /// Cleared when the engine takes this behaviour out of PendingStarts, just before it decides
    /// whether Start may run.
    /// </summary>
    internal bool StartQueued;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool Live;
    internal readonly List<Coroutine> Routines = new();
    internal readonly LifecycleFlags Overrides;

    protected Behaviour() => Overrides = LifecycleFlags.For(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || Destroyed) return;
            _enabled = value;
            // Under an inactive object only the flag changes; no lifecycle call is made from here.
            if (!GameObject.ActiveInHierarchy) return;
            if (value) Lifecycle.AwakeAndEnable(this);
            else Lifecycle.Disable(this);
        }
    }

    internal void SetEnabledQuietly(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => Live && !Destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void Call(LifecyclePhase phase)
    {
        switch (phase)
        {
            case LifecyclePhase.Update: Update(); break;
            case LifecyclePhase.FixedUpdate: FixedUpdate(); break;
            default: LateUpdate(); break;
        }
    }
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = Engine;
        // Refusal returns an already finished coroutine instead of null, so a routine that yields
        // the result carries on at once.
        if (Destroyed || Dying || !Enabled || !GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Coroutine couldn't be started because '{Name}' ({GetType().Name}) is inactive, disabled or being destroyed.");
            return Coroutine.Finished(this);
        }
        return engine.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        // Stopping a routine removes it from Routines and may step those waiting for it, so the
        // loop walks a copy.
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    /// <summary>Calls a method of this behaviour by name after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        // The wait counts game time, and even a delay of 0 lasts until the update phase of a later
        // frame. Stopping this behaviour's coroutines cancels the call.
        yield return new WaitForSeconds(delay);
        Messaging.InvokeOn(this, methodName, null);
    }
}


internal enum LifecyclePhase { Update, FixedUpdate, LateUpdate }

internal readonly record struct LifecycleFlags(bool Update, bool FixedUpdate, bool LateUpdate)
{
    public bool Has(LifecyclePhase phase) => phase switch
    {
        LifecyclePhase.Update => Update,
        LifecyclePhase.FixedUpdate => FixedUpdate,
        _ => LateUpdate,
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags For(Type type) => Cache.GetOrAdd(type, t => new LifecycleFlags(
        Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type t, string name)
    {
        // The empty parameter list picks the overload without arguments, so an Update(int) beside
        // it is not mistaken for the hook.
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behaviour's own virtual method: a subclass that declares
        // "new void Update()" starts a separate method, which the virtual call would not reach, so
        // it counts as no override.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
