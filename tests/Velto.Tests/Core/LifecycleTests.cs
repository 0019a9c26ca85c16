/*
 * Pins down the order and number of lifecycle calls a behaviour gets, from creation through frames
 * to destruction and quit. Recorder writes each callback it receives to a shared list under its
 * object's name, and the tests compare that list after each tick. Spawner and Flicker change the
 * scene from inside an update, while UpdateCounter and DeltaProbe hold plain numbers where a call
 * log would not help. Tests often clear the log between steps, so an expected list covers only
 * what happened since the last clear.
 */
namespace Velto.Tests.Core;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Shared by the Recorder instances on different objects, which puts their calls in one ordered
    /// list. While it is null, nothing is recorded.
    /// </summary>
    public static List<string>? Sink;
    public bool ThrowInUpdate;
    private void Rec(string what) => Sink?.Add($"{Name}:{what}");
    protected override void Awake() => Rec("Awake");
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() => Rec("Start");
    protected override void Update()
    {
        Rec("Update");
        // Thrown after the entry is written, so the log still shows that the failing update was
        // called.
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }
    protected override void FixedUpdate() => Rec("FixedUpdate");
    protected override void LateUpdate() => Rec("LateUpdate");
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
    protected override void OnApplicationQuit() => Rec("Quit");
    protected override void OnApplicationPause(bool paused) => Rec($"Pause({paused})");
}

/// <summary>Creates and destroys other objects from inside Update.</summary>
public sealed class Spawner : Behaviour
{
    public GameObject? Spawned;
    public GameObject? Victim;
    protected override void Update()
    {
        // The field doubles as a guard: the object is created in the first update only.
        if (Spawned is null)
        {
            Spawned = new GameObject("S");
            Spawned.AddComponent<Recorder>();
        }
        // Clearing the field makes the request happen once, although Update runs again in later
        // frames.
        if (Victim is not null) { Destroy(Victim); Victim = null; }
    }
}

/// <summary>Switches another behaviour off and on again in each of its updates.</summary>
public sealed class Flicker : Behaviour
{
    public Behaviour? Target;
    protected override void Update()
    {
        // Off and on within one update must neither cost the target its turn in this frame nor
        // give it a second one.
        Target!.Enabled = false;
        Target.Enabled = true;
    }
}

public sealed class UpdateCounter : Behaviour
{
    public int Updates, LateUpdates;
    protected override void Update() => Updates++;
    protected override void LateUpdate() => LateUpdates++;
}

public sealed class DeltaProbe : Behaviour
{
    public float FixedDelta, UpdateDelta;
    /// <summary>
    /// Both callbacks read the same property, which gives the fixed step here and the frame's step
    /// in Update.
    /// </summary>
    protected override void FixedUpdate() => FixedDelta = Time.DeltaTime;
    protected override void Update() => UpdateDelta = Time.DeltaTime;
}

public sealed class LifecycleTests : EngineTest
{
    private readonly List<string> _log = new();

    public LifecycleTests()
    {
        Recorder.Sink = _log;
        // Equal to the fixed step, so a frame at this setting holds one FixedUpdate.
        Clock.FrameStep = 0.02;
    }

    public override void Dispose()
    {
        // Cleared first, so callbacks set off by the base Dispose are not added to the log.
        Recorder.Sink = null;
        base.Dispose();
    }

