/*
 * Checks which camera provider AppSession.SetUpCameras installs for a given --camera value, and
 * that the default desk camera produces frames only when the device turns. Both tests build a bare
 * engine and session without loading a scene, then look at the result through Devices or a playing
 * CameraTexture.
 */
using Velto;

namespace Orvane.App.Tests.Booth;

public class DeskCameraTests
{
    [Theory]
    [InlineData(null, typeof(PanoramaCameraProvider))]
    [InlineData("", typeof(PanoramaCameraProvider))]
    [InlineData("test-pattern", typeof(TestPatternCameraProvider))]
    [InlineData("none", typeof(NoCameraProvider))]
    [InlineData("file:/no/such/picture.png", typeof(NoCameraProvider))] // refused at start by the command line; here logged
    public void Without_camera_the_desk_sees_a_place_and_camera_still_picks_any_feed(string? camera, Type expected)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var session = new AppSession(new AppOptions { Camera = camera }, engine);
        session.SetUpCameras();
        Assert.IsType(expected, Velto.Devices.For(engine).Cameras);
    }

    [Fact]
    public void The_desk_camera_turns_with_the_key_driven_gyroscope()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var runner = new HeadlessRunner(engine);
        new AppSession(new AppOptions(), engine).SetUpCameras();
        var tex = new CameraTexture(64, 48);
        tex.Play();
        // The first frames let the feed deliver its opening picture, so the count taken next is a
        // baseline for a device at rest.
        runner.RunFrames(2);
        int frames = tex.FrameCount;
        runner.RunFrames(5);
        Assert.Equal(frames, tex.FrameCount); // a still device: no new frame
        var input = InputState.Of(engine);
        // SensorToEngine is multiplied in on the right because the gyroscope reports its attitude
        // in sensor axes; the 40° turn itself is written in engine axes.
        input.Gyro.Attitude = MathV.Mul(MathV.Euler(0, 40, 0), KeyboardMotionSensors.SensorToEngine); // J/L turned it 40°
        runner.RunFrames(2);
        Assert.True(tex.FrameCount > frames);
        tex.Stop();
    }
}
