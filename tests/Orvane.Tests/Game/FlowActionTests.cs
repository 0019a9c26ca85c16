/*
 * Runs the game's flow actions inside small state machines and checks what they leave behind:
 * counts and hearts for the balloon game, and the target, anchor and guide line for the camera
 * scene. Machine gives each action a state of its own, and GoTo enters it, which runs the action
 * at once. Hearts and variables are shared between the actions of one test, so the order of GoTo
 * calls matters. The phone test builds its own engine because the platform is chosen when the
 * engine is created.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;
using Velto.Flow;
using Velto.Geo;
using Velto.UI;
using Condition = GetBallonLittleGameConditionCount.BallonLittleGameCondition;

namespace Orvane.Tests.Game;

public class FlowActionTests() : HuntTest("location")
{
    /// <summary>A machine on the model list's object with one state per action; the action runs on entering it.</summary>
    StateMachine Machine(GameObject owner, params (string State, FsmStateAction Action)[] states)
    {
        var fsm = owner.AddComponent<StateMachine>();
        // A machine starts in its first state, so an empty one comes first; otherwise an action
        // would run before the test calls GoTo.
        fsm.AddState("Idle");
        foreach (var (name, action) in states) fsm.AddState(name).Add(action);
        Runner.RunFrames(1);
        return fsm;
    }

    (GameManager Gm, BallonModelList Models, RectTransform Root, RectTransform Heart) Game(int selected = 0)
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "R"); // 5 hits needed, 3 misses allowed
        var models = Catalogues.Models(gm.ballonJsons);
        models.SetSelectIndex(selected);
        var root = new GameObject("Hearts", typeof(RectTransform)).GetComponent<RectTransform>()!;
        var heart = new GameObject("Heart", typeof(RectTransform));
        heart.AddComponent<Image>();
        heart.AddComponent<BaseVertexDataController>();
        // The template heart is itself the first of the row, so three allowed misses need just two
        // copies.
        heart.Transform.SetParent(root.Transform, false);
        return (gm, models, root, heart.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Reads the row from left to right, active hearts only: 0 is a heart still held, 1 a lost one.
    /// </summary>
    static float[] Lost(RectTransform root) =>
        root.Transform.Cast<Transform>().Where(t => t.GameObject.ActiveSelf)
            .Select(t => t.GameObject.GetComponent<BaseVertexDataController>()!.uv1y).ToArray();

    [Fact]
    public void The_game_gets_its_numbers_and_loses_hearts_from_the_end_of_the_row()
    {
        var (_, models, root, heart) = Game();
        var result = new FsmInt("result");
        var miss = new FsmInt("miss");
        GetBallonLittleGameConditionCount Action(Condition c) => new() { type = c, result = result, missCount = miss, heartRoot = root, heartRootItem = heart };
        var fsm = Machine(models.GameObject, ("Need", Action(Condition.RequireSuccessCount)), ("Init", Action(Condition.InitFailed)), ("Miss", Action(Condition.FailedCount)));

        fsm.GoTo("Need");
        Assert.Equal(5, result.Value);
        fsm.GoTo("Init");
        Assert.Equal(3, result.Value);
        Assert.Equal([0f, 0f, 0f], Lost(root));
        fsm.GoTo("Init"); // again: still exactly three hearts
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Same(heart.Transform, root.Transform.GetChild(0));

        miss.Value = 1;
        fsm.GoTo("Miss");
        // The first miss takes index 3 - 1 = 2, the last heart.
        Assert.Equal([0f, 0f, 1f], Lost(root));
        miss.Value = 3;
        fsm.GoTo("Miss");
        // Each run marks one heart, at index 3 - misses. Jumping from 1 miss to 3 marks index 0
        // and leaves the middle heart whole, so the action has to run once for every miss.
        Assert.Equal([1f, 0f, 1f], Lost(root));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_row_of_hearts_is_the_misses_allowed_even_without_a_result_variable(int allowed)
    {
        var (gm, models, root, heart) = Game();
        // The number is changed in the catalogue entry of the selected balloon, which is where the
        // action takes the length of the row from.
        gm.ballonJsons[0].FailedCount = allowed;
        var init = new GetBallonLittleGameConditionCount { type = Condition.InitFailed, heartRoot = root, heartRootItem = heart };
        Machine(models.GameObject, ("Init", init)).GoTo("Init");
        Assert.Equal(allowed, Lost(root).Length);
    }

    [Fact]
    public void Without_a_target_object_or_outside_the_catalogue()
    {
        var (_, models, root, heart) = Game(selected: 7);
        // Starts at -5, a value no count would give, so an action that writes nothing can be told
        // from one that writes 0.
        var result = new FsmInt("result", -5);
        var noTarget = new GetBallonLittleGameConditionCount { result = result };
        noTarget.Reset(); // clears the target
        var init = new GetBallonLittleGameConditionCount { type = Condition.InitFailed, result = new FsmInt("r"), heartRoot = root, heartRootItem = heart };
        var stays = new GetBallonLittleGameConditionCount { callFinished = false, result = new FsmInt("s") };
        var fsm = Machine(models.GameObject, ("None", noTarget), ("Init", init), ("Stay", stays));
        fsm.GoTo("None");
        Assert.Equal(-5, result.Value);
        Assert.True(noTarget.Finished);
        fsm.GoTo("Init");
        // Index 7 has no entry in a catalogue of two, so the number of misses falls back to 3.
        Assert.Equal(3, init.result!.Value);
        Assert.Equal(3, Lost(root).Length);
        // With callFinished off the action never ends by itself, and the machine stays in its
        // state.
        fsm.GoTo("Stay");
        Runner.RunFrames(2);
        Assert.False(stays.Finished);
        Assert.Equal("Stay", fsm.ActiveStateName);
    }

    [Fact]
    public void The_target_stands_eight_ahead_on_the_desktop_facing_the_camera_and_is_anchored_at_the_chest()
    {
        BuildManager(withGps: false);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var anchor = new GameObject("Anchor").AddComponent<PlaceAtLocation>();
        // A fixed device position replaces GPS. The chest lies 0.001 degrees further north and
        // east, about 111 m in latitude.
        anchor.DevicePosition = () => (24.68, 121.76);
        var chest = new GameObject("Target").AddComponent<TreasureChest>();
        chest.location = new DoubleVector2(24.681, 121.761);
        var target = new GameObject("Balloon target");
        var line = new GameObject("Guide").AddComponent<LineRenderer>();
        var action = new SetGPSLocation { setTarget = target, _searchTarget = chest, line = line };
        var fsm = Machine(new GameObject("Flow"), ("Camera", action));
        fsm.GoTo("Camera");
        Runner.RunFrames(1);
        Assert.Equal(new Vector3(0, -3, 8), target.Transform.Position);
        var forward = target.Transform.Forward;
        Assert.Equal(0, forward.X, 3);
        Assert.Equal(0, forward.Y, 3);
        Assert.True(forward.Z < 0); // towards the camera at the origin
        // The angle is random and may have either sign, so its size is checked and not its value.
        Assert.InRange(MathF.Abs(action.angle), 30, 89);
        Assert.Same(action.newLocation, anchor.Location);
        Assert.Equal(24.681, anchor.Location!.Latitude);
        Assert.Equal(AltitudeMode.GroundRelative, anchor.Location.AltitudeMode);
        // The line runs at a height of -4, one below the target, and its far end lies slightly
        // lower still.
        Assert.Equal(new Vector3(0, -4, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(0, -4.001f, 8), line.GetPosition(1));
        Assert.True(anchor.Transform.Position.Z > 100); // the chest lies about 110 m north
    }

    /// <summary>
    /// Length is measured on the ground plane. In the second case 3 across and 4 ahead make 5,
    /// although the target is also 3 lower. In the first, 15 ahead is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, -3, 15, 0, 8)]
    [InlineData(0, 0, 0, 3, -3, 4, 3, 4)]    // 5 units away: not cut
    [InlineData(1, 2, 1, 7, -3, 9, 5.8f, 7.4f)] // 10 units away along (0.6, 0.8): cut at 8
    public void The_guide_line_reaches_at_most_eight_units(float cx, float cy, float cz, float tx, float ty, float tz, float ex, float ez)
    {
        var (s, e) = SetGPSLocation.GuideLine(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz));
        Assert.Equal(new Vector3(cx, -4, cz), s);
        Assert.Equal(ex, e.X, 3);
        Assert.Equal(-4.001f, e.Y, 4);
        Assert.Equal(ez, e.Z, 3);
    }
}

public class FlowActionOnPhoneTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests() with { Platform = RuntimePlatform.Android });

    [Fact]
    public void On_a_phone_the_target_stands_fifteen_ahead_turned_by_its_angle()
    {
        var target = new GameObject("Balloon target");
        var action = new SetGPSLocation { setTarget = target };
        var fsm = new GameObject("Flow").AddComponent<StateMachine>();
        fsm.AddState("Camera").Add(action);
        var runner = new HeadlessRunner(_engine);
        runner.RunFrames(1);
        // Set after the state was entered, so the next frame shows that the action places the
        // target from the current angle on each update.
        action.angle = -45;
        runner.RunFrames(1);
        // Turning 15 ahead by -45 degrees gives x = -15 · sin 45° ≈ -10.6 and z ≈ 10.6.
        var expected = Vector3.Transform(new Vector3(0, -3, 15), MathV.Euler(0, -45, 0));
        Assert.Equal(expected.X, target.Transform.Position.X, 3);
        Assert.Equal(expected.Z, target.Transform.Position.Z, 3);
        // Checks the side directly, in case the turn used for the expected value had its sign
        // reversed.
        Assert.True(target.Transform.Position.X < 0);
    }

    public void Dispose() => _engine.Dispose();
}
