/*
 * Drives the tutorial slideshow through a headless engine and checks its fades, slide changes and
 * highlights. The constructor builds a canvas with plain images, buttons and two target controls,
 * and hands them to the component's fields before activating it. Each test starts a fade-in, lets
 * simulated time pass through the runner, and then reads the shared layer or the slide's objects.
 * Slides are reached by the next button or by running DisplaySlideAtEndOfFrame directly, and
 * either way frames must run before the result can be read.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Tutorial;

public class TutorialSlideshowTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly TutorialSlideshow _show;
    readonly CanvasGroup _layer;
    readonly RectTransform _reset;

    public TutorialSlideshowTests()
    {
        UIScreen.SizeOverride = new Vector2(1280, 720);
        _runner = new HeadlessRunner(_engine);
        var canvas = UIFactory.CreateCanvas("ui", new Vector2(1280, 720));
        var root = UIFactory.CreateStretchedRect("Tutorial", canvas.Transform);
        _layer = root.GameObject.AddComponent<CanvasGroup>();
        // The object stays inactive while the component's fields are filled, so its start-up code
        // first runs with the references in place.
        root.GameObject.SetActive(false);
        _show = root.GameObject.AddComponent<TutorialSlideshow>();
        _show._tutorialCanvas = _layer;
        _show._fadeTime = 0.5f;
        Image Img(string n) => UIFactory.CreateImage(n, root.Transform, Vector2.Zero, new Vector2(10, 10), Color.White);
        _show._arrFogCircleCutoff = [Img("fog 0"), Img("fog 1"), Img("fog 2")];
        _show._circleCutoff = Img("circle"); _show._horizontalBarCutoff = Img("hbar"); _show._verticalBarCutoff = Img("vbar");
        _show._resetTxtImg = Img("reset text"); _show._vrTxtImg = Img("vr text");
        _show._nextSlideBtn = Img("next").GameObject.AddComponent<Button>();
        _show._endSlideBtn = Img("end").GameObject.AddComponent<Button>();
        _reset = UIFactory.CreateRect("Reset", canvas.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-100, 60), new Vector2(80, 60));
        // The scale is uneven so that a highlight which ignored it, or used one factor for both
        // axes, would be caught.
        _reset.LocalScale = new Vector3(2, 1, 1);
        _show._resetBtnTransform = _reset;
        _show._vrBtnTransform = UIFactory.CreateRect("VR", canvas.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -60), new Vector2(70, 70));
        root.GameObject.SetActive(true);
        // One frame lets the component finish starting before a test begins to fade.
        _runner.RunFrames(1);
    }

    public void Dispose() { UIScreen.SizeOverride = null; _engine.Dispose(); }

    /// <summary>
    /// 0.6 seconds outlasts the 0.5 second _fadeTime, so a fade begun just before this call has
    /// ended when it returns.
    /// </summary>
    void Fade() => _runner.RunSeconds(0.6);

    [Fact]
    public void The_layer_starts_hidden_fades_in_blocking_taps_and_lets_them_through_after_the_fade_out()
    {
        Assert.Equal((0f, false, false), (_layer.Alpha, _layer.BlocksRaycasts, _layer.Interactable));
        _show.StartFadeSlide(true);
        _runner.RunSeconds(0.25);
        // A quarter second is half of the fade, so alpha should be near 0.5; the range leaves room
        // for frame steps.
        Assert.InRange(_layer.Alpha, 0.3f, 0.7f);
        // Blocking comes first and interaction last: a half-visible layer already stops taps to
        // what lies beneath but does not yet take them itself.
        Assert.Equal((true, false), (_layer.BlocksRaycasts, _layer.Interactable));
        Fade();
        Assert.Equal((1f, true, true), (_layer.Alpha, _layer.BlocksRaycasts, _layer.Interactable));
        Assert.Equal(1, _show._currentSlideIndex);
        _show._endSlideBtn!.OnClick.Invoke();
        Fade();
        Assert.Equal((0f, false, false), (_layer.Alpha, _layer.BlocksRaycasts, _layer.Interactable));
    }

    [Fact]
    public void Ending_during_the_fade_in_jumps_to_full_and_fades_out_from_there()
    {
        _show.StartFadeSlide(true);
        _runner.RunSeconds(0.1);
        _show.StartFadeSlide(false);
        // After 0.1 of 0.5 seconds alpha is only about 0.2. A fade-out from there could not exceed
        // 0.9, so a higher value one frame later proves the jump to full.
        _runner.RunFrames(1);
        Assert.True(_layer.Alpha > 0.9f, $"{_layer.Alpha}");
        Fade();
        Assert.Equal(0f, _layer.Alpha);
    }

    [Fact]
    public void Next_on_the_last_slide_fades_out_and_the_next_button_is_hidden_there()
    {
        _show.StartFadeSlide(true);
        Fade();
        // Five clicks lead from slide 1 to slide 6, with a frame after each so that the slide is
        // displayed before the next click.
        for (int i = 2; i <= 6; i++) { _show._nextSlideBtn!.OnClick.Invoke(); _runner.RunFrames(1); }
        Assert.Equal(6, _show._currentSlideIndex);
        Assert.False(_show._nextSlideBtn!.GameObject.ActiveSelf);
        // The button is hidden on slide 6, so the step past the end is made by calling the method
        // itself.
        _show.NextSlide();
        Fade();
        Assert.Equal(0f, _layer.Alpha);
        Assert.False(_show.IsShowing);
    }

    [Fact]
    public void A_slide_past_the_sixth_shows_an_empty_darkened_screen()
    {
        // With eight slides the seventh is not the last, which is why the next button must still
        // be visible below.
        _show._slideCount = 8;
        _show.StartFadeSlide(true);
        Fade();
        _show.StartCoroutine(_show.DisplaySlideAtEndOfFrame(7));
        _runner.RunFrames(2);
        Assert.All(_show._arrFogCircleCutoff, f => Assert.False(f.GameObject.ActiveSelf));
        Assert.Equal(1f, _layer.Alpha);
        Assert.True(_show._nextSlideBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_highlight_lies_over_the_control_as_laid_out_in_the_frame_it_is_shown()
    {
        _show.StartFadeSlide(true);
        Fade();
        // the control moves just before its slide: the highlight follows where it is now
        _reset.AnchoredPosition = new Vector2(-300, 100);
        _show.StartCoroutine(_show.DisplaySlideAtEndOfFrame(5));
        _runner.RunFrames(2);
        var fog = _show._arrFogCircleCutoff[0];
        Assert.True(fog.GameObject.ActiveSelf);
        Assert.True(_show._resetTxtImg!.GameObject.ActiveSelf && _show._vrTxtImg!.GameObject.ActiveSelf);
        // The centre is worked out from the rectangle because the transform's position is its
        // pivot, which need not be the middle. TransformPoint then brings in the scale and the
        // parents.
        var centre = _reset.Transform.TransformPoint(new Vector3(_reset.Rect.X + _reset.Rect.Width / 2, _reset.Rect.Y + _reset.Rect.Height / 2, 0));
        Assert.Equal(centre.X, fog.Transform.Position.X, 0.5f);
        Assert.Equal(centre.Y, fog.Transform.Position.Y, 0.5f);
        Assert.Equal(new Vector2(80, 60), fog.RectTransform.SizeDelta);
        // The size is taken over unscaled, and the scale grows by 1.2 on x and y: (2, 1, 1)
        // becomes (2.4, 1.2, 1).
        Assert.Equal(new Vector3(2.4f, 1.2f, 1), fog.RectTransform.LocalScale);
    }

    [Fact]
    public void A_hidden_control_gets_no_highlight_while_the_shown_one_beside_it_does()
    {
        _show.StartFadeSlide(true);
        Fade();
        // a photo hides the VR button's kind of control: no ring may lie over the empty place
        _show._vrBtnTransform!.GameObject.SetActive(false);
        _show.StartCoroutine(_show.DisplaySlideAtEndOfFrame(5));
        _runner.RunFrames(2);
        // On slide 5 the first fog circle belongs to the reset control and the second to the VR
        // control.
        Assert.True(_show._arrFogCircleCutoff[0].GameObject.ActiveSelf);
        Assert.False(_show._arrFogCircleCutoff[1].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "player text")]
    [InlineData(false, "photo text")]
    public void The_player_bar_slide_speaks_of_play_and_progress_only_when_the_player_is_shown(bool playerShown, string caption)
    {
        var root = _layer.Transform;
        Image Img(string n) => UIFactory.CreateImage(n, root, Vector2.Zero, new Vector2(10, 10), Color.White);
        _show._spEffectsTxtImg = Img("player text");
        _show._spEffectsPhotoTxtImg = Img("photo text");
        _show._playToggleTransform = UIFactory.CreateRect("Play", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        // The play control's active state is what decides between the two captions.
        _show._playToggleTransform.GameObject.SetActive(playerShown);
        _show.StartFadeSlide(true);
        Fade();
        _show.StartCoroutine(_show.DisplaySlideAtEndOfFrame(4));
        _runner.RunFrames(2);
        // Both captions start out active, so the slide has to switch the wrong one off. Comparing
        // the whole list of names fails if both or neither remain.
        var shown = new[] { _show._spEffectsTxtImg, _show._spEffectsPhotoTxtImg }.Where(i => i.GameObject.ActiveSelf).Select(i => i.GameObject.Name);
        Assert.Equal([caption], shown);
    }
}