    private static Recorder Make(string id, GameObject? go = null)
    {
        // The id names a new object only. When go is passed, entries carry that object's own name.
        go ??= new GameObject(id);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Order_of_calls_from_creation_to_destruction()
    {
        var r = Make("A");
        Assert.Equal(["A:Awake", "A:OnEnable"], _log);
        _log.Clear();

        Engine.Tick();
        Assert.Equal(["A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate"], _log);
        _log.Clear();

        VeltoObject.Destroy(r.GameObject);
        // Destroy only marks the object. It counts as alive and gets one more full frame of calls
        // before OnDisable and OnDestroy.
        Assert.True(r.GameObject);
        Engine.Tick();
        Assert.Equal(["A:FixedUpdate", "A:Update", "A:LateUpdate", "A:OnDisable", "A:OnDestroy"], _log);
        // The variable still holds a reference. The conversion to bool and the comparison with
        // null report the destroyed state instead.
        Assert.False(r.GameObject);
        Assert.True(r.GameObject == null);
        Assert.False(VeltoObject.IsAlive(r));
    }

    [Fact]
    public void Objects_created_and_destroyed_during_a_frame()
    {
        var victim = Make("V").GameObject;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Victim = victim;
        Engine.Tick();
        _log.RemoveAll(s => s.EndsWith("FixedUpdate"));
        // Created in Update: Awake/OnEnable at once, Start and Update only next frame.
        // Destroyed in Update: still updated after, destroyed at the end of the frame.
        Assert.Equal(["V:Awake", "V:OnEnable", "V:Start", "V:Update", "S:Awake", "S:OnEnable", "V:LateUpdate", "V:OnDisable", "V:OnDestroy"],
            _log);
        _log.Clear();
        Engine.Tick();
        Assert.Equal(["S:Start", "S:FixedUpdate", "S:Update", "S:LateUpdate"], _log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_switched_off_and_on_during_a_frame_is_updated_once(bool flickerFirst)
    {
        // Creation order sets update order, so the two rows have the flicker act before the
        // counter's update in one and after it in the other.
        Flicker? flicker = flickerFirst ? new GameObject("f").AddComponent<Flicker>() : null;
        var counter = new GameObject("c").AddComponent<UpdateCounter>();
        flicker ??= new GameObject("f").AddComponent<Flicker>();
        flicker.Target = counter;
        Runner.RunFrames(5);
        Assert.Equal((5, 5), (counter.Updates, counter.LateUpdates));
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_calls()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        // Adding a component to an inactive object calls nothing. Awake waits until the object is
        // first switched on.
        var r = Make("A", go);
        Assert.Empty(_log);
        Engine.Tick();
        Assert.Empty(_log);

        go.SetActive(true);
        Assert.Equal(["A:Awake", "A:OnEnable"], _log);
        _log.Clear();
        // Disabled before its first frame, so Start is still owed. It comes in the first tick
        // after the component is enabled again, and Awake is not repeated.
        r.Enabled = false;
        Assert.Equal(["A:OnDisable"], _log);
        Engine.Tick();
        Assert.Equal(["A:OnDisable"], _log);
        r.Enabled = true;
        Engine.Tick();
        Assert.Equal(["A:OnDisable", "A:OnEnable", "A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate"], _log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var parent = new GameObject("p");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        Make("C", child);
        _log.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on. ActiveInHierarchy also takes in the
        // parents.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["C:OnDisable"], _log);
        parent.SetActive(true);
        Assert.Equal(["C:OnDisable", "C:OnEnable"], _log);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_loop_goes_on()
    {
        // A is created first and so throws before B's turn in each frame. Two B updates in two
        // ticks show that the rest of the loop still ran.
        Make("A").ThrowInUpdate = true;
        Make("B");
        Engine.Tick();
        Engine.Tick();
        Assert.Equal(2, _log.Count(s => s == "B:Update"));
        Assert.True(Engine.Log.Memory.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Fixed_steps_catch_up_with_game_time()
    {
        Make("A");
        Clock.FrameStep = 0.05;
        Engine.Tick();
        // 0.05 s holds two whole steps of 0.02 s. The 0.01 s left over is kept and joins the next
        // frame's 0.03 s to make two more.
        Assert.Equal(2, _log.Count(s => s == "A:FixedUpdate"));
        Clock.FrameStep = 0.03;
        Engine.Tick(); // game time 0.08 -> fixed steps up to 0.08
        Assert.Equal(4, _log.Count(s => s == "A:FixedUpdate"));
        Engine.Time.TimeScale = 0;
        Engine.Tick();
        // With a time scale of 0 game time stands still, so no further step comes due.
        Assert.Equal(4, _log.Count(s => s == "A:FixedUpdate"));
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time_and_fixed_steps_see_the_fixed_delta()
    {
        var a = Make("A");
        var probe = new GameObject("probe").AddComponent<DeltaProbe>();
        VeltoObject.Destroy(a.GameObject, 0.05f);
        Engine.Tick();
        Engine.Tick();
        // Two frames make 0.04 s, short of the 0.05 s delay. The third reaches 0.06 s and the
        // object goes.
        Assert.True(a.GameObject);
        Engine.Tick();
        Assert.False(a.GameObject);
        Clock.FrameStep = 0.05;
        Engine.Tick();
        // The longer frame changes only the delta seen in Update. FixedUpdate keeps seeing 0.02.
        Assert.Equal(0.02f, probe.FixedDelta);
        Assert.Equal(0.05f, probe.UpdateDelta, 1e-5f);
        Clock.FrameStep = 5; // a stall counts as at most MaximumDeltaTime
        Engine.Tick();
        Assert.Equal(1f / 3f, probe.UpdateDelta, 1e-5f);
    }

    [Fact]
    public void Destroy_immediate_and_quit_and_pause_notifications()
    {
        var a = Make("A");
        Make("B");
        Engine.Tick();
        _log.Clear();
        // Passes the component, not its object: both callbacks run before the call returns, and
        // the object lives on without a Recorder.
        VeltoObject.DestroyImmediate(a);
        Assert.Equal(["A:OnDisable", "A:OnDestroy"], _log);
        Assert.Null(a.GameObject.GetComponent<Recorder>());
        _log.Clear();
        Engine.SetPaused(true);
        Engine.Application.Quit();
        Engine.Tick();
        Assert.Contains("B:Pause(True)", _log);
        // Quit must be the last entry, so B gets no callback after it in that tick.
        Assert.Equal("B:Quit", _log[^1]);
        Assert.True(Engine.HasQuit);
    }
}
