/*
 * Checks when coroutines start, resume and end, by stepping the engine a known number of frames
 * and comparing a log. Most routines come from Waits, which writes its tag and the frame number
 * after each wait, so one list shows both the timing and the order between routines. Small
 * behaviours start routines from Awake, OnDisable and OnDestroy to cover the edges of a
 * component's life. The clock moves 0.1 s a frame, so a wait in seconds turns into a frame number
 * that can be worked out by hand.
 */
using System.Collections;

namespace Velto.Tests.Core;

public sealed class Host : Behaviour { }

public sealed class AwakeStarter : Behaviour
{
    public bool Resumed;
    /// <summary>
    /// AddComponent calls Awake before OnEnable, so the routine is started before the component has
    /// had its OnEnable.
    /// </summary>
    protected override void Awake() => StartCoroutine(Run());
    private IEnumerator Run() { yield return null; Resumed = true; }
}

/// <summary>Starts an endless routine from the call named in <see cref="StartIn"/>.</summary>
public sealed class LateStarter : Behaviour
{
    public string StartIn = "";
    /// <summary>
    /// Counted before the first yield, so even a routine that was started and ended at once would
    /// leave a 1 here.
    /// </summary>
    public int Steps;
    private IEnumerator Forever() { while (true) { Steps++; yield return null; } }
    protected override void OnDisable() { if (StartIn == nameof(OnDisable)) StartCoroutine(Forever()); }
    protected override void OnDestroy() { if (StartIn == nameof(OnDestroy)) StartCoroutine(Forever()); }
}

public sealed class CoroutineTests : EngineTest
{
    private readonly Host _host;
    private readonly List<string> _log = new();

