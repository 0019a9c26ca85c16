/*
 * Checks how TouchScaling turns touches into growth, scale, rotation and swing of a model. The
 * constructor places the model two units in front of a parent on a 1000 by 800 screen. Tests first
 * let the growing-in finish, since touches are ignored until isStart is true, then feed touches
 * frame by frame through Fingers and read the model's transform.
 */
using System.Numerics;
using Velto;

namespace Orvane.Tests.Render;

public class TouchScalingTests : IDisposable
{
    const int W = 1000, H = 800;
    readonly Engine _engine;
    readonly HeadlessRunner _runner;
    readonly TouchScaling _model;

    public TouchScalingTests()
    {
        _engine = Engine.Create(EngineOptions.ForTests());
        _runner = new HeadlessRunner(_engine);
        Screen.SetSizeFromHost(_engine, W, H);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        _ = cam;
        var parent = new GameObject("stand");
        var go = new GameObject("model");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0, 2);
        _model = go.AddComponent<TouchScaling>();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One call is one frame of input. A finger's id is its place in the list, so callers must keep
    /// the order from call to call.
    /// </summary>
    void Fingers(TouchPhase phase, params Vector2[] at)
    {
        InputState.Of(_engine).SetTouches(at.Select((p, i) => new Touch { FingerId = i, Position = p, Phase = phase }));
        _runner.RunFrames(1);
    }

    /// <summary>
    /// Gesture tests call this first; without it their touches would have no effect.
    /// </summary>
    void GrownIn()
    {
        _runner.RunFrames(61);
        Assert.True(_model.isStart);
    }

    [Fact]
    public void It_grows_in_after_one_second_to_half_size_and_ignores_touches_before()
    {
        Assert.Equal(Vector3.Zero, _model.Transform.LocalScale);
        Fingers(TouchPhase.Began, new(100, 100), new(300, 100));
        Fingers(TouchPhase.Moved, new(50, 100), new(350, 100));
        Assert.Equal(Vector3.Zero, _model.Transform.LocalScale);
        Assert.False(_model.isStart);
        // Takes the fingers away. Two frames have run so far, so isStart is still false after 52
        // frames and must be true after 62.
        InputState.Of(_engine).SetTouches([]);
        _runner.RunFrames(50);
        Assert.False(_model.isStart);
        _runner.RunFrames(10);
        Assert.True(_model.isStart);
        Assert.Equal(new Vector3(0.5f), _model.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f, 100f, 1.1f)]
    [InlineData(1f, -100f, 0.9f)]
    [InlineData(0.5f, -400f, 0.3f)]   // never below 0.3
    [InlineData(4.9f, 400f, 5f)]      // nor above 5
    public void A_pinch_scales_by_a_thousandth_per_pixel_between_limits(float from, float widen, float expected)
    {
        GrownIn();
        _model.Transform.LocalScale = new Vector3(from);
        Fingers(TouchPhase.Began, new(200, 400), new(800, 400));
        // The fingers part by half of widen each, so their distance goes from 600 to 600 + widen
        // while the midpoint stays at 500. At scale 1, 100 pixels add 0.1.
        Fingers(TouchPhase.Moved, new(200 - widen / 2, 400), new(800 + widen / 2, 400));
        Assert.Equal(expected, _model.Transform.LocalScale.X, 3);
        Assert.Equal(expected, _model.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void A_two_finger_swipe_across_the_whole_width_turns_the_model_once_round_the_other_way()
    {
        GrownIn();
        Fingers(TouchPhase.Began, new(0, 400), new(100, 400));
        float turned = 0, last = _model.Transform.LocalEulerAngles.Y;
        for (int step = 1; step <= 10; step++)
        {
            // Both fingers move 100 pixels a step and stay 100 apart, so the swipe holds no pinch.
            Fingers(TouchPhase.Moved, new(step * W / 10f, 400), new(step * W / 10f + 100, 400));
            float now = _model.Transform.LocalEulerAngles.Y;
            // Brings the difference into -180 to 180, because the angle wraps. From 0 to 324
            // degrees gives (324 + 540) % 360 - 180 = -36, and ten such steps make -360.
            turned += ((now - last + 540) % 360) - 180;
            last = now;
        }
        Assert.Equal(-360f, turned, 1);
        // The constant finger distance must leave the scale at its grown-in 0.5.
        Assert.Equal(0.5f, _model.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void One_finger_swings_the_model_round_its_parent_without_lifting_it_on_the_desktop()
    {
        GrownIn();
        Fingers(TouchPhase.Began, new Vector2(500, 400));
        // 4 / width × 10 degrees a pixel: 225 pixels are 9 degrees
        Fingers(TouchPhase.Moved, new Vector2(725, 500));
        // The finger also rose 100 pixels, so a Y of 0 shows that the vertical motion is ignored,
        // and the length of 2 that the distance to the parent is kept.
        var p = _model.Transform.LocalPosition;
        var expected = Vector3.Transform(new Vector3(0, 0, 2), MathV.Euler(0, 9, 0));
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Z, p.Z, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(2f, p.Length(), 4);
    }
}
