/*
 * Tests the media controller with real sample files, then photos wider than the graphics limit and
 * the LoadTexture component. A controller test packages or serves a sample, calls PlayMediaByPath
 * and lets WaitUntil run frames until a success or a player event arrives. It then compares
 * Successes, Timeline, the "Video: opening" log lines and the sphere's material. MediaRig runs on
 * wall-clock time, so video positions are checked within tolerances and the waits end after 60
 * seconds at the latest. Photos from disk are finished when PlayMediaByPath returns, while videos
 * and downloads need frames to run.
 */
using Brisvale.PanoramicMapping;
using Velto;
using EMediaType = Brisvale.PanoramicMapping.MediaPlayController.EMediaType;

namespace Orvane.Tests.Panorama;

public class MediaPlayControllerTests
{
    /// <summary>
    /// Has to last at least 1.5 s, because the synchronised start waits for it to play that far.
    /// </summary>
    const string Clip = "video-360-512x256.mp4";

    /// <summary>
    /// A local path is opened first under the streaming-assets folder and then as given; an http
    /// address is opened twice unchanged. The attempts stop at the first success. ABS and URL/ are
    /// placeholders, because the sample folder and the server's port are known only once the test
    /// runs.
    /// </summary>
    public static TheoryData<string, string, int, string[]> RetryRows => new()
    {
        // where the file is, the path handed over, successes, locations opened (suffixes)
        { "packaged", "intro.mp4", 1, ["/StreamingAssets/intro.mp4"] },
        { "outside", "ABS", 1, ["/StreamingAssets/ABS", "ABS"] },
        { "nowhere", "missing.mp4", 0, ["/StreamingAssets/missing.mp4", "missing.mp4"] },
        { "corrupt", "ABS", 0, ["/StreamingAssets/ABS", "ABS"] },
        { "http", "URL/" + Clip, 1, ["URL/" + Clip] },
        { "http", "URL/missing.mp4", 0, ["URL/missing.mp4", "URL/missing.mp4"] },
    };

    [Theory]
    [MemberData(nameof(RetryRows))]
    public void Video_retry_table(string where, string path, int successes, string[] opened)
    {
        using var server = LoopbackHttpServer.ServingFolder(SampleMedia.Folder());
        using var rig = new MediaRig<MediaPlayController>();
        string abs = where == "corrupt" ? SampleMedia.File("corrupt.mp4") : SampleMedia.File(Clip);
        if (where == "packaged") rig.Package(Clip, "intro.mp4");
        // The leading slash is cut because the path follows "/StreamingAssets/": "/tmp/a.mp4" is
        // expected as "/StreamingAssets/tmp/a.mp4". The path handed to the controller must keep
        // its slash, so the next line takes abs directly when the row says ABS.
        string Expand(string p) => p.Replace("ABS", abs.TrimStart('/')).Replace("URL/", server.BaseUrl);
        var mediaPath = path == "ABS" ? abs : Expand(path);

        rig.Controller.PlayMediaByPath(mediaPath, EMediaType.Video);
        // Ends on a success or once as many errors as expected openings have come in. Waiting for
        // the first error alone would stop before the retry.
        Assert.True(rig.WaitUntil(() => rig.Successes > 0 || rig.Timeline.Count(t => t.StartsWith("Error")) == opened.Length), rig.Trace);
        // One more second of frames gives an unwanted third opening or second success the time to
        // appear in the counts below.
        rig.Settle();

        Assert.Equal(successes, rig.Successes);
        var seen = rig.Opened.ToArray();
        Assert.Equal(opened.Length, seen.Length);
        // The " (" follows the location in the log line, so the match covers the location up to
        // its end and not just the start of a longer name.
        for (int i = 0; i < opened.Length; i++) Assert.Contains(Expand(opened[i]) + " (", seen[i]);
        if (successes == 0)
        {
            Assert.Equal(2, rig.Timeline.Count(t => t == "Error LoadFailed"));
            Assert.False(rig.Player.IsPlaying);
        }
        else
        {
            Assert.Same(rig.VideoMaterial, rig.Sphere.SharedMaterial);
            Assert.True(rig.Apply.Enabled);
        }
        // The failing http row is the one where the same address is opened again, so the retry
        // message is expected there.
        if (mediaPath.StartsWith("http") && successes == 0) Assert.True(rig.Engine.Log.Memory.Contains("載入或解碼失敗，重新嘗試"));
        if (!mediaPath.StartsWith("http"))
        {
            // Looking in the streaming-assets folder first is the plan, not a fault: said as information.
            Assert.True(rig.Engine.Log.Memory.Contains("Trying the streaming-assets folder first", LogLevel.Info));
            Assert.DoesNotContain(rig.Engine.Log.Memory.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("/StreamingAssets/"));
        }
    }

