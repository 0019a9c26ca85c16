/*
 * Drives a StateMachine frame by frame and checks the order in which states and their actions are
 * entered, updated and left. Most tests add states to a machine from NewMachine, run frames
 * through the Runner, then look at the active state. Where call order matters, Probe actions write
 * to a shared journal that is compared as a whole. States must be added before the first frame,
 * because that is when the machine enters the first one added.
 */
using Velto.Flow;

namespace Velto.Tests.Flow;

public class StateMachineTests : EngineTest
{
    /// <summary>Writes what the machine calls into a shared journal; optionally finishes on entry or after some frames.</summary>
    sealed class Probe(List<string> journal, string name, int finishAfterUpdates = -1, string? sendOnEnter = null) : FsmStateAction
    {
        /// <summary>
        /// Counts updates within the current visit. OnEnter resets it, so a re-entered state needs
        /// the full number again.
        /// </summary>
        int _updates;

        public override void OnEnter()
        {
            _updates = 0;
            journal.Add(name + ".enter");
            // Zero finishes on entry. The default of -1 never finishes, because the count compared
            // in OnUpdate starts at 1.
            if (finishAfterUpdates == 0) Finish();
            if (sendOnEnter != null) SendEvent(sendOnEnter);
        }

        public override void OnUpdate()
        {
            journal.Add(name + ".update");
            if (++_updates == finishAfterUpdates) Finish();
        }

        public override void OnExit() => journal.Add(name + ".exit");
    }

    static StateMachine NewMachine() => new GameObject("flow").AddComponent<StateMachine>();

    /// <summary>
    /// Frame one both enters and updates, so three frames give three a2 updates. The finished a1
    /// gets none, and the state stays active because a2 is still unfinished.
    /// </summary>
    [Fact]
    public void Enters_the_start_state_on_the_first_frame_and_updates_unfinished_actions_each_frame()
    {
        var log = new List<string>();
        var fsm = NewMachine();
        fsm.AddState("A").Add(new Probe(log, "a1", finishAfterUpdates: 0)).Add(new Probe(log, "a2"));
        Assert.Null(fsm.ActiveState);
        Runner.RunFrames(1);
        Assert.Equal("A", fsm.ActiveStateName);
        Runner.RunFrames(2);
        Assert.Equal(["a1.enter", "a2.enter", "a2.update", "a2.update", "a2.update"], log);
    }

    [Fact]
    public void A_state_whose_actions_all_finish_sends_finished_once()
    {
        var log = new List<string>();
        var fsm = NewMachine();
        fsm.AddState("A").Add(new Probe(log, "a", finishAfterUpdates: 2)).OnFinished("B");
        fsm.AddState("B").Add(new Probe(log, "b"));
        Runner.RunFrames(1); // entered, then updated in the same frame
        Assert.Equal("A", fsm.ActiveStateName);
        Runner.RunFrames(1);
        Assert.Equal("B", fsm.ActiveStateName);
        // The second update finishes the action, and B is entered within that same frame. B has no
        // update yet, because the change came during the update pass.
        Assert.Equal(["a.enter", "a.update", "a.update", "a.exit", "b.enter"], log);
    }

    [Fact]
    public void An_event_sent_on_entry_moves_on_at_once_and_later_actions_of_the_left_state_do_not_run()
    {
        var log = new List<string>();
        var fsm = NewMachine();
        fsm.AddState("A").Add(new Probe(log, "a1", sendOnEnter: "GO")).Add(new Probe(log, "a2")).On("GO", "B");
        fsm.AddState("B").Add(new Probe(log, "b"));
        Runner.RunFrames(1);
        Assert.Equal("B", fsm.ActiveStateName);
        // a2 is exited although it was never entered, so an OnExit must not rely on its OnEnter
        // having run. B is updated in this frame because the move happened on entry, before the
        // update pass.
        Assert.Equal(["a1.enter", "a1.exit", "a2.exit", "b.enter", "b.update"], log);
    }

    [Fact]
    public void Unknown_events_are_ignored_and_global_transitions_apply_from_any_state()
    {
        var fsm = NewMachine();
        fsm.AddState("A").On("NEXT", "B");
        fsm.AddState("B");
        fsm.AddState("Home");
        fsm.AddGlobalTransition("HOME", "Home");
        Runner.RunFrames(1);
        // SendEvent returns whether a transition was taken, and the new state is active as soon as
        // it returns, with no frame in between.
        Assert.False(fsm.SendEvent("NOPE"));
        Assert.Equal("A", fsm.ActiveStateName);
        Assert.True(fsm.SendEvent("NEXT"));
        // B has no HOME transition of its own, so this one can come only from the global list.
        Assert.True(fsm.SendEvent("HOME"));
        Assert.Equal("Home", fsm.ActiveStateName);
    }

