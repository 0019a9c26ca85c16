/*
 * Checks a picture slideshow on a headless engine: its fades, its two buttons and its hold on
 * screen rotation. The constructor builds a show without pictures, so a test calls Pictures(n)
 * before StartSlideshow() and then lets the runner move time through the 0.5 s fades. Runs of 0.6
 * s let a fade finish, while shorter ones catch it midway.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Tutorial;

public class SlideshowTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly Slideshow _show;

    public SlideshowTests()
    {
        _runner = new HeadlessRunner(_engine);
        var go = new GameObject("Slideshow");
        _show = go.AddComponent<Slideshow>();
        _show._fadeTime = 0.5f;
        _show._nextSlideBtn = new GameObject("next", typeof(RectTransform)).AddComponent<Button>();
        _show._endSlideBtn = new GameObject("end", typeof(RectTransform)).AddComponent<Button>();
        // Both buttons start hidden, so a later true from Next or End shows that the slideshow
        // switched them on.
        _show._nextSlideBtn.GameObject.SetActive(false);
        _show._endSlideBtn.GameObject.SetActive(false);
    }

    public void Dispose() => _engine.Dispose();

    void Pictures(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var img = new GameObject($"page {i}", typeof(RectTransform)).AddComponent<Image>();
            // Three different channel values reveal a fade that touches more than alpha.
            img.Color = new Color(1, 0.5f, 0.25f);
            img.GameObject.SetActive(false);
            _show._listTutorialSlides.Add(img);
        }
    }

    bool Next => _show._nextSlideBtn!.GameObject.ActiveSelf;
    bool End => _show._endSlideBtn!.GameObject.ActiveSelf;
    Image Page(int i) => _show._listTutorialSlides[i];

    [Fact]
    public void The_first_picture_fades_in_before_the_buttons_come_and_the_screen_is_pinned_to_portrait()
    {
        Pictures(3);
        _show.StartSlideshow();
        Assert.Equal(ScreenOrientation.Portrait, DeviceOrientationManager.CurrentOrientation);
        Assert.False(DeviceOrientationManager.AutoRotateScreen);
        // Half of the 0.5 s fade puts alpha near 0.5; the wide range leaves room for the frame
        // steps.
        _runner.RunSeconds(0.25);
        Assert.InRange(Page(0).Color.A, 0.3f, 0.7f);
        Assert.False(Next || End);
        _runner.RunSeconds(0.4);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), Page(0).Color);
        Assert.True(Next && End);
    }

    [Fact]
    public void With_one_picture_next_fades_it_out_and_hides_both_buttons()
    {
        Pictures(1);
        _show.StartSlideshow();
        _runner.RunSeconds(0.6);
        Assert.True(End);
        // No picture follows, so the buttons go at once, while the page stays active until its
        // fade is over.
        _show.NextSlide();
        Assert.False(Next || End);
        Assert.True(Page(0).GameObject.ActiveSelf);
        _runner.RunSeconds(0.6);
        Assert.False(Page(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Quick_nexts_fade_several_out_together_while_the_latest_shows_at_once_and_the_last_has_no_end_button()
    {
        Pictures(3);
        _show.StartSlideshow();
        _runner.RunSeconds(0.6);
        _show.NextSlide();
        _runner.RunFrames(2);
        // Comes two frames after the first call, so page 0 is still fading when page 1 starts to
        // fade.
        _show.NextSlide();
        _runner.RunFrames(1);
        Assert.Equal(1f, Page(2).Color.A);
        Assert.True(Page(0).GameObject.ActiveSelf && Page(1).GameObject.ActiveSelf);
        Assert.True(Page(0).Color.A < 1 && Page(1).Color.A < 1);
        Assert.True(Next);
        // The last page reached by NextSlide() has no end button, whereas a lone picture shown by
        // StartSlideshow() does.
        Assert.False(End);
        _runner.RunSeconds(0.6);
        Assert.False(Page(0).GameObject.ActiveSelf || Page(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Ending_fades_the_shown_picture_hides_the_others_at_once_and_rotation_stays_off_until_disabled()
    {
        Pictures(3);
        _show.StartSlideshow();
        _runner.RunSeconds(0.6);
        // Switched on by hand so that a page other than the current one is visible; EndSlide()
        // must hide it without a fade.
        Page(2).GameObject.SetActive(true);
        _show.EndSlide();
        Assert.False(Page(2).GameObject.ActiveSelf);
        Assert.True(Page(0).GameObject.ActiveSelf);
        _runner.RunSeconds(0.6);
        Assert.False(Page(0).GameObject.ActiveSelf);
        Assert.False(Next || End);
        Assert.False(DeviceOrientationManager.AutoRotateScreen);
        Assert.False(_engine.Log.Memory.Contains(Slideshow.RotationBackLog));
        // Ending the show does not release the rotation lock; disabling the component does.
        _show.Enabled = false;
        Assert.True(DeviceOrientationManager.AutoRotateScreen);
    }
}
