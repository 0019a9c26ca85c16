/*
 * Tests how joystick, touch and AR device input turn or move the panorama camera, on the viewer
 * that the ViewerRig base builds and starts. Pitch is read from the camera's own transform and yaw
 * from its root, so a test can tell which axis an input reached. Input enters at three levels:
 * calls on the CamController, touches put into the engine's InputState, and a device transform
 * moved by hand for the AR handler. Touches need a frame after each change to be processed, while
 * direct calls are checked at once.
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
    /// Reads the Euler angle through ClampPitch with a limit of 180, so pitch compares as a signed
    /// angle: a camera set to 350° is expected to read -10°.
    /// </summary>
    float CamPitch => PanoramaViewState.ClampPitch(Cam._mainCamTransform!.LocalEulerAngles.X, 180);
    float RigYaw => Cam._camRoot!.LocalEulerAngles.Y;

    /// <summary>
    /// 350° counts as -10° and is inside the limit of 60, so it must not be cut to 60; 75° and -75°
    /// are cut to the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(75f, 60f)]
    [InlineData(-75f, -60f)]
    [InlineData(30f, 30f)]
    public void Pitch_stays_within_its_limit(float pitch, float expected)
    {
        Cam._limitVerticalRotateAngle = 60;
        Cam._mainCamTransform!.LocalEulerAngles = new Vector3(pitch, 0, 0);
        Cam.ClampCamRotateX();
        Assert.Equal(expected, CamPitch, 3);
        // The shared view state must agree with the transform, not just the transform be clamped.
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
        // The input is on Y alone. It normally turns the root (yaw); with both flags set it must
        // tilt the camera instead and leave the yaw still.
        Cam.RotateCam(new Vector3(0, 0.5f, 0));
        Assert.Equal(pitchChanges, MathF.Abs(CamPitch) > 0.1f);
        Assert.Equal(!pitchChanges, MathF.Abs(RigYaw) > 0.1f);
    }

    [Fact]
    public void Setting_the_same_mode_twice_connects_once()
    {
        Cam.IsJoystickMode = true;
        // A second subscription here would apply each input twice, which the invocation list below
        // rules out.
        Cam.IsJoystickMode = true;
        Runner.RunFrames(1);
        Cam._joystickInput!.OnRotateInput!(new Vector3(0, 1, 0));
        float once = RigYaw;
        Assert.True(once > 0);
        Assert.Single(Cam._joystickInput.OnRotateInput!.GetInvocationList());
        Assert.Null(Cam._arInput!.OnRotateInput);
        // Leaving joystick mode must also detach its handler, or both sources would drive the
        // camera.
        Cam.IsJoystickMode = false;
        Assert.Null(Cam._joystickInput.OnRotateInput);
        Assert.Single(Cam._arInput.OnMoveInput!.GetInvocationList());
    }

    /// <summary>
    /// Replaces the whole touch list with one finger. The id stays 0, so successive calls describe
    /// a single drag.
    /// </summary>
    void Touch(TouchPhase phase, Vector2 pos) => In.SetTouches([new Touch { FingerId = 0, Position = pos, Phase = phase }]);

    [Fact]
    public void A_drag_turns_the_view_but_not_one_that_began_on_a_button()
    {
        // The override is static and would outlast this test, hence the reset in the finally
        // block.
        UIScreen.SizeOverride = new Vector2(800, 600);
        try
        {
            var canvas = UIFactory.CreateCanvas("Panel", new Vector2(800, 600), 0);
            UIFactory.CreateButton("Play", canvas.Transform, "▶", new Vector2(0, 0), new Vector2(200, 200));
            Cam.IsJoystickMode = true;
            Runner.RunFrames(1);

            // The button is 200 wide about the screen centre, so it spans x 300 to 500. This drag
            // begins on it at 400 and leaves it at 600, and still must not turn the view: the
            // starting point decides.
            Touch(TouchPhase.Began, new Vector2(400, 300));
            Runner.RunFrames(1);
            Touch(TouchPhase.Moved, new Vector2(600, 300));
            Runner.RunFrames(1);
            Touch(TouchPhase.Ended, new Vector2(600, 300));
            Runner.RunFrames(1);
            Assert.Equal(0, RigYaw, 3);

            // The same 200 pixel drag, begun at x 100 outside the button, must turn the view.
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

    /// <summary>
    /// A step of 270° is -90° the short way, and a cap of 10 then leaves -10°; -300° becomes 60°.
    /// The cap applies after the wrap and keeps the sign.
    /// </summary>
    [Theory]
    [InlineData(270f, 180f, -90f)]
    [InlineData(270f, 10f, -10f)]
    [InlineData(-300f, 180f, 60f)]
    [InlineData(5f, 10f, 5f)]
    public void A_device_step_is_taken_the_short_way_and_capped(float step, float cap, float expected)
    {
        Cam._arInput!._maxRotationDeltaPerAxis = cap;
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
        ar._maxRotationDeltaPerAxis = 45;
        ar.ResetHandler();
        var moves = new List<float>();
        ar.OnMoveInput = v => moves.Add(v.Z);
        for (int i = 0; i < 40; i++)
        {
            // 1° of heading a step for the first 20 steps, then still.
            if (i < 20) device.Rotation = MathV.Euler(0, i + 1, 0);
            // Moved after the turn, so each step follows the current heading and covers the same
            // 0.01. Changes in the recorded Z therefore come from the scale, not from the distance
            // walked.
            device.Position += device.Forward * 0.01f;
            ar.CheckARMove();
        }
        Assert.Equal(0.5f, moves[0], 3);
        // By the fifteenth turning step the scale has fallen to a fifth of its first value; twenty
        // steps without turning bring it back.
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
        if (mode == ArMode.Simulated) ARSystem.For(Engine).Backend = new SimulatedARBackend();
        var go = new GameObject("AR");
        // Kept inactive until the session is assigned, so the handler finds it when it wakes. The
        // simulated backend is also installed before that point.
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
