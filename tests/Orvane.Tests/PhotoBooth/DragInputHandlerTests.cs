/*
 * Drives the photo booth's gesture handler with injected touches and checks how the observed model
 * turns, moves and changes distance. The constructor sets up a camera, a model with a collider, a
 * loading ring and a handler with fixed thresholds, on which the numbers in the tests rest. Press,
 * Move and Lift each inject one touch change and then run frames, so the handler sees the changes
 * one after another. A press on the model waits, then becomes a rotation through sideways movement
 * or a carry through holding still; a second finger adds the pinch.
 */
using System.Numerics;
using Brisvale.PhotoBooth;
using Velto;
using Velto.UI;
using static Brisvale.PhotoBooth.DragInputHandler;

namespace Orvane.Tests.PhotoBooth;

public class DragInputHandlerTests : IDisposable
{
    /// <summary>
    /// Initialised ahead of the constructor body, so the engine exists before the first object is
    /// made.
    /// </summary>
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly DragInputHandler _handler;
    readonly GameObject _model;
    readonly Camera _cam;
    readonly Image _ring;
    readonly InputInjector _input;

    public DragInputHandlerTests()
    {
        _runner = new HeadlessRunner(_engine);
        _input = InputInjector.Of(_engine);
        _cam = new GameObject("cam").AddComponent<Camera>();
        _cam.FieldOfView = 60;
        _model = new GameObject("model");
        // The collider is what a touch can hit, which decides whether a gesture began on the
        // model.
        _model.AddComponent<SphereCollider>().Radius = 1;
        var child = new GameObject("part");
        child.Transform.SetParent(_model.Transform, false);
        var canvas = UIFactory.CreateCanvas("c", new Vector2(1280, 720));
        _ring = UIFactory.CreateImage("ring", canvas.Transform, Vector2.Zero, new Vector2(10, 10), Color.White);
        _ring.GameObject.SetActive(false);
        _handler = new GameObject("handler").AddComponent<DragInputHandler>();
        _handler._viewCam = _cam;
        _handler._draggingThreshold = 10;
        // The ring appears after 0.2 s of holding and the carry begins at 0.5 s. The waits in the
        // long-press tests are chosen around these two times.
        _handler._startLoadingTime = 0.2f;
        _handler._longPressTime = 0.5f;
        _handler._objDefaultOffset = 5;
        _handler._minDistance = 2;
        _handler._maxDistance = 8;
        _handler._scaleSpeed = 0.5f;
        _handler._touchesDistanceThreshold = 5;
        _handler._loadingImg = _ring;
        // Called after the settings, since placing the model uses the default offset of 5.
        _handler.SetObjToObserve(_model);
        _runner.RunFrames(1);
    }

    public void Dispose() => _engine.Dispose();

    Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    void Press(Vector2 at) { _input.TouchDown(0, at); _runner.RunFrames(1); }
    /// <summary>
    /// More than one frame lets a test get past the frame in which the state changes, or hold the
    /// finger still for a while.
    /// </summary>
    void Move(Vector2 to, int frames = 1) { _input.TouchMove(0, to); _runner.RunFrames(frames); }
    void Lift() { _input.TouchUp(0); _runner.RunFrames(1); }

    [Theory]
    [InlineData(10f, EControlState.WAITING)]   // exactly the threshold still counts as still
    [InlineData(10.5f, EControlState.ROTATING)]
    public void A_press_becomes_rotation_only_beyond_the_dragging_threshold(float dx, EControlState expected)
    {
        Press(Centre);
        Move(Centre + new Vector2(dx, 0), 2);
        Assert.Equal(expected, _handler.ControlState);
    }