    /// <summary>
    /// The first video is left standing at 1.5 s or at 0, and the second has to take over from
    /// there. At 0 the new first frame may already be in place, so success can come without waiting
    /// for a seek; at 1.5 s it has to wait for one.
    /// </summary>
    [Theory]
    [InlineData(1.5, false)]
    [InlineData(0.0, true)]
    public void Synchronised_start_continues_from_the_previous_time(double previous, bool atOnce)
    {
        using var rig = new MediaRig<MediaPlayController>();
        rig.Package(Clip, "a.mp4");
        rig.Package("video-360-2048x1024.mp4", "b.mp4");
        rig.Controller.PlayMediaByPath("a.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Successes == 1), rig.Trace);
        if (atOnce) rig.Controller.PauseMedia();
        else Assert.True(rig.WaitUntil(() => rig.Controller.GetVideoCurrentTime() >= previous));
        if (atOnce) Assert.True(rig.WaitUntil(() => !rig.Player.IsPlaying));
        else rig.Player.Pause();
        // Paused where the case says: a pause "at once" still lets the player run on a little on a busy machine.
        rig.Player.Seek(previous);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")));

        // Called while a.mp4 is still open and stands at the wanted time, before the next call
        // replaces it.
        rig.Controller.PrepareForSync();
        // Drops the success and the FinishedSeeking of a.mp4; otherwise the wait below would end
        // at once on the old event.
        rig.Timeline.Clear();
        rig.Controller.PlayMediaByPath("b.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")), rig.Trace);
        rig.Settle(0.3);

