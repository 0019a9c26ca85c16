namespace Velto.Flow;

// General-purpose actions for building flows in code. Game-specific actions derive from FsmStateAction.

/// <summary>Runs a callback on entering and finishes.</summary>
public sealed class CallAction(Action<StateMachine> onEnter) : FsmStateAction
{
    public override void OnEnter()
    {
        Finish(); // before the callback: it may send an event back into this state
        onEnter(Fsm);
    }
}

/// <summary>Runs a callback on leaving the state; finishes at once on entering.</summary>
public sealed class CallOnExitAction(Action<StateMachine> onExit) : FsmStateAction
{
    public override void OnEnter() => Finish();
    public override void OnExit() => onExit(Fsm);
}

/// <summary>Waits <see cref="Seconds"/> of game time (or real time), then sends <see cref="FinishEvent"/> if set and finishes.</summary>
public sealed class WaitAction(float seconds, string? finishEvent = null) : FsmStateAction
{
    public float Seconds = seconds;
    public string? FinishEvent = finishEvent;
    public bool RealTime;
    double _until;

    public override void OnEnter()
    {
        _until = Now() + Seconds;
        if (Seconds <= 0) Done();
    }

    public override void OnUpdate()
    {
        if (Now() >= _until) Done();
    }

    double Now() => RealTime ? Time.RealtimeSinceStartup : Time.TimeAsDouble;

    void Done()
    {
        Finish();
        if (FinishEvent != null) SendEvent(FinishEvent);
    }
}

/// <summary>Tests a condition on entering and every frame; when it holds, sends <see cref="EventName"/> and finishes.</summary>
public sealed class WaitUntilAction(Func<bool> condition, string eventName) : FsmStateAction
{
    public string EventName = eventName;

    public override void OnEnter() => Test();
    public override void OnUpdate() => Test();

    void Test()
    {
        if (!condition()) return;
        Finish();
        SendEvent(EventName);
    }
}

/// <summary>Shows or hides an object on entering; optionally puts it back as it was on leaving.</summary>
public sealed class ActivateGameObjectAction(GameObject? target, bool activate, bool resetOnExit = false) : FsmStateAction
{
    bool _was;

    public override void OnEnter()
    {
        if (VeltoObject.IsAlive(target))
        {
            _was = target!.ActiveSelf;
            target.SetActive(activate);
        }
        Finish();
    }

    public override void OnExit()
    {
        if (resetOnExit && VeltoObject.IsAlive(target)) target!.SetActive(_was);
    }
}

/// <summary>Sets an integer variable on entering and finishes.</summary>
public sealed class SetIntAction(FsmInt variable, int value) : FsmStateAction
{
    public override void OnEnter()
    {
        variable.Value = value;
        Finish();
    }
}

/// <summary>Adds to an integer variable on entering and finishes.</summary>
public sealed class AddIntAction(FsmInt variable, int add) : FsmStateAction
{
    public override void OnEnter()
    {
        variable.Value += add;
        Finish();
    }
}

/// <summary>Sets a boolean variable on entering and finishes.</summary>
public sealed class SetBoolAction(FsmBool variable, bool value) : FsmStateAction
{
    public override void OnEnter()
    {
        variable.Value = value;
        Finish();
    }
}

/// <summary>
/// Compares an integer variable with another value and sends the event for the outcome (null: none).
/// With <see cref="EveryFrame"/> it stays active and compares again each frame.
/// </summary>
public sealed class IntCompareAction(FsmInt a, Func<int> b) : FsmStateAction
{
    public string? Equal, Less, Greater;
    public bool EveryFrame;

    public IntCompareAction(FsmInt a, FsmInt b) : this(a, () => b.Value) { }
    public IntCompareAction(FsmInt a, int b) : this(a, () => b) { }

    public override void OnEnter()
    {
        if (!EveryFrame) Finish(); // before the event: a transition back into this state begins a new visit
        Compare();
    }

    public override void OnUpdate() => Compare();

    void Compare()
    {
        int c = a.Value.CompareTo(b());
        var e = c == 0 ? Equal : c < 0 ? Less : Greater;
        if (e != null) SendEvent(e);
    }
}

/// <summary>Sends <see cref="IsTrue"/> or <see cref="IsFalse"/> by a boolean variable; with <see cref="EveryFrame"/> it keeps testing.</summary>
public sealed class BoolTestAction(FsmBool variable) : FsmStateAction
{
    public string? IsTrue, IsFalse;
    public bool EveryFrame;

    public override void OnEnter()
    {
        if (!EveryFrame) Finish();
        Test();
    }

    public override void OnUpdate() => Test();

    void Test()
    {
        var e = variable.Value ? IsTrue : IsFalse;
        if (e != null) SendEvent(e);
    }
}
