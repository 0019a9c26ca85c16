/*
 * Plays sample clips through VideoPlayer, from disk or a loopback server, and checks the events,
 * texture and clock it exposes. Most tests build a PlayerRig, open a medium and then run engine
 * frames until an event or condition arrives. Those waits return false on timeout instead of
 * throwing, so their results are asserted. The rig's event list is never cleared, so waiting for
 * an event that has already arrived succeeds at once. The hang test swaps the sample server for a
 * socket that accepts connections and stays silent.
 */
namespace Velto.Media.Tests;

public class VideoPlayerTests
{
    [Fact]
    public void A_playable_file_shows_frames_and_reports_its_duration_and_end()
    {
        var file = SampleMedia.File("video-360-512x256.mp4");
        using var rig = new PlayerRig();
        Assert.Null(rig.Player.Control);
        // at half speed its 3 s of pictures take 6 s, so a main loop slowed by a busy machine still meets most of them
        rig.Player.PlaybackRate = 0.5f;
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, file, autoPlay: true);
        // No frame has run since OpenMedia, so the control must exist as soon as that call
        // returns.
        Assert.NotNull(rig.Player.Control);
        Assert.True(rig.WaitFor(VideoEventType.FirstFrameReady), string.Join(", ", rig.Events));
        Assert.Equal((512, 256), (rig.Player.Texture!.Width, rig.Player.Texture.Height));
        // Info is waited for separately, because the first frame's event is not taken to mean that
        // the duration is known.
        Assert.True(rig.WaitUntil(() => rig.Player.Info is not null));
        // The duration is in media time: the clip still counts as about 3 s although half speed
        // makes it last 6 s.
        Assert.InRange(rig.Player.Info!.DurationSeconds, 2.5, 3.5);
        Assert.True(rig.WaitFor(VideoEventType.FinishedPlaying), string.Join(", ", rig.Events));
        // At 30 pictures a second the clip has about 90 frames; asking for more than 10 proves
        // motion and leaves room for skipped ones.
        Assert.True(rig.Player.FramesShown > 10);
        Assert.DoesNotContain(rig.Events, e => e.Type == VideoEventType.Error);
        Assert.False(rig.Player.IsPlaying);
    }

    /// <summary>
    /// Names stand in for locations here because the server's address is known only once a test has
    /// started it.
    /// </summary>
    public static TheoryData<string> BrokenMedia => new() { "missing", "corrupt", "http-404" };

    [Theory]
    [MemberData(nameof(BrokenMedia))]
    public void Media_that_cannot_be_shown_fail_to_load_without_a_frame(string kind)
    {
        // Started for each kind, though only the http-404 case asks it for anything.
        using var server = LoopbackHttpServer.ServingFolder(SampleMedia.Folder());
        // "http-404" takes the default arm, so a new name added to BrokenMedia without an arm of
        // its own would silently repeat the missing-URL case.
        string location = kind switch
        {
            "missing" => Path.Combine(SampleMedia.Folder(), "no-such-video.mp4"),
            "corrupt" => SampleMedia.File("corrupt.mp4"),
            _ => server.BaseUrl + "no-such-video.mp4",
        };
        using var rig = new PlayerRig();
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, location, autoPlay: true);
        Assert.True(rig.WaitFor(VideoEventType.Error), string.Join(", ", rig.Events));
        Assert.Equal(VideoErrorCode.LoadFailed, rig.Events.First(e => e.Type == VideoEventType.Error).Code);
        // The wait ended at the error, so this shows that no frame was announced before it.
        Assert.False(rig.Saw(VideoEventType.FirstFrameReady));
        Assert.Null(rig.Player.Texture);
    }

    [Fact]
    public void Opened_paused_it_shows_the_first_frame_and_stays_still_until_played()
    {
        using var rig = new PlayerRig();
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, SampleMedia.File("video-360-512x256.mp4"), autoPlay: false);
        Assert.True(rig.WaitFor(VideoEventType.FirstFrameReady));
        // The pause may take effect after the first frame's event, so it is waited for before
        // stillness is judged.
        Assert.True(rig.WaitUntil(() => rig.Player.IsPaused));
        // The condition is never true: this runs frames for half a second of real time, and the
        // false result is expected.
        rig.Runner.RunUntil(() => false, int.MaxValue, TimeSpan.FromMilliseconds(500));
        Assert.False(rig.Player.IsPlaying);
        Assert.True(rig.Player.CurrentTimeSeconds < 0.5, $"time {rig.Player.CurrentTimeSeconds}");
        rig.Player.Play();
        Assert.True(rig.WaitUntil(() => rig.Player.CurrentTimeSeconds > 1));
    }

    [Fact]
    public void A_seek_is_reported_finished_near_its_target()
    {
        using var rig = new PlayerRig();
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, SampleMedia.File("video-360-2048x1024.mp4"), autoPlay: false);
        Assert.True(rig.WaitFor(VideoEventType.FirstFrameReady));
        rig.Player.Seek(2.0);
        // No frame has run since Seek, so the player must report the target itself at once; the
        // position is checked only loosely after the seek has finished.
        Assert.Equal(2.0, rig.Player.CurrentTimeSeconds);
        Assert.True(rig.WaitFor(VideoEventType.FinishedSeeking));
        Assert.InRange(rig.Player.CurrentTimeSeconds, 1.5, 2.5);
        Assert.Equal(0, rig.Player.SeekableRange.StartSeconds);
        Assert.InRange(rig.Player.SeekableRange.DurationSeconds, 2.5, 3.5);
    }

    [Fact]
    public void An_hls_rendition_over_http_plays()
    {
        using var server = LoopbackHttpServer.ServingFolder(SampleMedia.Folder());
        using var rig = new PlayerRig();
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, server.BaseUrl + "hls/video-360/index.m3u8", autoPlay: true);
        Assert.True(rig.WaitFor(VideoEventType.FirstFrameReady), string.Join(", ", rig.Events));
        Assert.Equal(512, rig.Player.VideoWidth);
    }

    [Fact]
    public void Without_a_backend_every_medium_fails_to_load()
    {
        // Uses a bare engine because PlayerRig would install the libvlc backend.
        using var engine = Engine.Create(EngineOptions.ForTests());
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        var seen = new List<(VideoEventType, VideoErrorCode)>();
        player.Events += (_, t, c) => seen.Add((t, c));
        player.OpenMedia(VideoPathType.AbsolutePathOrUrl, "/tmp/anything.mp4");
        new HeadlessRunner(engine).RunFrames(2);
        // Comparing the whole list also proves that the error is reported once and not again on
        // the second frame.
        Assert.Equal([(VideoEventType.Error, VideoErrorCode.LoadFailed)], seen);
        Assert.Equal("unsupported", player.BackendName);
    }

    /// <summary>
    /// Only the ending is compared, as the folder above StreamingAssets depends on the machine. The
    /// second row pins a special case: a leading slash does not escape the folder, so "/abs/a.mp4"
    /// ends in "/StreamingAssets/abs/a.mp4", where a plain Path.Combine would return "/abs/a.mp4".
    /// </summary>
    [Theory]
    [InlineData(VideoPathType.RelativeToStreamingAssetsFolder, "clips/a.mp4", "/StreamingAssets/clips/a.mp4")]
    [InlineData(VideoPathType.RelativeToStreamingAssetsFolder, "/abs/a.mp4", "/StreamingAssets/abs/a.mp4")]
    [InlineData(VideoPathType.AbsolutePathOrUrl, "http://127.0.0.1:1/a.m3u8", "http://127.0.0.1:1/a.m3u8")]
    [InlineData(VideoPathType.AbsolutePathOrUrl, "/abs/a.mp4", "/abs/a.mp4")]
    public void Paths_resolve_by_their_kind(VideoPathType kind, string path, string endsWith)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        Assert.EndsWith(endsWith, VideoPlayer.ResolveLocation(kind, path));
    }
}

