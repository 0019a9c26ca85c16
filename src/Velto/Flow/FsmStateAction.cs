namespace Velto.Flow;

/// <summary>
/// One step of a state. The machine calls <see cref="OnEnter"/> when its state is entered,
/// <see cref="OnUpdate"/> every frame while the state is active and the action has not finished,
/// and <see cref="OnExit"/> when the state is left. An action that calls <see cref="Finish"/> is done
/// for this visit; a state whose actions have all finished sends <see cref="StateMachine.FinishedEvent"/>.
/// </summary>
public abstract class FsmStateAction
{
    public StateMachine Fsm { get; internal set; } = null!;
    public FsmState State { get; internal set; } = null!;

    /// <summary>The object that carries the state machine.</summary>
    public GameObject Owner => Fsm.GameObject;

    public bool Finished { get; private set; }

    /// <summary>A disabled action is skipped entirely.</summary>
    public bool Enabled = true;

    public void Finish() => Finished = true;

    internal void BeginVisit() => Finished = false;

    /// <summary>Back to the defaults an editor would give; not called by the machine.</summary>
    public virtual void Reset() { }

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnExit() { }

    /// <summary>Sends an event to the owning machine (a transition of the active state, if it has one).</summary>
    protected void SendEvent(string eventName) => Fsm.SendEvent(eventName);
}
