/*
 * Destroys objects at the end of a frame, after a delay or at once. Queue gathers requests, the
 * engine drains them late in each frame and after a scene load, and all end in DestroyNow, which
 * chooses the teardown by kind. A game object's tree is first marked as dying, then torn down
 * children first, and finally its root is unhooked from its parent or scene.
 */
namespace Velto;

/// <summary>Queued (end of frame, or delayed) and immediate destruction.</summary>
internal sealed class Destroyer(Engine engine)
{
    private readonly List<VeltoObject> _pending = new();
    private readonly List<(VeltoObject Obj, double At)> _timed = new();

    public void Queue(VeltoObject obj, float delay)
    {
        if (delay > 0f) { _timed.Add((obj, engine.Time.TimeAsDouble + delay)); return; }
        // A repeated request is dropped. Delayed ones do not set the flag, so an immediate request
        // can still overtake them.
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _pending.Add(obj);
    }

    /// <summary>Runs the destructions due at the end of this frame.</summary>
    public void ProcessDue()
    {
        if (_timed.Count > 0)
        {
            double now = engine.Time.TimeAsDouble;
            // Walks backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = _timed.Count - 1; i >= 0; i--)
                if (_timed[i].At <= now) { Queue(_timed[i].Obj, 0f); _timed.RemoveAt(i); }
        }
        ProcessDueNow();
    }

    /// <summary>Runs the queued (not the delayed) destructions at once.</summary>
    public void ProcessDueNow()
    {
        // Callbacks may queue further objects, so batches are taken until none is left.
        while (_pending.Count > 0)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    public void DestroyNow(VeltoObject obj)
    {
        if (obj.Destroyed) return;
        switch (obj)
        {
            // Must stay ahead of the Component case, which would also match a transform.
            case Transform t:
                engine.Log.Error($"Destroying the transform of '{t.Name}' is not allowed; destroy the game object instead.");
                return;
            case Component c:
                c.Dying = true;
                DestroyComponent(c);
                c.GameObject.ComponentList.Remove(c);
                c.Transform.NoteChanged();
                break;
            case GameObject go:
                // Marks the whole tree before any callback runs, so StartCoroutine refuses to
                // start routines from OnDisable or OnDestroy.
                MarkDying(go);
                if (go.ActiveInHierarchy) Lifecycle.Deactivate(go);
                DestroyTree(go);
                var parent = go.Transform.Parent;
                if (parent is not null) parent.DetachChildQuietly(go.Transform);
                else { go.Scene.RemoveRoot(go); go.Engine.Frames.Request(); }
                break;
            default:
                obj.Destroyed = true;
                (obj as IDisposable)?.Dispose();
                break;
        }
    }

    private static void MarkDying(GameObject go)
    {
        foreach (var c in go.ComponentList) c.Dying = true;
        foreach (var child in go.Transform.ChildList) MarkDying(child.GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.ChildList.ToArray())
            if (!child.GameObject.Destroyed) DestroyTree(child.GameObject);
        foreach (var c in go.ComponentList.ToArray())
            if (c is not Transform) DestroyComponent(c);
        // Flagged after the components, whose OnDestroy calls still find their object and
        // transform undestroyed.
        go.Transform.Destroyed = true;
        go.Destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c is Behaviour b)
        {
            // Disabling comes first, then routines stop, then OnDestroy runs if the behaviour ever
            // awoke; a fault there is logged and teardown goes on.
            Lifecycle.Disable(b);
            b.StopAllCoroutines();
            if (b.Awoken) engine.Safe(b, static x => x.CallOnDestroy());
        }
        c.Destroyed = true;
        (c as IDisposable)?.Dispose();
    }
}