    [Fact]
    public void A_sideways_swipe_on_the_model_turns_it_one_degree_per_five_pixels_the_other_way()
    {
        Press(Centre);
        // 20 px is beyond the threshold of 10, so this movement is used to enter rotation.
        Move(Centre + new Vector2(20, 0), 2); // rotating now; the next step turns
        float before = _model.Transform.LocalEulerAngles.Y;
        Move(Centre + new Vector2(70, 0));
        // 50 px further at one degree per five pixels is 10°, subtracted for a swipe to the right.
        // Wrapping is needed because 0 - 10 reads back as 350.
        Assert.Equal(MathV.Wrap360(before - 10), _model.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_gesture_that_begins_off_the_model_does_nothing_even_over_it()
    {
        var start = _model.Transform.Position;
        // The corner lies off the model. Where the touch began decides, so resting on the model
        // afterwards starts neither a rotation nor a carry.
        Press(new Vector2(5, 5));
        Move(Centre, 40);
        Assert.Equal(EControlState.WAITING, _handler.ControlState);
        Assert.Equal(start, _model.Transform.Position);
    }

    [Fact]
    public void A_long_press_shows_the_ring_after_its_delay_then_carries_the_model()
    {
        Press(Centre);
        // About 0.1 s is before the ring's delay of 0.2. The next wait brings the hold to about
        // 0.3, with the ring partly filled, and the last to about 0.6, past the long-press time.
        _runner.RunSeconds(0.1f);
        Assert.False(_ring.GameObject.ActiveSelf);
        _runner.RunSeconds(0.2f);
        Assert.True(_ring.GameObject.ActiveSelf);
        Assert.InRange(_ring.FillAmount, 0.01f, 0.99f);
        _runner.RunSeconds(0.3f);
        Assert.Equal(EControlState.MOVING, _handler.ControlState);
        float distance = Vector3.Distance(_model.Transform.Position, _cam.Transform.Position);
        Move(Centre + new Vector2(100, 50), 2);
        // under the finger, at the depth it had (the camera looks along +Z from the origin)
        Assert.True(_model.Transform.Position.X > 0.1f && _model.Transform.Position.Y > 0.05f);
        // The model starts straight ahead of the camera, so its distance equals its depth.
        // Carrying must keep Z at that value, although the straight-line distance grows as it
        // moves sideways.
        Assert.Equal(distance, _model.Transform.Position.Z, 3);
    }

    [Fact]
    public void Lifting_before_the_long_press_leaves_waiting_and_fades_the_ring()
    {
        Press(Centre);
        _runner.RunSeconds(0.3f);
        Assert.True(_ring.GameObject.ActiveSelf);
        Lift();
        Assert.Equal(EControlState.WAITING, _handler.ControlState);
        // The ring fades over several frames after the lift, so it is checked once there has been
        // time for it to empty and hide.
        _runner.RunSeconds(0.4f);
        Assert.False(_ring.GameObject.ActiveSelf);
        Assert.Equal(0, _ring.FillAmount);
    }

    [Theory]
    [InlineData(0.9f, 2f)]   // far nearer than the limit: put at the limit
    [InlineData(-5f, 8f)]    // far beyond: at the far limit
    [InlineData(0.2f, 4f)]
    public void A_pinch_step_keeps_the_model_within_the_distance_limits(float amount, float expected)
    {
        // The model starts at distance 5, and a positive amount brings it nearer: 0.2 gives 4.
        // Larger steps are held at the limits of 2 and 8.
        _handler._ScaleObj(amount);
        Assert.Equal(expected, Vector3.Distance(_model.Transform.Position, _cam.Transform.Position), 3);
    }

    [Fact]
    public void Two_fingers_while_rotating_keep_turning_and_pinch_at_once()
    {
        Press(Centre);
        Move(Centre + new Vector2(20, 0), 2);
        Assert.Equal(EControlState.ROTATING, _handler.ControlState);
        // The second finger gets a frame of its own, so the handler has a starting gap of 20 px to
        // compare with.
        _input.TouchDown(1, Centre + new Vector2(40, 0));
        _runner.RunFrames(1);
        float before = _model.Transform.LocalEulerAngles.Y;
        _input.TouchMove(0, Centre + new Vector2(-30, 0));
        // The gap grows from 20 to 170 px, far over the threshold of 5, while finger 0 also moves
        // 50 px sideways. One frame must therefore both turn the model and bring it closer than 5.
        _input.TouchMove(1, Centre + new Vector2(140, 0));
        _runner.RunFrames(1);
        Assert.NotEqual(before, _model.Transform.LocalEulerAngles.Y);
        Assert.True(Vector3.Distance(_model.Transform.Position, _cam.Transform.Position) < 5 - 0.01f);
    }

    [Fact]
    public void Choosing_a_model_places_it_at_the_screen_centre_even_after_it_was_moved()
    {
        _model.Transform.Position = new Vector3(3, 2, 9);
        _model.Transform.LocalScale = new Vector3(2, 2, 2);
        _handler.SetObjToObserve(_model);
        // Choosing the model again discards its old position and scale: it returns to 5 units
        // along the camera's axis at scale one.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), _model.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.One, _model.Transform.LocalScale);
    }
}