public class VideoPlayerHangTests
{
    [Fact]
    public async Task A_server_that_never_answers_stops_neither_the_frame_loop_nor_closing()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Holding the accepted sockets keeps the connections open; closing one would give the
        // player an end of stream instead of silence.
        var accepted = new List<System.Net.Sockets.Socket>();
        var accepting = Task.Run(async () =>
        {
            // The loop has no exit of its own: stopping the listener makes the pending accept
            // throw, and these exceptions are its normal end.
            try { while (true) accepted.Add(await listener.AcceptSocketAsync()); }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
        });
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        try
        {
            // Run on another thread so that a call blocking in libvlc shows as a failure instead of a hung test run.
            var run = Task.Run(() =>
            {
                using var rig = new PlayerRig();
                rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, $"http://127.0.0.1:{port}/never.mp4");
                rig.Runner.RunFrames(30);
                // Replaces a medium that is still waiting for its reply; CloseMedia then drops the
                // second one, and the rig is disposed inside the task so that a block there is
                // caught too.
                rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, $"http://127.0.0.1:{port}/never-either.mp4");
                rig.Runner.RunFrames(30);
                rig.Player.CloseMedia();
                rig.Runner.RunFrames(5);
                return rig.Events.Count(e => e.Type == VideoEventType.FirstFrameReady);
            });
            // WhenAny does not cancel the loser, so a blocked run stays behind on its thread while
            // the test goes on to fail.
            var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == run, "a player call blocked on a server that never answers");
            // Awaiting the finished task also rethrows an exception raised inside it.
            Assert.Equal(0, await run);
        }
        finally
        {
            listener.Stop();
            foreach (var s in accepted) s.Dispose();
        }
    }
}
