/*
 * Feeds simulated motion input to two components and checks the camera turn and the scene change
 * that follow. Input is written to the engine's InputState before the runner advances, so the
 * components see it from their first frame.
 */
using System.Numerics;
using Velto;

namespace Orvane.Tests.UI;

public class GyroAndFlipTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    public GyroAndFlipTests() => _runner = new HeadlessRunner(_engine);
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_gyroscope_turns_an_object_upright_through_the_sensor_frame()
    {
        var sensors = new KeyboardMotionSensors();
        var input = InputState.Of(_engine);
        input.SetKey(KeyCode.L, true);
        // Holding L for half a second turns the simulated device by 45°.
        sensors.Update(input, 0.5f);
        var go = new GameObject("Gyro camera", typeof(GyroControl));
        _runner.RunFrames(1);
        // Up stays up and the view turned 45° to the right, as the keys asked.
        var t = go.Transform;
        Assert.Equal(1, Vector3.Transform(Vector3.UnitY, t.LocalRotation).Y, 3);
        // Forward.X is the sine of the turn, about 0.707, and positive to the right.
        Assert.Equal(MathF.Sin(MathF.PI / 4), t.Forward.X, 3);
    }

    [Theory]
    [InlineData(0.95f, "右")]
    [InlineData(-0.95f, "左")]
    public void A_sideways_tilt_after_the_first_moments_opens_the_scene_and_remembers_the_side(float x, string side)
    {
        bool opened = false;
        _engine.Scenes.Register(1, "Viewer", _ => opened = true);
        _ = new GameObject("Flip", typeof(手機翻轉02));
        var input = InputState.Of(_engine);
        input.Acceleration = new Vector3(x, 0, 0);
        _runner.RunSeconds(0.5);
        // The tilt is held from the start, so a scene still closed after half a second shows the
        // initial wait, which ends before one second.
        Assert.False(opened);
        _runner.RunSeconds(0.5);
        Assert.True(opened);
        Assert.Equal(side, Prefs.GetString(手機翻轉02.SideKey, ""));
    }
}
