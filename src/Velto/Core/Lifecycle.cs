namespace Velto;

/// <summary>Creation, enable and disable calls as objects and components change state.</summary>
internal static class Lifecycle
{
    /// <summary>Runs Awake (once) and OnEnable for a component whose object is active in the hierarchy.</summary>
    public static void AwakeAndEnable(Component c)
    {
        if (c.Destroyed) return;
        if (c is not Behaviour b) { c.Awoken = true; return; }
        var engine = b.Engine;
        if (!b.Awoken)
        {
            b.Awoken = true;
            engine.Safe(b, static x => x.CallAwake());
            if (b.Destroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.Live) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        var engine = b.Engine;
        b.Live = true;
        b.Transform.NoteChanged();
        engine.Behaviours.Add(b);
        engine.Safe(b, static x => x.CallOnEnable());
        if (!b.Started && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            engine.PendingStarts.Add(b);
        }
    }

    public static void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        b.Transform.NoteChanged();
        b.Engine.Behaviours.Remove(b);
        b.StopAllCoroutines();
        b.Engine.Safe(b, static x => x.CallOnDisable());
    }

    /// <summary>The object has just become active in the hierarchy.</summary>
    public static void Activate(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (!go.ActiveInHierarchy) return;
            AwakeAndEnable(c);
        }
        foreach (var child in go.Transform.ChildList.ToArray())
            if (child.GameObject.ActiveSelf && go.ActiveInHierarchy) Activate(child.GameObject);
    }

    /// <summary>The object has just stopped being active in the hierarchy.</summary>
    public static void Deactivate(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
            if (c is Behaviour b) Disable(b);
        foreach (var child in go.Transform.ChildList.ToArray())
            Deactivate(child.GameObject);
    }
}
