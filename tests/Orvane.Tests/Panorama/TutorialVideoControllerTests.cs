/*
 * Tests the tutorial video controller with a real player: the end event must fire once per
 * playback, whether the video runs out or is skipped, and fades must finish at their target. The
 * constructor wires the player, material output and UI image to the controller and records both
 * end events and player events in one timeline. Tests open the sample clip, run frames in real
 * time until the expected event, then keep running to catch a second one.
 */
using Brisvale.Testing;
using Velto;
using Velto.Media;
using Velto.UI;

namespace Orvane.Tests.Panorama;

public class TutorialVideoControllerTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly VideoPlayer _player;
    readonly TutorialVideoController _tutorial;
    readonly RawImage _image;
    readonly List<string> _timeline = new();
    int _ends;

    public TutorialVideoControllerTests()
    {
        VlcVideoBackend.Install(_engine);
        _runner = new HeadlessRunner(_engine);
        var go = new GameObject("Tutorial Video");
        _player = go.AddComponent<VideoPlayer>();
        _player.AutoOpen = false;
        var apply = go.AddComponent<ApplyToMaterial>();
        apply.Player = _player;
        apply.Material = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!);
        var canvas = UIFactory.CreateCanvas("ui", new(1280, 720));
        _image = UIFactory.CreateRect("video image", canvas.Transform, new(0, 0), new(1, 1), default, default).GameObject.AddComponent<RawImage>();
        _tutorial = new GameObject("Tutorial").AddComponent<TutorialVideoController>();
        _tutorial.Wire(_player, apply, new RenderTexture(256, 128, 0), _image);
        _tutorial.OnVideoEnd += () => { _ends++; _timeline.Add("end"); };
        // Subscribed after the controller is wired, so an end raised while it handles a player
        // event is listed before that event.
        _player.Events += (_, t, _) => _timeline.Add(t.ToString());
    }

    public void Dispose() => _engine.Dispose();

    bool WaitUntil(Func<bool> c) => _runner.RunUntil(c, int.MaxValue, TimeSpan.FromSeconds(60));
    void Settle(double s) => _runner.RunUntil(() => false, int.MaxValue, TimeSpan.FromSeconds(s));
    string Trace => string.Join(" | ", _timeline);

    /// <summary>
    /// Opened without autoplay, and no test starts the player, so it is the controller that has to
    /// begin playback.
    /// </summary>
    void Open() => _player.OpenMedia(VideoPathType.AbsolutePathOrUrl, SampleMedia.File("video-360-512x256.mp4"), autoPlay: false);

    [Fact]
    public void The_end_fires_once_near_the_end_though_the_player_finishes_later()
    {
        Open();
        Assert.True(WaitUntil(() => _ends > 0), Trace);
        // Runs on past the player's own finish, which must not raise a second end.
        Settle(1.5);
        Assert.Equal(1, _ends);
        Assert.False(_player.IsPlaying);
        Assert.True(_engine.Log.Memory.Contains("tutorial media player event: FirstFrameReady, errCode: None"));
    }

    [Fact]
    public void Skipping_ends_once_and_a_replay_re_arms_the_end()
    {
        Open();
        Assert.True(WaitUntil(() => _player.IsPlaying), Trace);
        // Raises the end within the call, so the count is checked without running a frame.
        _tutorial.InvokeEndEvent();
        Assert.Equal(1, _ends);
        // Long enough for the rest of the clip to have played, had skipping not stopped it.
        Settle(4);
        Assert.Equal(1, _ends);
        Assert.False(_player.IsPlaying);

        // Made transparent so that the check after Replay proves the colour is reset.
        _image.Color = new Color(1, 1, 1, 0);
        _tutorial.Replay();
        Assert.Equal(Color.White, _image.Color);
        Assert.True(WaitUntil(() => _ends == 2), Trace);
        Settle(1);
        Assert.Equal(2, _ends);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.25f)]
    public void Fades_end_at_their_target(bool isIn, float fadeTime)
    {
        var seen = new List<float>();
        var routine = _tutorial.StartCoroutine(Record(_tutorial.VideoFade(isIn, fadeTime), seen));
        // With no fade time the routine must finish inside StartCoroutine, before any frame runs.
        if (fadeTime == 0) Assert.True(routine.IsDone);
        else Assert.True(_runner.RunUntil(() => routine.IsDone, 1000));
        Assert.Equal(isIn ? 1f : 0f, _image.Color.A);
        Assert.Equal(isIn, _image.GameObject.ActiveSelf);
        Assert.Equal(isIn, _image.RaycastTarget);
        // A single sample means the fade never yielded: only the final one was taken. A timed fade
        // must also pass through values between the two ends.
        if (fadeTime == 0) Assert.Single(seen);
        else Assert.Contains(seen, a => a > 0.05f && a < 0.95f);
    }

    /// <summary>
    /// Wraps a fade and notes the image's alpha at each step and once more at the end. It hands on
    /// whatever the fade yields, so the timing stays that of the fade itself.
    /// </summary>
    System.Collections.IEnumerator Record(System.Collections.IEnumerator fade, List<float> seen)
    {
        while (fade.MoveNext()) { seen.Add(_image.Color.A); yield return fade.Current; }
        seen.Add(_image.Color.A);
    }
}
