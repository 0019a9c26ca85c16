/*
 * Plays a sample HLS rendition from an embedded backend's media folder over HTTP, through the VLC
 * video backend, until the player shows a frame.
 */
using Orvane.Backend;
using Velto;
using Velto.Media;

namespace Orvane.App.Tests;

public class BackendMediaTests
{
    [Fact]
    public async Task The_backend_media_folder_serves_the_sample_hls_rendition_to_the_video_player()
    {
        var data = Directory.CreateTempSubdirectory("orvane-backend-media-").FullName;
        await using var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = data, MediaDirectory = SampleMedia.Folder() });
        using var engine = Engine.Create(EngineOptions.ForTests());
        VlcVideoBackend.Install(engine);
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        var seen = new List<VideoEventType>();
        player.Events += (_, t, _) => seen.Add(t);
        player.OpenMedia(VideoPathType.AbsolutePathOrUrl, new Uri(backend.BaseAddress, "/media/hls/video-360/index.m3u8").ToString());
        // Either event ends the wait, so a failed load does not use up the 60 seconds; the frame
        // limit is out of reach.
        Assert.True(new HeadlessRunner(engine).RunUntil(() => seen.Contains(VideoEventType.FirstFrameReady) || seen.Contains(VideoEventType.Error),
            int.MaxValue, TimeSpan.FromSeconds(60)), string.Join(", ", seen));
        Assert.Contains(VideoEventType.FirstFrameReady, seen);
        Assert.Equal((512, 256), (player.VideoWidth, player.VideoHeight));
        player.CloseMedia();
        // The backend is disposed only when the method ends, so it may still hold files here; a
        // failed clean-up must not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
