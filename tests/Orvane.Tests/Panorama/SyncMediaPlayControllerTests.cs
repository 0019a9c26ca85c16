/*
 * Exercises the controller that keeps a 360° video in step with a separate audio track, using real
 * sample clips and a rig that wires an audio source, two drift limits and a debug text. A test
 * starts playback by path, then pumps frames through WaitUntil until the rig's Timeline or
 * Successes shows the awaited player event. Timeline keeps old events, so a test clears it before
 * waiting for a second seek. The remaining cases cover a photo request, the text written by the
 * state display, and the path retry across two videos in a row.
 */
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.UI;
using EMediaType = Brisvale.PanoramicMapping.MediaPlayController.EMediaType;

namespace Orvane.Tests.Panorama;

public class SyncMediaPlayControllerTests
{
    sealed class Rig : MediaRig<SyncMediaPlayController>
    {
        /// <summary>
        /// The two numbers are the drift limits in seconds: a correction starts beyond 0.3 and ends
        /// within 0.05. The rate test depends on exactly these values.
        /// </summary>
        public Rig()
        {
            Audio = new GameObject("Audio Track").AddComponent<AudioSource>();
            Audio.Clip = AudioClip.Load(SampleMedia.File("sync-audio.wav"));
            Text = UIFactory.CreateText("test text", UIFactory.CreateCanvas("ui", new(1280, 720)).Transform, "", 14, Color.White);
            Controller.WireSync(Audio, 0.05f, 0.3f, Text);
        }

        public AudioSource Audio { get; }
        public Text Text { get; }
    }