    [Fact]
    public void Re_entering_the_same_state_starts_a_new_visit()
    {
        var fsm = NewMachine();
        var count = fsm.Variables.Int("count");
        // The add must come before the compare. Visits see 1, 2 and 3: the first two send AGAIN
        // and the third sends DONE, all in one frame. With the order swapped, AGAIN would leave
        // the state before the add ran, and the count would stay at 0.
        fsm.AddState("Count").Add(new AddIntAction(count, 1)).Add(new IntCompareAction(count, 3) { Less = "AGAIN", Equal = "DONE" })
            .On("AGAIN", "Count").On("DONE", "End");
        fsm.AddState("End");
        Runner.RunFrames(1);
        Assert.Equal(3, count.Value);
        Assert.Equal("End", fsm.ActiveStateName);
    }

    /// <summary>
    /// States without actions finish at once, so A and B would hand over to each other forever
    /// inside a single frame. The machine breaks off, logs an error and is left with no active
    /// state.
    /// </summary>
    [Fact]
    public void A_transition_loop_is_stopped_with_an_error()
    {
        var fsm = NewMachine();
        fsm.AddState("A").OnFinished("B");
        fsm.AddState("B").OnFinished("A");
        Runner.RunFrames(1);
        Assert.Null(fsm.ActiveState);
        Assert.True(Engine.Log.Memory.Contains("transitions in one frame", LogLevel.Error));
    }

    [Fact]
    public void Stock_waits_and_variables_drive_transitions()
    {
        var fsm = NewMachine();
        var flag = fsm.Variables.Bool("ready");
        bool external = false;
        fsm.AddState("Wait").Add(new WaitAction(0.5f)).OnFinished("Test");
        // The flag is still false when Test is entered, so EveryFrame is needed for the later
        // change to be noticed.
        fsm.AddState("Test").Add(new BoolTestAction(flag) { IsTrue = "YES", EveryFrame = true }).On("YES", "Until");
        fsm.AddState("Until").Add(new WaitUntilAction(() => external, "OK")).On("OK", "End");
        fsm.AddState("End");
        // 0.4 s is short of the 0.5 s wait, and the further 0.2 s brings the total to 0.6 s, past
        // it.
        Runner.RunSeconds(0.4);
        Assert.Equal("Wait", fsm.ActiveStateName);
        Runner.RunSeconds(0.2);
        Assert.Equal("Test", fsm.ActiveStateName);
        Runner.RunFrames(3);
        Assert.Equal("Test", fsm.ActiveStateName);
        flag.Value = true;
        Runner.RunFrames(1);
        Assert.Equal("Until", fsm.ActiveStateName);
        // The lambda captures the variable itself, so the waiting action sees this change on its
        // next check.
        external = true;
        Runner.RunFrames(1);
        Assert.Equal("End", fsm.ActiveStateName);
        Assert.Same(flag, fsm.Variables.FindBool("ready"));
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_machine_goes_on()
    {
        var fsm = NewMachine();
        // B can be reached only through the finished event, so an action that throws counts as
        // finished instead of blocking its state.
        fsm.AddState("A").Add(new CallAction(_ => throw new InvalidOperationException("boom"))).OnFinished("B");
        fsm.AddState("B");
        Runner.RunFrames(1);
        Assert.Equal("B", fsm.ActiveStateName);
        Assert.True(Engine.Log.Memory.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Owner_default_resolves_to_the_machine_or_the_named_object()
    {
        var fsm = NewMachine();
        var other = new GameObject("other");
        Assert.Same(fsm.GameObject, FsmOwnerDefault.Owner.Resolve(fsm));
        Assert.Same(other, FsmOwnerDefault.Of(other).Resolve(fsm));
        // Destroyed at once, so the next line sees a dead object. Resolve must then give a real
        // null, as Assert.Null does not accept a reference to a destroyed object.
        VeltoObject.DestroyImmediate(other);
        Assert.Null(FsmOwnerDefault.Of(other).Resolve(fsm));
    }
}
