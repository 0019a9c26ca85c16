namespace Velto.Media.Tests;

public class CameraFeedTests
{
    [Fact]
    public void A_video_file_is_a_live_camera_that_loops()
    {
        var saved = CameraProviders.VideoFeeds;
        VlcCameraFeeds.Register();
        try
        {
            using var engine = Engine.Create(EngineOptions.ForTests());
            var runner = new HeadlessRunner(engine);
            Devices.For(engine).Cameras = CameraProviders.FromSource("file:" + SampleMedia.File("video-360-512x256.mp4") + "@90,front");
            Assert.Equal(2, CameraTexture.Devices.Length);
            var tex = new CameraTexture(CameraTexture.Devices[0].Name, 0, 0);
            tex.Play();
            Assert.True(runner.RunUntil(() => tex.FrameCount > 0, int.MaxValue, PlayerRig.Patience));
            Assert.Equal((512, 256, 90), (tex.Width, tex.Height, tex.VideoRotationAngle));
            // Near the top-left: the darkest band of the sky (0x163d73), rows bottom-up.
            var sky = (Color32)tex.GetPixel(10, 250);
            Assert.InRange(sky.B - sky.R, 60, 140);
            // The clip lasts 3 s at 30 frames a second; a looping feed keeps coming after that.
            Assert.True(runner.RunUntil(() => tex.FrameCount > 100, int.MaxValue, PlayerRig.Patience), $"{tex.FrameCount} frames");
            tex.Stop();
        }
        finally { CameraProviders.VideoFeeds = saved; }
    }
}
