using System.Numerics;

namespace Velto.Tests.Input;

public sealed class InputEmulationTests
{
    private static readonly Vector2 ScreenSize = new(800, 600);

    [Fact]
    public void The_mouse_becomes_touch_zero_with_phases_and_deltas()
    {
        var e = new TouchEmulator();
        var none = TouchEmulator.SecondFinger.None;
        // Hovering gives no touch, so a finger exists only from the press on.
        Assert.Empty(e.Update(new(10, 10), false, none, ScreenSize, 0.1f));
        var t = e.Update(new(10, 10), true, none, ScreenSize, 0.1f).Single();
        Assert.Equal((0, TouchPhase.Began), (t.FingerId, t.Phase));
        t = e.Update(new(30, 15), true, none, ScreenSize, 0.1f).Single();
        // The delta is measured from the previous call: (30, 15) - (10, 10) = (20, 5).
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 5)), (t.Phase, t.DeltaPosition));
        Assert.Equal(TouchPhase.Stationary, e.Update(new(30, 15), true, none, ScreenSize, 0.1f).Single().Phase);
        // Release is reported for one call as Ended, and the call after that is empty.
        Assert.Equal(TouchPhase.Ended, e.Update(new(30, 15), false, none, ScreenSize, 0.1f).Single().Phase);
        Assert.Empty(e.Update(new(30, 15), false, none, ScreenSize, 0.1f));
    }

    /// <summary>
    /// With the mouse at (100, 100) on an 800 by 600 screen, Mirrored reflects through the centre
    /// to (700, 500). Parallel adds the spacing of 120 to X and gives (220, 100).
    /// </summary>
    [Theory]
    [InlineData(TouchEmulator.SecondFinger.Mirrored, 700f, 500f)]
    [InlineData(TouchEmulator.SecondFinger.Parallel, 220f, 100f)]
    public void A_modifier_adds_a_second_finger(TouchEmulator.SecondFinger mode, float x, float y)
    {
        var e = new TouchEmulator();
        var touches = e.Update(new(100, 100), true, mode, ScreenSize, 0.1f, 120f);
        Assert.Equal(2, touches.Count);
        Assert.Equal(new Vector2(x, y), touches[1].Position);
        Assert.Equal(TouchPhase.Began, touches[1].Phase);
        // Dropping the modifier while the button stays down must end the second finger properly,
        // so it is still listed once, as Ended, beside the unmoved first one.
        touches = e.Update(new(100, 100), true, TouchEmulator.SecondFinger.None, ScreenSize, 0.1f);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], touches.Select(t => t.Phase));
    }

    [Fact]
    public void The_emulated_attitude_is_in_the_sensor_frame_a_phone_reports()
    {
        var input = new InputState();
        var sensors = new KeyboardMotionSensors();
        sensors.Update(input, 0.1f);
        // The reported attitude is in the sensor's frame and has to be combined with
        // SensorToEngine before the engine can use it. The last assertion shows why: used raw, it
        // turns up into down.
        var engine = MathV.Mul(input.Gyro.Attitude, KeyboardMotionSensors.SensorToEngine);
        // At rest the device frame turned back is the engine's: up stays up, right stays right.
        Assert.Equal(1, Vector3.Transform(Vector3.UnitY, engine).Y, 4);
        Assert.Equal(1, Vector3.Transform(Vector3.UnitX, engine).X, 4);
        Assert.Equal(-1, Vector3.Transform(Vector3.UnitY, input.Gyro.Attitude).Y, 4);
    }

    [Fact]
    public void Keys_turn_the_emulated_gyroscope_and_gravity_follows()
    {
        var input = new InputState();
        var sensors = new KeyboardMotionSensors();
        input.SetKey(KeyCode.K, true);
        sensors.Update(input, 0.5f);
        var fwd = Vector3.Transform(Vector3.UnitZ, input.Gyro.Attitude);
        // Half a second of K is expected to tilt by 45 degrees, a rate of 90 degrees per second,
        // so forward dips by sin 45, about 0.707.
        Assert.Equal(-MathF.Sin(45 * MathF.PI / 180), fwd.Y, 3);
        Assert.True(input.Acceleration.Z < -0.5f && input.Acceleration.Y < -0.5f, $"{input.Acceleration}");
        input.BeginFrame();
        input.SetKey(KeyCode.F7, true);
        sensors.Update(input, 0.1f);
        Assert.Equal(DeviceOrientation.LandscapeLeft, input.DeviceOrientation);
    }
}

public sealed class ScreenTests : EngineTest
{
    /// <summary>
    /// The host window stays 1280 by 720. Portrait orientations swap the sides, while landscape
    /// keeps them.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 720, 1280)]
    [InlineData(ScreenOrientation.LandscapeRight, 1280, 720)]
    public void Orientation_lays_the_screen_out_as_a_phone(ScreenOrientation o, int w, int h)
    {
        Screen.SetSizeFromHost(Engine, 1280, 720);
        Screen.Orientation = o;
        Assert.Equal((o, w, h), (Screen.Orientation, Screen.Width, Screen.Height));
        // The safe area defaults to the whole laid-out screen until a value is assigned, which
        // then replaces it.
        Assert.Equal(new Rect(0, 0, w, h), Screen.SafeArea);
        Screen.SafeArea = new Rect(0, 40, w, h - 80);
        Assert.Equal(40, Screen.SafeArea.Y);
    }
}