    [Fact]
    public void The_video_seeks_to_the_audio_at_its_first_frame()
    {
        using var rig = new Rig();
        rig.Package("video-360-2048x1024.mp4", "b.mp4");
        // The audio's clock stands at 1.2 s, so that is where the video must go however long its first frame
        // takes on a busy machine (a playing 3 s clip could even have ended by then).
        rig.Audio.Play();
        rig.Audio.Pause();
        rig.Audio.Time = 1.2f;
        // Filled by the handler below with ??=, so the position at the first finished seek is kept
        // and a later seek cannot overwrite it.
        double? atSeekEnd = null;
        rig.Player.Events += (_, type, _) => { if (type == VideoEventType.FinishedSeeking) atSeekEnd ??= rig.Controller.GetVideoCurrentTime(); };
        rig.Controller.PlayMediaByPath("b.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")), rig.Trace);
        Assert.Contains("\n切換場景，試圖調整進度:", rig.Text.Value);
        Assert.True(rig.Apply.Enabled);
        Assert.Same(rig.VideoMaterial, rig.Sphere.SharedMaterial);
        Assert.True(rig.Engine.Log.Memory.Contains("播放成功與否True"));
        // Both opens: first as given, then inside the streaming-assets folder.
        Assert.Equal(2, rig.Opened.Count());
        // the seek went to the audio's time, and the video stood there when the seek was done
        var marker = "\n切換場景，試圖調整進度:";
        // Takes what stands between the marker and the next line break. Parsing uses the current
        // culture because the number was written with it, so a decimal comma is read back
        // correctly.
        float target = float.Parse(rig.Text.Value[(rig.Text.Value.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Split('\n')[0], System.Globalization.CultureInfo.CurrentCulture); // written as the text joins it
        Assert.Equal(1.2, target, 0.001);
        // The window runs from 0.4 s before the 1.2 s target to 0.8 s after it, so the test does
        // not demand a frame-exact landing.
        Assert.InRange(atSeekEnd!.Value, 0.8, 2.0);
    }

    [Fact]
    public void Rate_follows_the_audio_clock_with_hysteresis()
    {
        using var rig = new Rig();
        rig.Package("video-360-2048x1024.mp4", "b.mp4");
        rig.Controller.PlayMediaByPath("b.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Successes == 1), rig.Trace);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")), rig.Trace);
        // With both clocks paused the drift is exactly what the loop sets. A running video would
        // shift it between steps.
        rig.Player.Pause();
        // The opening seek has already left a FinishedSeeking entry; without this the next wait
        // would pass before the new seek is done.
        rig.Timeline.Clear();
        rig.Player.Seek(1.0);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking") && rig.Player.IsPaused), rig.Trace);
        rig.Audio.Play();
        rig.Audio.Pause();
        // Read after the seek rather than assumed to be 1.0, since the drifts are measured from
        // where the video really stands.
        double video = rig.Controller.GetVideoCurrentTime();
        // audio ahead by (behind video) → expected rate, in sequence
        (double Ahead, float Rate)[] steps = [(0.5, 1.2f), (0.2, 1.2f), (0.04, 1f), (-0.5, 0.8f), (-0.2, 0.8f), (0.0, 1f), (0.2, 1f)];
        foreach (var (ahead, rate) in steps)
        {
            rig.Audio.Time = (float)(video + ahead);
            rig.Runner.RunFrames(1);
            Assert.True(rate == rig.Player.PlaybackRate, $"{ahead:+0.00;-0.00} s: rate {rig.Player.PlaybackRate}, expected {rate}");
        }
    }

    [Fact]
    public void Progress_moves_video_and_audio_alike_without_the_range_offset()
    {
        using var rig = new Rig();
        rig.Package("video-360-2048x1024.mp4", "b.mp4");
        rig.Audio.Play();
        rig.Controller.PlayMediaByPath("b.mp4", EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Successes == 1 && rig.Player.Info is not null), rig.Trace);
        // the seek to the audio at the first frame is over before the progress bar's own one is made
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")), rig.Trace);
        rig.Controller.PauseMedia();
        Assert.True(rig.Engine.Log.Memory.Contains("audio src pause called"));
        // Removes the first seek's entry so that the wait further down sees the one made by
        // SetVideoProgress.
        rig.Timeline.Clear();
        rig.Controller.SetVideoProgress(0.5f);
        // Each medium goes to half of its own length, so the audio is checked against its clip and
        // the video against its total time.
        Assert.Equal(rig.Audio.Clip!.Length * 0.5f, rig.Audio.Time, 0.05f);
        Assert.True(rig.WaitUntil(() => rig.Timeline.Contains("FinishedSeeking")), rig.Trace);
        Assert.InRange(rig.Controller.GetVideoCurrentTime(), rig.Controller.GetVideoTotalTime() / 2 - 0.5, rig.Controller.GetVideoTotalTime() / 2 + 0.5);

        rig.Controller.Resume();
        Assert.True(rig.Audio.IsPlaying);
        Assert.True(rig.Engine.Log.Memory.Contains("audio src resume(unpause) called"));
        // Forgets the first resume's message, so its absence afterwards proves that resuming audio
        // which already plays does not unpause it again.
        rig.Engine.Log.Memory.Clear();
        rig.Controller.Resume();
        Assert.False(rig.Engine.Log.Memory.Contains("audio src resume(unpause) called"));
    }

    [Fact]
    public void A_photo_request_only_sets_the_media_type()
    {
        using var rig = new Rig();
        rig.Controller.PlayMediaByPath(SampleMedia.File("pano-360-1024x512.jpg"), EMediaType.Photo);
        rig.Runner.RunFrames(3);
        Assert.Equal(EMediaType.Photo, rig.Controller.CurrentMediaType);
        Assert.Null(rig.Sphere.SharedMaterial);
        Assert.Equal(0, rig.Successes);
        // The type changes, but the player is asked to open nothing and the sphere gets no
        // material, even after three frames.
        Assert.Empty(rig.Opened);
    }

    [Fact]
    public void Player_state_writes_every_event_to_its_text()
    {
        using var rig = new Rig();
        var text = UIFactory.CreateText("state", UIFactory.CreateCanvas("state", new(1280, 720)).Transform, "", 14, Color.White);
        var state = new GameObject("State").AddComponent<ShowMediaPlayerState>();
        // Wired before the open so that the failure event has a listener when it arrives.
        state.Wire(rig.Player, text);
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, Path.Combine(SampleMedia.Folder(), "absent.mp4"));
        Assert.True(rig.WaitUntil(() => text.Value.Length > 0));
        Assert.Equal("event: Error, errCode: LoadFailed\n", text.Value);
    }
}

public class SyncMediaPlayControllerRetryTests
{
    [Fact]
    public void Each_video_gets_its_own_retry_so_a_second_scene_still_plays()
    {
        // Given as absolute paths, each video first fails inside the streaming-assets folder and is retried as given.
        using var rig = new MediaRig<SyncMediaPlayController>();
        var audio = new GameObject("Audio Track").AddComponent<AudioSource>();
        // No text is passed here, so this also runs the controller without its debug output.
        rig.Controller.WireSync(audio, 0.05f, 0.3f);
        rig.Controller.PlayMediaByPath(SampleMedia.File("video-360-512x256.mp4"), EMediaType.Video);
        Assert.True(rig.WaitUntil(() => rig.Successes == 1), rig.Trace);
        rig.Controller.PlayMediaByPath(SampleMedia.File("video-360-2048x1024.mp4"), EMediaType.Video);
        // Successes counts across both videos, so 2 means the second also got through its failed
        // first open. A retry allowance used up by the first video would leave the count at 1.
        Assert.True(rig.WaitUntil(() => rig.Successes == 2), rig.Trace);
        // The clip may reach its end while the test is still waiting, so finished counts as well
        // as playing.
        Assert.True(rig.Player.IsPlaying || rig.Player.IsFinished);
    }
}
