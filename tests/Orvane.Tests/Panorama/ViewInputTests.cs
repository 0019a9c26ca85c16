/*
 * Checks how joystick, touch and device motion turn the panorama camera, on the windowless viewer
 * inherited from ViewerRig. Touch tests set the finger state and then run a frame, since the
 * handlers read input as frames pass; others call the camera, its view or the AR handler directly.
 * Results are read back as the pitch of the camera transform and the yaw of the rig root, which
 * are two separate transforms. The drag tests compare the turn with the field of view instead of
 * fixed degrees, so they hold at different window sizes.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Velto;
using Velto.UI;
using Velto.XR;

namespace Orvane.Tests.Panorama;

public class ViewInputTests : ViewerRig
{
    InputState In => InputState.Of(Engine);

    /// <summary>
    /// Euler angles may come back as 350 where -10 is meant. A limit of 180 brings the value into
    /// the signed range without cutting anything off.
    /// </summary>
    float CamPitch => PanoramaViewState.ClampPitch(Cam._mainCamTransform!.LocalEulerAngles.X, 180);
    float RigYaw => Cam._camRoot!.LocalEulerAngles.Y;

    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(75f, 60f)]
    [InlineData(-75f, -60f)]
    [InlineData(30f, 30f)]
    public void Pitch_stays_within_its_limit(float pitch, float expected)
    {
        // With a limit of 60, 350 is read as -10 and stays, while 75 and -75 are cut to 60 and
        // -60. The view's own pitch must agree with the transform.
        Cam._limitVerticalRotateAngle = 60;
        Cam._mainCamTransform!.LocalEulerAngles = new Vector3(pitch, 0, 0);
        Cam.ClampCamRotateX();
        Assert.Equal(expected, CamPitch, 3);
        Assert.Equal(expected, Cam.View.Pitch, 3);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Transposed_input_swaps_axes_only_in_joystick_mode(bool joystick, bool transpose, bool pitchChanges)
    {
        Cam.IsJoystickMode = joystick;
        Cam._isMovementTranspose = transpose;
        Runner.RunFrames(1);
        // The input lies on Y alone, which normally turns the yaw. It reaches the pitch when
        // joystick mode and transposing are both on; either one alone leaves the axes as they are.
        Cam.RotateCam(new Vector3(0, 0.5f, 0));
        Assert.Equal(pitchChanges, MathF.Abs(CamPitch) > 0.1f);
        Assert.Equal(!pitchChanges, MathF.Abs(RigYaw) > 0.1f);
    }

    [Fact]
    public void Setting_the_same_mode_twice_connects_once()
    {
        Cam.IsJoystickMode = true;
        Cam.IsJoystickMode = true;
        Runner.RunFrames(1);
        // Calls the handler's delegate directly, so the turn comes through the subscription itself
        // with no touch involved.
        Cam._joystickInput!.OnRotateInput!(new Vector3(0, 1, 0));
        float once = RigYaw;
        Assert.True(once > 0);
        // A second subscription would turn the view twice per input, so the list must hold one
        // entry. Leaving the mode must empty it and connect the AR handler instead.
        Assert.Single(Cam._joystickInput.OnRotateInput!.GetInvocationList());
        Assert.Null(Cam._arInput!.OnRotateInput);
        Cam.IsJoystickMode = false;
        Assert.Null(Cam._joystickInput.OnRotateInput);
        Assert.Single(Cam._arInput.OnMoveInput!.GetInvocationList());
    }

    /// <summary>
    /// Replaces the whole touch list with finger 0. The state is picked up when the next frame
    /// runs, so each call is followed by one.
    /// </summary>
    void Touch(TouchPhase phase, Vector2 pos) => In.SetTouches([new Touch { FingerId = 0, Position = pos, Phase = phase }]);

    [Fact]
    public void A_drag_turns_the_view_but_not_one_that_began_on_a_button()
    {
        // The override is static and would leak into later tests, hence the reset in the finally
        // block.
        UIScreen.SizeOverride = new Vector2(800, 600);
        try
        {
            var canvas = UIFactory.CreateCanvas("Panel", new Vector2(800, 600), 0);
            UIFactory.CreateButton("Play", canvas.Transform, "▶", new Vector2(0, 0), new Vector2(200, 200));
            Cam.IsJoystickMode = true;
            Runner.RunFrames(1);

            // Starts at the screen centre, which the 200 by 200 button covers. The finger then
            // leaves the button, but where the drag began decides, so the yaw stays 0.
            Touch(TouchPhase.Began, new Vector2(400, 300));
            Runner.RunFrames(1);
            Touch(TouchPhase.Moved, new Vector2(600, 300));
            Runner.RunFrames(1);
            Touch(TouchPhase.Ended, new Vector2(600, 300));
            Runner.RunFrames(1);
            Assert.Equal(0, RigYaw, 3);

            // The same 200 px movement, begun left of the button, does turn the view.
            Touch(TouchPhase.Began, new Vector2(100, 300));
            Runner.RunFrames(1);
            Touch(TouchPhase.Moved, new Vector2(300, 300));
            Runner.RunFrames(1);
            Touch(TouchPhase.Ended, new Vector2(300, 300));
            Runner.RunFrames(1);
            In.SetTouches([]);
            Assert.True(RigYaw > 1, $"yaw {RigYaw}");
        }
        finally { UIScreen.SizeOverride = null; }
    }

    /// <summary>Drags finger 0 from <paramref name="from"/> by <paramref name="by"/> pixels in <paramref name="steps"/> frames.</summary>
    void Drag(Vector2 from, Vector2 by, int steps)
    {
        Touch(TouchPhase.Began, from);
        Runner.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            // Positions are computed from the start rather than added up, so the last step lands
            // exactly on from + by for any step count. Steps must be at least 1, or the whole
            // distance would fall on the Ended touch.
            Touch(TouchPhase.Moved, from + by * i / steps);
            Runner.RunFrames(1);
        }
        Touch(TouchPhase.Ended, from + by);
        Runner.RunFrames(1);
        In.SetTouches([]);
    }

    // A 300 px drag turns the same at 30 and at 60 frames a second, in few or many steps, and by
    // about the view's field of view per view width at either window size.
    [Theory]
    [InlineData(30, 1280, 720, 10)]
    [InlineData(60, 1280, 720, 40)]
    [InlineData(30, 1920, 1080, 40)]
    [InlineData(60, 1920, 1080, 10)]
    public void A_drag_turns_by_the_distance_dragged_only(int fps, int width, int height, int steps)
    {
        Clock.FrameStep = 1.0 / fps;
        Screen.SetResolution(width, height);
        Cam.IsJoystickMode = true;
        Runner.RunFrames(1);
        Drag(new Vector2(width / 2f, height / 2f), new Vector2(300, 0), steps);
        float hfov = DragTurn.HorizontalFieldOfView(Cam.View.FieldOfView, (float)width / height);
        // The turn is the dragged share of the width times the horizontal field of view: 300 of
        // 1280 px gives about 23.4 % of it, whatever the frame rate or step count.
        Assert.Equal(300 * hfov / width, RigYaw, 2);

        Drag(new Vector2(width / 2f, height / 4f), new Vector2(0, height / 4f), steps);
        // A quarter of the height turns by a quarter of the vertical field of view, with a
        // negative pitch for a drag towards larger Y.
        Assert.Equal(-Cam.View.FieldOfView / 4, PanoramaViewState.ClampPitch(Cam._mainCamTransform!.LocalEulerAngles.X, 180), 2);
    }

    [Fact]
    public void A_drag_across_the_view_turns_about_its_field_of_view_and_the_setting_turns_it_round()
    {
        Screen.SetResolution(1280, 720);
        Cam.IsJoystickMode = true;
        Runner.RunFrames(1);
        Drag(new Vector2(0, 360), new Vector2(1280, 0), 20);
        float hfov = DragTurn.HorizontalFieldOfView(Cam.View.FieldOfView, 1280f / 720);
        Assert.Equal(hfov, RigYaw, 2);

        DragTurn.Inverted = true;
        Assert.Equal(1, Prefs.GetInt(DragTurn.INVERT_KEY));
        Drag(new Vector2(0, 360), new Vector2(640, 0), 20);
        // The first drag turned by the full field of view. Half a width with the setting inverted
        // takes half of that back, leaving hfov / 2.
        Assert.Equal(hfov / 2, RigYaw, 2);
    }

    [Theory]
    [InlineData(0f, 70f, 360f, 70f)]
    [InlineData(0f, 170f, 180f, 90f - 0f)]
    [InlineData(0f, -170f, 180f, 270f)]
    [InlineData(40f, 200f, 180f, 130f)]
    public void A_half_sphere_stops_turning_at_its_edges(float centre, float turn, float span, float expected)
    {
        // The heading may go half the span to either side of the centre: 40 with a span of 180
        // ends at 130, and 0 turned by -170 ends at -90, reported as 270. A span of 360 sets no
        // edge.
        Cam.LimitHeading(centre, span);
        // A zero half width lets the view's centre reach the edge itself; the next test covers the
        // margin.
        Cam.View.HalfViewWidth = 0;
        Cam.View.SetYaw(Cam.View.Yaw + turn);
        Assert.Equal(expected, Cam.View.Yaw, 2);
    }

    [Fact]
    public void A_half_sphere_keeps_the_view_edge_inside_the_medium()
    {
        Screen.SetResolution(1280, 720);
        Cam.IsJoystickMode = true;
        Runner.RunFrames(1);
        Cam.LimitHeading(0, 180);
        Drag(new Vector2(0, 360), new Vector2(5000, 0), 20);
        float half = DragTurn.HorizontalFieldOfView(Cam.View.FieldOfView, 1280f / 720) / 2;
        // The drag is far longer than needed to hit the limit. The centre stops half a view short
        // of 90, so the picture's edge meets the medium's edge.
        Assert.Equal(90 - half, RigYaw, 1);
    }

    [Theory]
    [InlineData(270f, 180f, -90f)]
    [InlineData(270f, 10f, -10f)]
    [InlineData(-300f, 180f, 60f)]
    [InlineData(5f, 10f, 5f)]
    public void A_device_step_is_taken_the_short_way_and_capped(float step, float cap, float expected)
    {
        Cam._arInput!._maxRotationDeltaPerAxis = cap;
        // The step is wrapped first and capped second: 270 becomes -90, and a cap of 10 then makes
        // it -10. Capping first would give +10, the wrong direction.
        Assert.Equal(expected, Cam._arInput.RemapAngleDelta(step), 3);
    }

    [Fact]
    public void Turning_the_phone_while_walking_lowers_the_movement_scale()
    {
        var device = new GameObject("AR Camera").Transform;
        var ar = Cam._arInput!;
        ar._arTransform = device;
        ar._minPosDelta = 0;
        ar._maxPosDelta = 100;
        // Well above the 1° turned per step, so the cap does not influence the scale measured
        // here.
        ar._maxRotationDeltaPerAxis = 45;
        ar.ResetHandler();
        var moves = new List<float>();
        ar.OnMoveInput = v => moves.Add(v.Z);
        for (int i = 0; i < 40; i++)
        {
            // 1° of heading a step for the first 20 steps, then still.
            if (i < 20) device.Rotation = MathV.Euler(0, i + 1, 0);
            // The walked distance is the same 0.01 in each step, so a change in the reported
            // movement comes from the turning. It drops from 0.5 to 0.1 during the turn and is
            // back at 0.5 after twenty still steps.
            device.Position += device.Forward * 0.01f;
            ar.CheckARMove();
        }
        Assert.Equal(0.5f, moves[0], 3);
        Assert.Equal(0.1f, moves[14], 3);
        Assert.Equal(0.5f, moves[^1], 3);
    }

    [Theory]
    [InlineData(ArMode.Unsupported, false)]
    [InlineData(ArMode.Simulated, true)]
    public void The_ar_handler_follows_the_availability_check(ArMode mode, bool supported)
    {
        var sessionGo = new GameObject("AR Session");
        var session = sessionGo.AddComponent<ARSession>();
        // The backend has to be in place before the handler is activated further down, since that
        // is when the availability check gets going.
        if (mode == ArMode.Simulated) ARSystem.For(Engine).Backend = new SimulatedARBackend();
        var go = new GameObject("AR");
        // Kept inactive until the session is assigned, so the handler does not start without it.
        go.SetActive(false);
        var ar = go.AddComponent<ARInputHandler>();
        ar._arSession = session;
        go.SetActive(true);
        Runner.RunFrames(3);
        Assert.Equal(supported, ar.IsInputSupported);
        Assert.Equal(supported, session.Enabled);
        Assert.True(Engine.Log.Memory.Contains(supported ? "ARCore session state" : "不支援ARCore"));
    }

    public enum ArMode { Unsupported, Simulated }
}
