/*
 * Runs the landscape tutorial on a headless engine and checks its start, its slide order and what
 * it takes from and gives back to the media player, camera input and music. The constructor wires
 * a full but inactive tutorial; Enable() switches it on, and the runner then moves time forward.
 * Index -1 means idle, 0 is the video and 1 to 5 are the slides, reached by skipping the video and
 * then clicking next. A stored preference key marks the tutorial as shown, so the first-run test
 * needs that key to be absent at the start.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Tutorial;

/// <summary>The media controller as the tutorial sees it: counts pauses and resumes.</summary>
public sealed class CountingMediaController : MediaPlayController
{
    /// <summary>
    /// Plain counters: neither override calls its base, so a test sees only how often the tutorial
    /// asked.
    /// </summary>
    public int Paused, Resumed;
    public override void PauseMedia() => Paused++;
    public override void Resume() => Resumed++;
}

public class LandscapeTutorialTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly GameObject _go;
    readonly LandscapeTutorial _t;
    readonly CountingMediaController _media;
    readonly CamController _cam;
    readonly CanvasGroup _layer;
    readonly TutorialVideoController _video;
    int _ends;

    public LandscapeTutorialTests()
    {
        // This setting is static and outlives the test, so Dispose sets it back to null.
        UIScreen.SizeOverride = new Vector2(1280, 720);
        _runner = new HeadlessRunner(_engine);
        _media = new GameObject("Media").AddComponent<CountingMediaController>();
        var handlers = new GameObject("Handlers");
        // Kept off until the rig holds both handlers, so they are switched on only once the wiring
        // is complete.
        handlers.SetActive(false);
        var joystick = handlers.AddComponent<JoystickInputHandler>();
        var ar = handlers.AddComponent<ARInputHandler>();
        _cam = new GameObject("Rig").AddComponent<CamController>();
        _cam._joystickInput = joystick;
        _cam._arInput = ar;
        handlers.SetActive(true);

        var canvas = UIFactory.CreateCanvas("ui", new Vector2(1280, 720));
        var root = UIFactory.CreateStretchedRect("Tutorial", canvas.Transform);
        _layer = root.GameObject.AddComponent<CanvasGroup>();
        Image Img(string n) => UIFactory.CreateImage(n, root.Transform, Vector2.Zero, new Vector2(10, 10), Color.White);
        var videoImg = UIFactory.CreateRect("Video", root.Transform, new(0.5f), new(0.5f), Vector2.Zero, new Vector2(80, 45)).GameObject.AddComponent<RawImage>();
        var player = videoImg.GameObject.AddComponent<VideoPlayer>();
        player.AutoOpen = false;
        var apply = videoImg.GameObject.AddComponent<ApplyToMaterial>();
        apply.Player = player;
        _video = videoImg.GameObject.AddComponent<TutorialVideoController>();
        _video.Wire(player, apply, new RenderTexture(8, 8, 0), videoImg);
        _video.OnVideoEnd += () => _ends++;
        // Switched off before the tutorial is added, so that the fields below are set before
        // Enable() activates it and its two-second wait begins.
        root.GameObject.SetActive(false);
        _go = root.GameObject;
        _t = _go.AddComponent<LandscapeTutorial>();
        _t._tutorialCanvas = _layer;
        _t._fadeTime = 0.5f;
        _t._mediaController = _media;
        _t._camController = _cam;
        _t._videoControl = _video;
        _t._nextBtn = Img("next").GameObject.AddComponent<Button>();
        _t._endBtn = Img("end").GameObject.AddComponent<Button>();
        _t._endVideoBtn = Img("skip").GameObject.AddComponent<Button>();
        // Two separate instances, so that Assert.Same can tell which one the next button carries.
        _t._nextBtnNormalSpr = Sprite.Create(new Texture2D(2, 2));
        _t._nextBtnFinalSpr = Sprite.Create(new Texture2D(2, 2));
        _t._arrFogCircleCutoff = [Img("fog 0"), Img("fog 1"), Img("fog 2"), Img("fog 3")];
        _t._playerBarHLImg = Img("player bar");
        _t._joystickImg = Img("joystick"); _t._joystickToggleImg = Img("joystick toggle"); _t._draggingCross = Img("cross");
        _t._resetBtnImg = Img("reset"); _t._vrModeBtnImg = Img("vr"); _t._crossPointShowBtnImg = Img("points"); _t._homePageBtnImg = Img("home");
        _t._spEffectGroup = new GameObject("effects");
        var music = _go.AddComponent<AudioSource>();
        music.Clip = AudioClip.Silence(4);
        music.Loop = true;
        _t._tutorialMusic = music;
    }

    public void Dispose() { UIScreen.SizeOverride = null; _engine.Dispose(); }

    void Enable() { _go.SetActive(true); _runner.RunFrames(1); }
    /// <summary>
    /// True needs both handlers on; a single one switched off is enough for false.
    /// </summary>
    bool CamInput => _cam._joystickInput!.Enabled && _cam._arInput!.Enabled;

    [Fact]
    public void The_first_run_starts_it_two_seconds_after_enabling_and_marks_it_shown()
    {
        Enable();
        // 1.9 s and the one frame in Enable() stay just short of two seconds; the 0.2 s further
        // down cross that mark.
        _runner.RunSeconds(1.9);
        Assert.Equal(-1, _t._currentSlideIndex);
        Assert.False(Prefs.HasKey(LandscapeTutorial.FirstTimeKey));
        _runner.RunSeconds(0.2);
        Assert.Equal(0, _t._currentSlideIndex);
        Assert.Equal("2021 07 12", Prefs.GetString(LandscapeTutorial.FirstTimeKey));
        Assert.Equal(1, _media.Paused);
        Assert.False(CamInput);
        Assert.True(_t._tutorialMusic!.IsPlaying);
        Assert.True(_engine.Log.Memory.Contains("Landscape Tutorial index 0"));
        // on the video only the skip button is there
        Assert.Equal((true, false, false), (_t._endVideoBtn!.GameObject.ActiveSelf, _t._nextBtn!.GameObject.ActiveSelf, _t._endBtn!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("2021 07 12")]
    [InlineData("")]
    public void A_marker_of_any_value_keeps_it_from_starting(string value)
    {
        // The presence of the key decides, not its value. It has to be written before Enable(),
        // and the 3 s run goes well past the moment when the tutorial would start.
        Prefs.SetString(LandscapeTutorial.FirstTimeKey, value);
        Enable();
        _runner.RunSeconds(3);
        Assert.Equal(-1, _t._currentSlideIndex);
        Assert.Equal(0, _media.Paused);
    }

    [Fact]
    public void Disabling_within_the_two_seconds_stops_the_check()
    {
        Enable();
        _runner.RunSeconds(1);
        _go.SetActive(false);
        // One second plus two passes the two-second mark, so a wait that survived the deactivation
        // would have written the key and shown slide 0.
        _runner.RunSeconds(2);
        Assert.False(Prefs.HasKey(LandscapeTutorial.FirstTimeKey));
        Assert.Equal(-1, _t._currentSlideIndex);
    }

    [Fact]
    public void Skipping_the_video_goes_to_slide_one_once_and_the_video_fades_out()
    {
        Enable();
        // A direct start does not wait for the two seconds. The whole test runs for less than
        // that, so the first-run check never comes due.
        _t.StartTutorial();
        _runner.RunFrames(1);
        _t._endVideoBtn!.OnClick.Invoke();
        _runner.RunFrames(1);
        Assert.Equal((1, 1), (_t._currentSlideIndex, _ends));
        Assert.True(_t._playerBarHLImg!.GameObject.ActiveSelf);
        // Long enough for the video to fade out and go inactive; the count staying at 1 shows that
        // the finished fade raises no second OnVideoEnd.
        _runner.RunSeconds(0.6);
        Assert.Equal((1, 1), (_t._currentSlideIndex, _ends));
        Assert.False(_video.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]   // a photo shows no player bar: its slide would highlight an empty row
    public void After_the_video_the_player_bar_slide_shows_only_while_the_bar_has_its_controls(bool controlShown, int slide)
    {
        var play = new GameObject("play");
        play.SetActive(controlShown);
        // An active control leads from the video to slide 1, an inactive one straight to slide 2,
        // which shows fog circle 0. The constructor leaves this field unset, and the other tests
        // still reach slide 1 that way.
        _t._playerBarControl = play;
        Enable();
        _t.StartTutorial();
        _t._endVideoBtn!.OnClick.Invoke();
        Assert.Equal(slide, _t._currentSlideIndex);
        Assert.Equal(controlShown, _t._playerBarHLImg!.GameObject.ActiveSelf);
        Assert.Equal(!controlShown, _t._arrFogCircleCutoff[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_slides_run_to_the_fifth_where_next_ends_it_and_everything_is_given_back()
    {
        Enable();
        _t.StartTutorial();
        _runner.RunSeconds(0.6);
        _t._endVideoBtn!.OnClick.Invoke();
        // Skipping the video leads to slide 1, and the four clicks then lead to slides 2, 3, 4 and
        // 5.
        for (int i = 2; i <= 5; i++) _t._nextBtn!.OnClick.Invoke();
        Assert.Equal(5, _t._currentSlideIndex);
        Assert.Equal((true, false), (_t._nextBtn!.GameObject.ActiveSelf, _t._endBtn!.GameObject.ActiveSelf));
        Assert.Same(_t._nextBtnFinalSpr, ((Image)_t._nextBtn.TargetGraphic!).Sprite);
        Assert.True(_t._spEffectGroup!.ActiveSelf);

        // On the last slide next ends the tutorial: input and music change at once, while Resume
        // waits for the 0.5 s fade of the layer, which the 0.6 s run covers.
        _t._nextBtn.OnClick.Invoke();
        Assert.Equal(-1, _t._currentSlideIndex);
        Assert.True(CamInput);
        Assert.False(_t._tutorialMusic!.IsPlaying);
        Assert.Equal(0, _media.Resumed);   // resumed once the layer has faded out
        _runner.RunSeconds(0.6);
        Assert.Equal(1, _media.Resumed);
        Assert.Equal((0f, false), (_layer.Alpha, _layer.BlocksRaycasts));
        // a further next shows the video again
        _t._DisplayeNextSlide();
        // Ending put the index back to -1, so one step forward gives 0.
        Assert.Equal(0, _t._currentSlideIndex);
    }

    [Fact]
    public void Slide_four_lays_the_four_circles_over_the_buttons_and_three_circles_are_too_few()
    {
        Enable();
        _t._DisplaySlide(4);
        Assert.All(_t._arrFogCircleCutoff, f => Assert.True(f.GameObject.ActiveSelf));
        // Slide 4 needs circles 0 to 3. With three left, index 3 is missing and the call throws
        // instead of covering fewer buttons.
        _t._arrFogCircleCutoff = _t._arrFogCircleCutoff[..3];
        Assert.Throws<IndexOutOfRangeException>(() => _t._DisplaySlide(4));
        Assert.False(_t._playerBarHLImg!.GameObject.ActiveSelf);
    }
}
