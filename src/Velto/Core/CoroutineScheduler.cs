/*
 * Runs each coroutine as a stack of enumerators. Start steps a new routine at once, and Step
 * drives it until it parks on a wait or ends. The engine then calls the phase methods during a
 * frame, the fixed one after each fixed step, and RunPhase steps the parked routines that Ready
 * lets through. A routine waiting for another is not polled: the other one steps it when it
 * finishes.
 */
using System.Collections;

namespace Velto;

/// <summary>Resumes coroutines at the right points of the frame.</summary>
internal sealed class CoroutineScheduler(Engine engine)
{
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Grows with every park, so a phase can tell waits that began before it from those begun
    /// during it.
    /// </summary>
    private long _stamp;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        owner.Routines.Add(co);
        _running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>Runs the routine until it yields something that is not ready yet, or ends.</summary>
    public void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"Coroutine of {co.Owner.GetType().Name} on '{co.Owner.Name}'");
                co.Finish();
                return;
            }
            // The routine may have been stopped from inside its own MoveNext; its stack is then
            // empty and must not be touched.
            if (co.IsDone) return;
            if (!moved)
            {
                // A nested routine that ends hands back to its parent within the same step,
                // without losing a frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.Finish(); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested when y is not CustomYieldInstruction:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    other.Waiters.Add(co);
                    Park(co, y);
                    return;
                default:
                    Park(co, y);
                    return;
            }
        }
    }

    private void Park(Coroutine co, object? y)
    {
        co.Wait = y;
        co.YieldFrame = engine.Time.FrameCount;
        co.YieldStamp = _stamp++;
        // A WaitForSeconds of 0.5 yielded at time 2.0 resumes from 2.5; for other waits the value
        // is not read.
        co.ResumeAt = y switch
        {
            WaitForSeconds w => engine.Time.TimeAsDouble + w.Seconds,
            WaitForSecondsRealtime r => engine.Time.RealtimeAsDouble + r.Seconds,
            _ => 0,
        };
    }

    public void RunUpdatePhase() => RunPhase(Phase.Update);
    public void RunEndOfFramePhase() => RunPhase(Phase.EndOfFrame);
    public void RunFixedPhase() => RunPhase(Phase.Fixed);

    private enum Phase { Update, EndOfFrame, Fixed }

    private void RunPhase(Phase phase)
    {
        long phaseStamp = _stamp;
        int frame = engine.Time.FrameCount;
        // Routines started during the phase lie past this count and are left for a later one.
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var co = _running[i];
            // A routine woken earlier in this loop by another's end may have parked again; its
            // stamp is then at least phaseStamp, and it waits for a later phase.
            if (co.IsDone || co.YieldStamp >= phaseStamp) continue;
            if (Ready(co, phase, frame)) Step(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co, Phase phase, int frame)
    {
        switch (co.Wait)
        {
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate: return phase == Phase.Fixed;
            case Coroutine: return false;
        }
        // Other waits, a plain null included, resume only in the update phase of a later frame:
        // yielded in frame 10, frame 11 at the earliest.
        if (phase != Phase.Update || frame <= co.YieldFrame) return false;
        return co.Wait switch
        {
            WaitForSeconds => engine.Time.TimeAsDouble >= co.ResumeAt,
            WaitForSecondsRealtime => engine.Time.RealtimeAsDouble >= co.ResumeAt,
            CustomYieldInstruction c => !Poll(co, c),
            AsyncOperation op => op.IsDone,
            _ => true,
        };
    }

    private bool Poll(Coroutine co, CustomYieldInstruction c)
    {
        try { return c.KeepWaiting; }
        catch (Exception e)
        {
            engine.Log.Exception(e, $"Coroutine wait of {co.Owner.GetType().Name} on '{co.Owner.Name}'");
            co.Finish();
            // Reports "still waiting" so that Ready returns false and the finished routine is not
            // stepped.
            return true;
        }
    }
}