        // The timeline records an event after the controller has handled it: success raised while handling an event stands just before it.
        int success = rig.Timeline.IndexOf("success");
        Assert.Equal(1, rig.Timeline.Count(t => t == "success"));
        // At once when the new video's first frame stood at the kept time (as one paused at its start does, unless
        // a busy machine let it run on before its pause), else once it has sought there; a later time always seeks.
        bool there = rig.Engine.Log.Memory.Contains("latest time approximately, invoke playedSuccess now");
        if (!atOnce) Assert.False(there);
        // The entry right after "success" names the event whose handling raised it, because the
        // rig subscribed to the player after the controller did.
        Assert.Equal(there ? "FirstFrameReady" : "FinishedSeeking", rig.Timeline[success + 1]);
        // The 0.6 s either way covers what the video may play during the settling time and inexact
        // seeking: for 1.5 s, 0.9 to 2.1 is accepted.
        Assert.InRange(rig.Controller.GetVideoCurrentTime(), previous - 0.6, previous + 0.6);
        Assert.Same(rig.VideoMaterial, rig.Sphere.SharedMaterial);
    }

    [Fact]
    public void Progress_seeks_into_the_seekable_range_and_logs_it()
    {
        using var rig = new MediaRig<MediaPlayController>();
        // Before a video is opened the controller answers with length 1, position 0 and playing,
        // so callers can compute a progress without a special case for zero length.
        Assert.Equal(1, rig.Controller.GetVideoTotalTime());
        Assert.Equal(0, rig.Controller.GetVideoCurrentTime());
        Assert.True(rig.Controller.IsVideoPlaying);
        rig.Package("video-360-2048x1024.mp4", "b.mp4");
        rig.Controller.PlayMediaByPath("b.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Successes == 1 && rig.Player.Info is not null), rig.Trace);
        // Paused first, so the position does not run on between the seek and the check. With a
        // length near 3 s, progress 0.5 should land near 1.5 s.
        rig.Controller.PauseMedia();
        rig.Controller.SetVideoProgress(0.5f);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")), rig.Trace);
        double total = rig.Controller.GetVideoTotalTime();
        Assert.InRange(total, 2.5, 3.5);
        Assert.InRange(rig.Controller.GetVideoCurrentTime(), total / 2 - 0.5, total / 2 + 0.5);
        Assert.Contains(rig.Engine.Log.Memory.Messages, m => m.StartsWith("Set video progress by % 0.5, seekable start 0, duration " + total));
    }

    /// <summary>
    /// The paused state belongs to the viewer's choice and carries over to the next video, even
    /// when the same file is opened again. Success is still raised for it, so waiting for a success
    /// does not mean that the video is running.
    /// </summary>
    [Fact]
    public void A_video_opened_while_the_previous_was_paused_stays_paused()
    {
        using var rig = new MediaRig<MediaPlayController>();
        rig.Package(Clip, "a.mp4");
        rig.Controller.PlayMediaByPath("a.mp4", EMediaType.Video);
        // Waits for real playback too, so that the pause acts on a running video.
        Assert.True(rig.WaitUntil(() => rig.Successes == 1 && rig.Player.IsPlaying), rig.Trace);
        rig.Controller.PauseMedia();
        Assert.True(rig.WaitUntil(() => rig.Player.IsPaused));
        rig.Controller.PlayMediaByPath("a.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Successes == 2), rig.Trace);
        // Half a second of frames lets a video that wrongly started run on, which the position
        // check would then reveal.
        rig.Settle(0.5);
        Assert.False(rig.Controller.IsVideoPlaying);
        double at = rig.Controller.GetVideoCurrentTime();
        Assert.True(at < 0.5, $"stands at {at:0.00} s\n{rig.Trace}");
    }

    [Fact]
    public void Photos_from_files_reuse_one_image_and_switch_the_sphere()
    {
        using var rig = new MediaRig<MediaPlayController>();
        rig.Controller.PlayMediaByPath(SampleMedia.File("pano-360-1024x512.jpg"), EMediaType.Photo);
        // No frame has run since the call: a photo from disk is decoded and shown before
        // PlayMediaByPath returns.
        Assert.Equal(1, rig.Successes);
        Assert.Same(rig.PhotoMaterial, rig.Sphere.SharedMaterial);
        Assert.Equal(EMediaType.Photo, rig.Controller.CurrentMediaType);
        var image = rig.PhotoMaterial.MainTexture;
        rig.Controller.PlayMediaByPath(SampleMedia.File("pano-360-2048x1024.jpg"), EMediaType.Photo);
        Assert.Equal(2, rig.Successes);
        // The second photo is decoded into the same texture object, so the reference taken after
        // the first one now reports 2048. Code that holds this texture sees its content and size
        // change with the next photo.
        Assert.Same(image, rig.PhotoMaterial.MainTexture);
        Assert.Equal(2048, image!.Width);

        // One file does not exist and the other cannot be decoded. Both end in a warning that
        // names the file, with no success raised.
        rig.Controller.PlayMediaByPath(Path.Combine(SampleMedia.Folder(), "nothing-here.jpg"), EMediaType.Photo);
        rig.Controller.PlayMediaByPath(SampleMedia.File("not-media.txt"), EMediaType.Photo);
        Assert.Equal(2, rig.Successes);
        Assert.True(rig.Engine.Log.Memory.Contains("nothing-here.jpg 無法被載入", LogLevel.Warning));
        Assert.True(rig.Engine.Log.Memory.Contains("not-media.txt 無法被載入", LogLevel.Warning));
    }

    [Theory]
    [InlineData("pano-360-1024x512.jpg", 1)]
    [InlineData("missing.jpg", 0)]
    [InlineData("not-media.txt", 0)]
    public void Photos_over_http(string name, int successes)
    {
        using var server = LoopbackHttpServer.ServingFolder(SampleMedia.Folder());
        using var rig = new MediaRig<MediaPlayController>();
        rig.Controller.PlayMediaByPath(server.BaseUrl + name, EMediaType.Photo);
        // The byte count is logged for the failing rows too, so it marks the end of the download
        // whatever the outcome. The two frames after it give the controller time to decode and
        // raise its success.
        Assert.True(rig.WaitUntil(() => rig.Engine.Log.Memory.Contains("bytes count:")));
        rig.Runner.RunFrames(2);
        Assert.Equal(successes, rig.Successes);
        // The rig gives the sphere no material, so null means that a failed photo did not touch
        // it.
        if (successes == 0) Assert.Null(rig.Sphere.SharedMaterial);
    }
}

/// <summary>A headless GPU with a phone's texture limit.</summary>
sealed class LimitedGpu(int max) : IGraphicsBackend
{
    /// <summary>
    /// Decoding and pixel reads go to the null backend, so photos get their true sizes without a
    /// GPU. The drawing and upload calls do nothing.
    /// </summary>
    readonly NullGraphicsBackend _inner = NullGraphicsBackend.Instance;
    public bool IsHeadless => true;
    public int MaxTextureSize => max;
    public IComputeBackend? Compute => null;
    public DecodedImage LoadImage(Texture2D texture, byte[] data) => _inner.LoadImage(texture, data);
    public void UploadTexture(Texture2D texture) { }
    public void ReleaseTexture(Texture texture) { }
    public void CreateRenderTexture(RenderTexture target) { }
    public void ReleaseMesh(Mesh mesh) { }
    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => _inner.ReadPixels(source, x, y, width, height);
    public void CopyTexture(Texture source, Texture destination) { }
    /// <summary>
    /// Blits are noted instead of drawn, so a test can look for a copy into a given target.
    /// </summary>
    public List<(Texture? Source, RenderTexture? Destination)> Blits { get; } = new();
    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) => Blits.Add((source, destination));
    public void DrawMeshNow(Mesh mesh, System.Numerics.Matrix4x4 localToWorld, Material material, int pass) { }
    public void RenderCamera(Camera camera) { }
}

