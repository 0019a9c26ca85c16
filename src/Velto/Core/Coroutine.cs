using System.Collections;

namespace Velto;

/// <summary>A running routine owned by a behaviour; yield it to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly List<Coroutine> Waiters = new();
    internal object? Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal long YieldStamp;

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal static Coroutine Finished(Behaviour owner) => new(owner) { IsDone = true };

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Wait = null;
        Owner.Routines.Remove(this);
        if (Waiters.Count == 0) return;
        var waiters = Waiters.ToArray();
        Waiters.Clear();
        foreach (var w in waiters)
            if (!w.IsDone) Owner.Engine.Coroutines.Step(w);
    }
}
