/*
 * Drives the manager's camera feed with fake cameras and checks what reaches the backdrop
 * material, the skybox and the on and off objects. Setup installs the cameras and a sky, builds
 * the manager and runs one frame. A test then switches the feed through ToggleWebCam, or activates
 * the "on" object and calls OpenWebCamIfNeeds. Opening needs further frames, so tests run the
 * frame loop before they look at the texture, while closing is checked straight after the call.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Game;

/// <summary>Location is refused so the start-up stops at its notice; the tests drive the camera feed.</summary>
public class CameraFeedTests() : HuntTest("location")
{
    /// <summary>
    /// Plays the camera hardware: it reports a fixed rotation and mirroring, counts how often it is
    /// opened and keeps the last size asked for.
    /// </summary>
    sealed class FakeCameras(int rotation, bool mirrored, bool present = true) : ICameraProvider
    {
        public bool Present = present;
        public int Opens;
        /// <summary>
        /// Worked out on every read, so setting Present during a test makes a camera appear to code
        /// that asks again.
        /// </summary>
        public CameraDevice[] Devices => Present ? [new("Fake back camera", false)] : [];

        public ICameraSource Open(CameraDevice device, int w, int h, int fps)
        {
            Opens++;
            Requested = (w, h);
            return new Source(rotation, mirrored);
        }

        public (int, int) Requested;

        sealed class Source(int rotation, bool mirrored) : ICameraSource
        {
            public int Width => 8;
            public int Height => 4;
            public int RotationAngle => rotation;
            public bool VerticallyMirrored => mirrored;
            /// <summary>
            /// Every read delivers a new frame at once, so the feed never has to wait for a
            /// picture.
            /// </summary>
            public bool ReadFrame(double now, byte[] rgba) { Array.Fill(rgba, (byte)200); return true; }
            public void Dispose() { }
        }
    }

    GameManager _gm = null!;
    Material _sky = null!;

    /// <summary>
    /// The cameras and the sky are in place before the manager is built, because the manager keeps
    /// the sky it finds and puts that one back when the feed closes.
    /// </summary>
    GameManager Setup(FakeCameras cameras)
    {
        Devices.Cameras = cameras;
        _sky = new Material(Shader.Find(BuiltinShaders.UnlitColor)!);
        RenderSettings.Skybox = _sky;
        _gm = BuildManager();
        _gm.background = new Material(Shader.Find(BuiltinShaders.UnlitRotated)!);
        _gm.webCamIsOnObj = new GameObject("on");
        _gm.webCamIsOffObj = new GameObject("off");
        // The "on" object holds the switch state. Inactive here, it makes the first ToggleWebCam
        // switch the feed on.
        _gm.webCamIsOnObj.SetActive(false);
        Runner.RunFrames(1);
        return _gm;
    }

    [Fact]
    public void Toggling_opens_and_closes_the_feed_with_one_texture()
    {
        var cams = new FakeCameras(0, false);
        var gm = Setup(cams);
        Assert.Same(_sky, gm.skybox);

        gm.ToggleWebCam();
        Runner.RunFrames(1);
        Assert.True(gm.webCamIsOnObj!.ActiveSelf);
        Assert.False(gm.webCamIsOffObj!.ActiveSelf);
        var texture = gm.webcamTexture;
        Assert.NotNull(texture);
        Assert.True(texture.IsPlaying);
        Assert.Same(texture, gm.background!.MainTexture);
        Assert.Equal(1f, gm.background.GetColor("_Color").A);
        // The sky gives way while the feed plays; otherwise it would still be set here.
        Assert.Null(RenderSettings.Skybox);

        gm.ToggleWebCam();
        Assert.False(texture.IsPlaying);
        Assert.Equal(0f, gm.background.GetColor("_Color").A);
        Assert.Same(_sky, RenderSettings.Skybox);

        gm.ToggleWebCam();
        Runner.RunFrames(1);
        // The second opening reuses the texture object but opens the device afresh, hence two
        // opens for one texture.
        Assert.Same(texture, gm.webcamTexture);
        Assert.True(texture.IsPlaying);
        Assert.Equal(2, cams.Opens);
    }

    [Theory]
    [InlineData(0, false, 0f, -1f, 1f)]
    [InlineData(90, false, 1.5707963f, 1f, -1f)]
    [InlineData(180, false, 3.1415925f, -1f, 1f)]
    [InlineData(270, false, 4.712389f, 1f, -1f)]
    [InlineData(90, true, 1.5707963f, 1f, 1f)] // a mirrored image keeps its scale
    public void Rotation_and_mirroring_set_the_backdrop(int angle, bool mirrored, float radians, float sx, float sy)
    {
        var gm = Setup(new FakeCameras(angle, mirrored));
        // Start from a known scale, so the signs checked below come from the feed alone. At 0
        // degrees x is flipped, giving (-1, 1); at 90 degrees the flip moves to y, giving (1, -1).
        gm.background!.MainTextureScale = Vector2.One;
        gm.webCamIsOnObj!.SetActive(true);
        gm.OpenWebCamIfNeeds();
        Runner.RunFrames(1);
        Assert.Equal(radians, gm.background.GetFloat("_Rotation"), 5);
        Assert.Equal(new Vector2(sx, sy), gm.background.MainTextureScale);
    }

    [Fact]
    public void Requested_size_is_three_quarters_of_the_screen()
    {
        var cams = new FakeCameras(0, false);
        var gm = Setup(cams);
        gm.webCamIsOnObj!.SetActive(true);
        gm.OpenWebCamIfNeeds();
        Runner.RunFrames(1);
        // Both sides are rounded up: a side of 1001 pixels would ask for 751, not 750.
        Assert.Equal(((int)MathF.Ceiling(Screen.Width * 0.75f), (int)MathF.Ceiling(Screen.Height * 0.75f)), cams.Requested);
    }

    [Fact]
    public void Without_a_camera_the_feed_waits_and_takes_one_that_appears()
    {
        var cams = new FakeCameras(0, false, present: false);
        var gm = Setup(cams);
        gm.webCamIsOnObj!.SetActive(true);
        gm.OpenWebCamIfNeeds();
        Runner.RunFrames(10);
        // While it waits, the backdrop is already opaque but has no texture, and the sky stays
        // until a camera really plays.
        Assert.Equal(1f, gm.background!.GetColor("_Color").A);
        Assert.Null(gm.background.MainTexture);
        Assert.Same(_sky, RenderSettings.Skybox);
        cams.Present = true;
        Runner.RunFrames(2);
        Assert.Same(gm.webcamTexture, gm.background.MainTexture);
        Assert.True(gm.webcamTexture!.IsPlaying);
    }

    [Fact]
    public void Switching_on_and_off_while_no_camera_is_there_leaves_no_waiting_opener_behind()
    {
        var cams = new FakeCameras(0, false, present: false);
        var gm = Setup(cams);
        // Two full on-off rounds with no camera: an opener that outlived its "off" would still be
        // waiting when the camera appears below.
        for (int i = 0; i < 4; i++)
        {
            gm.ToggleWebCam(); // on, off, on, off
            Runner.RunFrames(2);
        }
        Assert.False(gm.webCamIsOnObj!.ActiveSelf);
        cams.Present = true;
        Runner.RunFrames(3);
        Assert.Equal(0, cams.Opens); // switched off: nothing opens the camera that came
        Assert.Same(_sky, RenderSettings.Skybox);
        gm.ToggleWebCam(); // on once more: one opener, one open
        Runner.RunFrames(3);
        Assert.Equal(1, cams.Opens);
        Assert.True(gm.webcamTexture!.IsPlaying);
    }

    [Fact]
    public void CloseWebCam_stops_and_restores_the_sky_but_keeps_the_colour()
    {
        var gm = Setup(new FakeCameras(0, false));
        gm.webCamIsOnObj!.SetActive(true);
        gm.OpenWebCamIfNeeds();
        Runner.RunFrames(1);
        gm.CloseWebCam();
        Assert.False(gm.webcamTexture!.IsPlaying);
        Assert.Same(_sky, RenderSettings.Skybox);
        // Unlike ToggleWebCam, which also sets the backdrop's alpha to 0, CloseWebCam by itself
        // leaves it at 1.
        Assert.Equal(1f, gm.background!.GetColor("_Color").A);
    }

    [Fact]
    public void Destroyed_manager_closes_the_camera()
    {
        var gm = Setup(new FakeCameras(0, false));
        gm.webCamIsOnObj!.SetActive(true);
        gm.OpenWebCamIfNeeds();
        Runner.RunFrames(1);
        var texture = gm.webcamTexture!;
        // DestroyImmediate tears the manager down within the call, so the texture can be checked
        // without another frame.
        VeltoObject.DestroyImmediate(gm.GameObject);
        Assert.False(texture.IsPlaying);
    }
}
