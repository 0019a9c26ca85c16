// Not Velto.Tests.Audio: a namespace of that name would hide Velto's Audio class from every test.
namespace Velto.Tests;

/// <summary>
/// Plays a silent 2 s clip on a clock the tests advance by hand, so each expected time is a frame
/// count times 0.1 s.
/// </summary>
public sealed class AudioClockTests : EngineTest
{
    private readonly AudioSource _source;

    public AudioClockTests()
    {
        // Five frames make half a second of play time, and the 2 s clip ends after twenty.
        Clock.FrameStep = 0.1;
        _source = new GameObject("audio").AddComponent<AudioSource>();
        _source.Clip = AudioClip.Silence(2f);
    }

    [Fact]
    public void Without_a_sound_device_time_follows_the_wall_clock_through_pause_seek_and_end()
    {
        Assert.Equal(2f, _source.Clip!.Length, 3);
        _source.Play();
        Assert.False(_source.IsAudible);
        Runner.RunFrames(5);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 2);

        _source.Pause();
        Runner.RunFrames(5);
        Assert.False(_source.IsPlaying);
        // Half a second passes while paused, yet the time stays at the 0.5 reached before.
        Assert.Equal(0.5f, _source.Time, 2);

        _source.UnPause();
        // The seek lands at 1.5, three frames bring 1.8, and three more would give 2.1. That is
        // past the 2 s end, so the source stops and its time returns to 0.
        _source.Time = 1.5f;
        Runner.RunFrames(3);
        Assert.Equal(1.8f, _source.Time, 2);
        Runner.RunFrames(3);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
    }

    [Fact]
    public void Switching_a_source_off_stops_it_and_play_on_awake_starts_it_on_each_switch_on()
    {
        _source.Play();
        Runner.RunFrames(2);
        _source.GameObject.SetActive(false);
        Assert.False(_source.IsPlaying);

        var go = new GameObject("jingle");
        // Switched off before the component is added, so the clip and PlayOnAwake are set before
        // the source is first enabled.
        go.SetActive(false);
        var jingle = go.AddComponent<AudioSource>();
        jingle.Clip = AudioClip.Silence(2f);
        jingle.PlayOnAwake = true;
        go.SetActive(true);
        Runner.RunFrames(5);
        Assert.True(jingle.IsPlaying);
        go.SetActive(false);
        go.SetActive(true);
        // No frame runs after the second switch-on, so a time of 0 shows a restart, not a resume
        // from 0.5.
        Assert.Equal((true, 0f), (jingle.IsPlaying, jingle.Time));
    }

    [Fact]
    public void A_looping_source_wraps_and_stop_rewinds()
    {
        _source.Loop = true;
        _source.Play();
        // 25 frames are 2.5 s, and one wrap of the 2 s clip leaves 0.5.
        Runner.RunFrames(25);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 2);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4 }, ".wav")]
    [InlineData(new byte[] { 1 }, ".flac")]
    [InlineData(new byte[0], ".ogg")]
    public void Bad_clips_are_refused_with_a_clear_error(byte[] data, string ext)
    {
        var e = Record.Exception(() => AudioClip.FromBytes(data, ext, "bad"));
        // Either exception type will do. If nothing is thrown, e is null, the pattern fails and so
        // does the test.
        Assert.True(e is InvalidDataException or NotSupportedException, e?.GetType().Name);
    }
}