public class LargePhotoTests
{
    [Fact]
    public void A_photo_is_shown_whole_from_its_own_texture_and_never_copied_into_the_target()
    {
        using var rig = new MediaRig<MediaPlayController>();
        var gpu = new LimitedGpu(4096);
        Graphics.SetBackend(rig.Engine, gpu);
        var big = Path.Combine(rig.StreamingAssets, "wide.png");
        // 4608 by 64 pixels at 4 bytes each. The width lies 512 above the limit of 4096, while the
        // small height keeps the file cheap to encode.
        File.WriteAllBytes(big, ImageCodec.EncodePng(new byte[4608 * 64 * 4], 4608, 64));

        // above the texture limit (drawn tiled), then one within it
        foreach (var (path, width) in new[] { (big, 4608), (SampleMedia.File("pano-360-1024x512.jpg"), 1024) })
        {
            rig.Controller.PlayMediaByPath(path, EMediaType.Photo);
            // The full 4608 must remain: a photo scaled down to fit the limit would report 4096 or
            // less.
            Assert.Equal(width, rig.PhotoMaterial.MainTexture!.Width);
            // The rig starts the material on PhotoTarget, so a different texture here proves that
            // the controller put the photo's own in its place.
            Assert.NotSame(rig.PhotoTarget, rig.PhotoMaterial.MainTexture);
        }
        Assert.Equal(2, rig.Successes);
        Assert.DoesNotContain(gpu.Blits, b => b.Destination == rig.PhotoTarget);
    }
}

/// <summary>
/// LoadTexture does its set-up when its object becomes active, so both tests build the object
/// inactive, prepare it and then activate it.
/// </summary>
public class LoadTextureTests
{
    [Theory]
    [InlineData("pano-360-1024x512.jpg", true)]
    [InlineData("missing.jpg", false)]
    public void Downloads_one_image_into_its_raw_image(string name, bool shown)
    {
        using var server = LoopbackHttpServer.ServingFolder(SampleMedia.Folder());
        using var engine = Engine.Create(EngineOptions.ForTests());
        var go = new GameObject("image", typeof(Velto.UI.RectTransform));
        go.SetActive(false);
        var raw = go.AddComponent<Velto.UI.RawImage>();
        var load = go.AddComponent<LoadTexture>();
        load.url = server.BaseUrl + name;
        go.SetActive(true);
        Assert.Same(raw, load.img);
        var runner = new HeadlessRunner(engine);
        // Stops at the first outcome, a texture or a logged 404, so the failing row need not sit
        // out the 60 seconds.
        Assert.True(runner.RunUntil(() => raw.Texture is not null || engine.Log.Memory.Contains("404"), 100_000, TimeSpan.FromSeconds(60)));
        Assert.Equal(shown, raw.Texture is not null);
        if (shown) Assert.Equal((1024, 512), (raw.Texture!.Width, raw.Texture.Height));
        else Assert.True(engine.Log.Memory.Contains("404", LogLevel.Info));
    }

    /// <summary>
    /// Scheme, host and port come from handBookUrl, while its path and query are replaced:
    /// "/api/handbook?x=1" gives way to "/media/" and the sample's name. An empty setting leaves
    /// url empty instead of producing half an address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:40123/api/handbook", "http://127.0.0.1:40123/media/pano-360-2048x1024.jpg")]
    [InlineData("https://gas.example.org/api/handbook?x=1", "https://gas.example.org/media/pano-360-2048x1024.jpg")]
    [InlineData("", "")]
    public void The_default_image_is_the_configured_backends_sample_photo(string handBookUrl, string expected)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        // Assigned before the component is added and activated, because url has been worked out
        // from it by the time SetActive returns.
        GAS.config = new GASConfig { handBookUrl = handBookUrl };
        var go = new GameObject("image", typeof(Velto.UI.RectTransform));
        go.SetActive(false);
        go.AddComponent<Velto.UI.RawImage>();
        var load = go.AddComponent<LoadTexture>();
        go.SetActive(true);
        Assert.Equal(expected, load.url);
    }
}
