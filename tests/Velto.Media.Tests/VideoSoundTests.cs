/*
 * Checks the sound that travels from libvlc to the engine's PCM output, using a capturing sink
 * that counts pushed frames and takes none out. Open builds the rig, sets the sink and the mute
 * state, and only then opens the clip. The tests mostly compare FramesWritten before and after a
 * stretch of running frames. That count sums the streams opened so far, while Latest is the newest
 * stream alone, a difference that matters once a player is reopened.
 */
namespace Velto.Media.Tests;

public class VideoSoundTests
{
    /// <summary>
    /// Seconds of sound a stream can buffer: at 44100 Hz about 11025 frames, small enough to
    /// overflow within the first second of play.
    /// </summary>
    const double Capacity = 0.25;

    /// <summary>
    /// The rig is returned undisposed, so the caller must dispose it.
    /// </summary>
    static (PlayerRig Rig, CapturingPcmOutput Sink) Open(string file, bool muted, bool autoPlay = true, double capacity = Capacity)
    {
        var rig = new PlayerRig();
        var sink = new CapturingPcmOutput(capacity);
        PcmOutput.Set(rig.Engine, sink);
        rig.Player.Muted = muted;
        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, SampleMedia.File(file), autoPlay);
        return (rig, sink);
    }

    /// <summary>
    /// Keeps frames running for a stretch of real time; the condition is never true, so the timeout
    /// is the normal way out.
    /// </summary>
    static void Idle(PlayerRig rig, double seconds) => rig.Runner.RunUntil(() => false, int.MaxValue, TimeSpan.FromSeconds(seconds));

    [Fact]
    public void Unmuted_sound_reaches_the_output_at_the_medium_rate_stops_while_paused_and_is_flushed_by_a_seek()
    {
        var (rig, sink) = Open("video-360-2048x1024.mp4", muted: false);
        using var _ = rig;
        // SampleRate frames are one second of sound, four times the buffer's 0.25 s, so the buffer
        // has overflowed by the time the checks below look at it.
        Assert.True(rig.WaitUntil(() => sink.Latest is { } s && s.FramesWritten > s.Format.SampleRate), $"frames {sink.FramesWritten}");
        var stream = sink.Latest!;
        Assert.Equal(44100, stream.Format.SampleRate);
        Assert.InRange(stream.Format.Channels, 1, 2);
        Assert.True(stream.Peak > 3000, $"peak {stream.Peak}");
        // Nothing takes frames out of this output: the buffer stays at its bound and the oldest go.
        Assert.Equal(stream.CapacityFrames, stream.BufferedFrames);
        Assert.True(stream.FramesDropped > 0);

        rig.Player.Pause();
        Assert.True(rig.WaitUntil(() => rig.Player.IsPaused));
        // Lets samples already on their way arrive before the baseline is taken; after that the
        // count must not move.
        Idle(rig, 0.5);
        long atPause = sink.FramesWritten;
        Idle(rig, 1.0);
        Assert.Equal(atPause, sink.FramesWritten);

        // Taken before the seek, so that earlier flushes do not count.
        int flushes = stream.Flushes;
        rig.Player.Seek(0.5);
        rig.Player.Play();
        // A new stream is accepted as well as a flush, since either one leaves the old sound
        // behind.
        Assert.True(rig.WaitUntil(() => sink.Latest is { } s && (s != stream || s.Flushes > flushes)), "no flush after the seek");
        Assert.True(rig.WaitUntil(() => sink.FramesWritten > atPause), "no sound after the seek");
    }

    public static TheoryData<bool> PauseFirst => new() { false, true };

    [Theory]
    [MemberData(nameof(PauseFirst))]
    public void Sound_is_released_on_time_rather_than_as_fast_as_libvlc_decodes(bool afterAPause)
    {
        // libvlc decodes over a second ahead; the output should still see about one second of sound per second.
        var (rig, sink) = Open("video-360-2048x1024.mp4", muted: false);
        using var _ = rig;
        Assert.True(rig.WaitUntil(() => sink.FramesWritten > 0));
        // During a pause decoded sound could pile up; this case checks that resuming does not let
        // it out in one burst.
        if (afterAPause)
        {
            rig.Player.Pause();
            Assert.True(rig.WaitUntil(() => rig.Player.IsPaused));
            Idle(rig, 1.0);
        }
        // The clock starts before the first count and is read after the last, so it covers at
        // least the time in which the frames were counted.
        var started = System.Diagnostics.Stopwatch.StartNew();
        long first = sink.FramesWritten;
        if (afterAPause) rig.Player.Play();
        Idle(rig, 0.4);
        double seconds = (sink.FramesWritten - first) / 44100.0;
        // Measured against elapsed time, not the nominal 0.4 s, so a slow machine does not fail
        // it. With 0.4 s elapsed, up to 0.7 s of sound passes, but a release of a whole decoded
        // second does not.
        Assert.True(seconds < started.Elapsed.TotalSeconds + 0.3, $"{seconds:F2} s of sound in {started.Elapsed.TotalSeconds:F2} s");
    }

    [Fact]
    public void The_sound_reaches_the_output_to_its_end()
    {
        // Ten seconds of room holds the whole 3 s clip, although nothing drains the buffer.
        var (rig, sink) = Open("video-360-512x256.mp4", muted: false, capacity: 10);
        using var _ = rig;
        Assert.True(rig.WaitFor(VideoEventType.FinishedPlaying), string.Join(", ", rig.Events));
        // the last samples may still be on their way from libvlc's thread: waited for, not timed
        rig.WaitUntil(() => sink.FramesWritten / 44100.0 >= 2.9);
        // The wait's result is ignored on purpose: if it timed out, the range check reports how
        // much sound did arrive.
        double seconds = sink.FramesWritten / 44100.0;
        Assert.InRange(seconds, 2.9, 3.2);
    }

    public static TheoryData<bool> MuteAtOpen => new() { true, false };

    [Theory]
    [MemberData(nameof(MuteAtOpen))]
    public void A_muted_player_sends_no_sound(bool mutedAtOpen)
    {
        var (rig, sink) = Open("video-360-512x256.mp4", muted: mutedAtOpen);
        using var _ = rig;
        // Sound must be flowing first, or muting would have nothing to stop; the short idle then
        // lets the change take effect.
        if (!mutedAtOpen)
        {
            Assert.True(rig.WaitUntil(() => sink.FramesWritten > 0));
            rig.Player.Muted = true;
            Idle(rig, 0.3);
        }
        Assert.True(rig.WaitFor(VideoEventType.FirstFrameReady));
        long before = sink.FramesWritten;
        Idle(rig, 1.0);
        Assert.Equal(before, sink.FramesWritten);
        // Muted from the start, no stream is opened at all. Muted later, the stream remains but
        // must be empty, and as this sink takes nothing out, only discarding the queued frames can
        // empty it.
        if (mutedAtOpen) Assert.Equal(0, sink.Opened);
        else Assert.Equal(0, sink.Latest!.BufferedFrames);
    }

    [Fact]
    public void Volume_follows_the_master_volume_and_the_player_own()
    {
        var (rig, sink) = Open("video-360-512x256.mp4", muted: false);
        using var _ = rig;
        Assert.True(rig.WaitUntil(() => sink.Latest is not null));
        Audio.Volume = 0.5f;
        rig.Player.Volume = 0.5f;
        // The two volumes multiply: 0.5 * 0.5 = 0.25.
        Assert.True(rig.WaitUntil(() => Math.Abs(sink.Latest!.Volume - 0.25f) < 1e-4), $"volume {sink.Latest!.Volume}");
    }

    [Fact]
    public void Closing_or_disposing_while_sound_plays_does_not_hang()
    {
        // No using here: disposing the rig while sound plays is part of what is tested.
        var (rig, sink) = Open("video-360-2048x1024.mp4", muted: false);
        Assert.True(rig.WaitUntil(() => sink.FramesWritten > 0));
        var first = sink.Latest!;
        rig.Player.CloseMedia();
        Assert.True(rig.WaitUntil(() => first.IsDisposed), "the stream of a closed player was not released");

        rig.Player.OpenMedia(VideoPathType.AbsolutePathOrUrl, SampleMedia.File("video-360-2048x1024.mp4"));
        // FramesWritten includes the first stream, so exceeding that stream's own count proves
        // that the second one received sound.
        Assert.True(rig.WaitUntil(() => sink.Latest != first && sink.FramesWritten > first.FramesWritten));
        var second = sink.Latest!;
        rig.Dispose();
        // The engine is gone and can run no more frames, so the release is polled for without the
        // rig's runner.
        Assert.True(SpinWait.SpinUntil(() => second.IsDisposed, PlayerRig.Patience), "the stream of a disposed player was not released");
    }
}
