/*
 * Checks how CameraProviders.FromSource turns a source string into a camera provider. A source is
 * a comma-separated list whose entries may carry @ options. The tests look at the parsed devices,
 * at a texture playing from them, and at the FormatException messages for bad input. Two tests
 * swap the static CameraProviders.VideoFeeds hook, so they restore the saved value in finally
 * before their temporary folder is deleted.
 */
namespace Velto.Tests.Devices;

public class CameraListTests : EngineTest
{
    [Fact]
    public void Several_cameras_are_listed_with_their_facing()
    {
        var cams = CameraProviders.FromSource("test-pattern,front,test-pattern@front");
        Assert.Equal(
            [new CameraDevice("Test pattern camera", false), new CameraDevice("Front test pattern camera", true), new CameraDevice("Test pattern camera 2", true)],
            cams.Devices);
    }

    /// <summary>
    /// Options chain, and an explicit facing wins over the one the base word implies: front@back
    /// ends up not front-facing, with angle 0 because no angle was given.
    /// </summary>
    [Theory]
    [InlineData("test-pattern@90", 90, false)]
    [InlineData("front@270", 270, true)]
    [InlineData("test-pattern@front@180", 180, true)]
    [InlineData("front@back", 0, false)]
    public void A_camera_reports_the_rotation_and_facing_it_was_given(string source, int angle, bool front)
    {
        Velto.Devices.For(Engine).Cameras = CameraProviders.FromSource(source);
        var tex = new CameraTexture(64, 48);
        tex.Play();
        Runner.RunFrames(1);
        Assert.True(tex.IsPlaying);
        Assert.Equal(angle, tex.VideoRotationAngle);
        Assert.Equal(front, tex.IsFrontFacing);
        Assert.True(tex.FrameCount > 0);
    }

    [Fact]
    public void Device_finds_the_first_capture_device_or_says_there_is_none()
    {
        var dev = Directory.CreateTempSubdirectory("velto-dev-").FullName;
        try
        {
            var none = Assert.Throws<FormatException>(() => CameraProviders.FromSource("device", deviceFolder: dev));
            Assert.Contains("no video capture device", none.Message);
            File.WriteAllText(Path.Combine(dev, "video1"), "");
            // Written after video1, so picking by creation order would not give the video0
            // expected below.
            File.WriteAllText(Path.Combine(dev, "video0"), "");
            CameraFeedRequest? asked = null;
            var saved = CameraProviders.VideoFeeds;
            // The request is captured during FromSource itself; no camera is opened in this test.
            CameraProviders.VideoFeeds = r => { asked = r; return new TestPatternCameraProvider(); };
            try { CameraProviders.FromSource("device", deviceFolder: dev); }
            finally { CameraProviders.VideoFeeds = saved; }
            Assert.Equal(new CameraFeedRequest(Path.Combine(dev, "video0"), true), asked);
        }
        finally { Directory.Delete(dev, true); }
    }

    [Theory]
    [InlineData("device:/no/such/video9", "no capture device at /no/such/video9")]
    [InlineData("none,front", "stands alone")]
    [InlineData("front@45", "unknown option")]
    [InlineData("test-pattern,,front", "empty entry")]
    [InlineData("TEXT", "neither an image")]
    [InlineData("VIDEO", "needs video decoding")]
    public void Bad_lists_say_why(string source, string message)
    {
        var dir = Directory.CreateTempSubdirectory("velto-cam-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "plain text");
            File.WriteAllBytes(Path.Combine(dir, "clip.mp4"), [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 0, 0, 0, 0]);
            // Attribute arguments must be constants, so the rows hold the words TEXT and VIDEO,
            // and the temporary paths are filled in here.
            source = source.Replace("TEXT", "file:" + Path.Combine(dir, "notes.txt")).Replace("VIDEO", "file:" + Path.Combine(dir, "clip.mp4"));
            var saved = CameraProviders.VideoFeeds;
            // With no feed hook set, the clip has nothing to decode it, which gives the "needs
            // video decoding" message.
            CameraProviders.VideoFeeds = null;
            try { Assert.Contains(message, Assert.Throws<FormatException>(() => CameraProviders.FromSource(source)).Message); }
            finally { CameraProviders.VideoFeeds = saved; }
        }
        finally { Directory.Delete(dir, true); }
    }
}