    public CoroutineTests()
    {
        Clock.FrameStep = 0.1;
        _host = new GameObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// Yields the same wait object on each round and logs only once it is over. A tag such as "a@2"
    /// means that routine a went on in frame 2.
    /// </summary>
    private IEnumerator Waits(string tag, object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            _log.Add($"{tag}@{Engine.Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_at_once_up_to_the_first_yield_then_once_per_frame()
    {
        bool ran = false;
        IEnumerator R() { ran = true; yield return null; _log.Add($"a@{Engine.Time.FrameCount}"); yield return null; _log.Add($"b@{Engine.Time.FrameCount}"); }
        var co = _host.StartCoroutine(R());
        Assert.True(ran);
        Runner.RunFrames(3);
        // The part before the first yield ran inside StartCoroutine, so frame 1 already logs a.
        // Frame 2 logs b and ends the routine.
        Assert.Equal(["a@1", "b@2"], _log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_realtime_waits_go_on()
    {
        Engine.Time.TimeScale = 0;
        _host.StartCoroutine(Waits("scaled", new WaitForSeconds(0.25f)));
        _host.StartCoroutine(Waits("real", new WaitForSecondsRealtime(0.25f)));
        Runner.RunFrames(10);
        // At 0.1 s a frame, 0.25 s is first passed in frame 3. The scaled wait has made no
        // progress in ten frames.
        Assert.Equal(["real@3"], _log);
        Engine.Time.TimeScale = 1;
        Runner.RunFrames(3);
        // The scaled wait needs its whole 0.25 s from here, which is three more frames: 10 + 3 =
        // 13.
        Assert.Equal(["real@3", "scaled@13"], _log);
    }

    [Fact]
    public void The_runner_runs_for_a_span_of_clock_time()
    {
        // RunSeconds returns the number of frames it ran: 1.0 / 0.1 = 10.
        Assert.Equal(10, Runner.RunSeconds(1.0));
        Assert.Equal(1.0, Engine.Time.RealtimeAsDouble, 6);
    }

    [Fact]
    public void Time_scale_stretches_scaled_waits()
    {
        Engine.Time.TimeScale = 0.5f;
        _host.StartCoroutine(Waits("scaled", new WaitForSeconds(0.25f)));
        Runner.RunFrames(8);
        // At half speed a frame adds 0.05 s of game time, so 0.25 s takes five frames.
        Assert.Equal(["scaled@5"], _log);
    }

    [Fact]
    public void End_of_frame_runs_after_late_update_in_the_same_frame()
    {
        var order = new List<string>();
        // The Render event marks the end of the drawing step, and the routine must log after it
        // within the same tick.
        Engine.Render += () => order.Add("render");
        IEnumerator R() { yield return new WaitForEndOfFrame(); order.Add($"eof@{Engine.Time.FrameCount}"); }
        _host.StartCoroutine(R());
        Engine.Tick();
        Assert.Equal(["render", "eof@1"], order);
    }

    [Fact]
    public void Waits_for_a_condition_another_routine_and_an_async_operation()
    {
        bool flag = false;
        var op = new TestOperation();
        var inner = _host.StartCoroutine(Waits("inner", null, 3));
        _host.StartCoroutine(Waits("until", new WaitUntil(() => flag)));
        _host.StartCoroutine(Waits("while", new WaitWhile(() => !flag)));
        // Waiting on the handle of a running coroutine lasts until that one ends, here after its
        // third yield.
        _host.StartCoroutine(Waits("routine", inner));
        _host.StartCoroutine(Waits("op", op));
        // A yielded IEnumerator is run to its end as part of this routine, which then goes on in
        // the same frame: nested@2 is followed directly by after-nested.
        IEnumerator Nested() { yield return Waits("nested", null, 2); _log.Add("after-nested"); }
        _host.StartCoroutine(Nested());
        Runner.RunFrames(4);
        Assert.Equal(["inner@1", "nested@1", "inner@2", "nested@2", "after-nested", "inner@3", "routine@3"], _log);
        _log.Clear();
        // The flag and the operation both change between frames 4 and 5, so the three waits end
        // together in frame 5 and log in the order they were started.
        flag = true;
        op.Finish();
        Engine.Tick();
        Assert.Equal(["until@5", "while@5", "op@5"], _log);
    }

    [Fact]
    public void Stopping_and_owner_disable_or_destroy_end_routines()
    {
        var a = _host.StartCoroutine(Waits("a", null, 100));
        _host.StartCoroutine(Waits("b", null, 100));
        Engine.Tick();
        _host.StopCoroutine(a);
        Engine.Tick();
        Assert.Equal(["a@1", "b@1", "b@2"], _log);
        Assert.True(a.IsDone);

        _host.Enabled = false;
        Engine.Tick();
        // The count stays at a@1, b@1 and b@2, because disabling the owner ended b.
        Assert.Equal(3, _log.Count);
        _host.Enabled = true;
        var c = _host.StartCoroutine(Waits("c", null, 100));
        VeltoObject.Destroy(_host.GameObject);
        Runner.RunFrames(3);
        Assert.Single(_log, s => s.StartsWith("c@")); // ran in the frame of Destroy, not after
        Assert.True(c.IsDone);
    }

    [Theory]
    [InlineData("OnDisable", true)]
    [InlineData("OnDestroy", true)]
    [InlineData("OnDisable", false)]
    [InlineData("OnDestroy", false)]
    public void A_behaviour_being_destroyed_starts_no_routine(string startIn, bool destroyObject)
    {
        var s = new GameObject("s").AddComponent<LateStarter>();
        s.StartIn = startIn;
        Engine.Tick();
        VeltoObject.Destroy(destroyObject ? s.GameObject : s);
        Runner.RunFrames(4);
        Assert.Equal(0, s.Steps);
        // Zero steps show that the body never ran, and the count shows that no routine is left
        // behind in the engine.
        Assert.Equal(0, Engine.Coroutines.Count);
    }

    [Fact]
    public void A_routine_may_start_in_awake()
    {
        var s = new GameObject("s").AddComponent<AwakeStarter>();
        Runner.RunFrames(2);
        Assert.True(s.Resumed);
        Assert.False(Engine.Log.Memory.Contains("couldn't be started"));
    }

    [Fact]
    public void Cannot_start_on_a_disabled_behaviour_and_exceptions_end_only_that_routine()
    {
        // Throws when resumed in frame 1, ahead of the good routine in the same frame, which must
        // still log there and in the next two.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        _host.StartCoroutine(Bad());
        _host.StartCoroutine(Waits("good", null, 3));
        Runner.RunFrames(3);
        Assert.Equal(["good@1", "good@2", "good@3"], _log);
        Assert.True(Engine.Log.Memory.Contains("bad routine", LogLevel.Error));

        _host.Enabled = false;
        var co = _host.StartCoroutine(Waits("never", null));
        // A refused start still returns a handle, one that is already done, so a caller can check
        // it without a null test.
        Assert.True(co.IsDone);
    }

    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Makes Complete callable from the test, which can then pick the frame before which the
        /// operation ends.
        /// </summary>
        public void Finish() => Complete();
    }
}
