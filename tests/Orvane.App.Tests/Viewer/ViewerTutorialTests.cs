/*
 * Runs the three tutorials on the headless engine and checks when they open, how they hold the
 * viewer and how they end. Viewer tests go through OpenViewer, which loads the tour and installs
 * the back key; the guide test starts on the menu. Whether the landscape tutorial opens by itself
 * depends on a marker in Prefs, so tests that want it out of the way set the marker before
 * OpenViewer. CamInput then tells whether the camera is held or free.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Orvane.App.Host;
using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

/// <summary>The tutorials where a user meets them: the host-fed viewer's first run, its panel's buttons, the menu's guide.</summary>
public class ViewerTutorialTests : ViewerAppTest
{
    static LandscapeTutorial Landscape => VeltoObject.FindObjectOfType<LandscapeTutorial>()!;
    static TutorialSlideshow Slideshow => VeltoObject.FindObjectOfType<TutorialSlideshow>()!;
    static CamController Cam => VeltoObject.FindObjectOfType<CamController>()!;
    /// <summary>
    /// Inactive objects are searched too, so a button on a hidden panel is found; the name must be
    /// unique in the scene or Single throws.
    /// </summary>
    static Button Named(string name) => VeltoObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);
    /// <summary>
    /// True only while both the joystick and the tracking input are enabled; one of them switched
    /// off is enough for false.
    /// </summary>
    bool CamInput => Cam._joystickInput!.Enabled && Cam._arInput!.Enabled;

    /// <summary>
    /// One tap of Esc, with a few frames for the back key to act on it. It needs BackKey.Install to
    /// have run.
    /// </summary>
    void Back()
    {
        var injector = InputInjector.Of(Engine);
        injector.PressKey(KeyCode.Escape);
        injector.ReleaseKey(KeyCode.Escape);
        Runner.RunFrames(4);
    }

    void OpenViewer()
    {
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json });
        BackKey.Install(Engine);
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
    }

    [Fact]
    public void The_first_run_shows_the_landscape_tutorial_holding_the_viewer_still_and_esc_ends_it_before_leaving()
    {
        OpenViewer();
        // Taken before the tutorial appears, for comparison once it has gone.
        var view = Cam.Transform.Rotation;
        Runner.RunSeconds(2.2);
        Assert.True(Landscape.IsShowing);
        // Showing the tutorial already stores the marker, so a run that breaks off here still
        // counts as the first.
        Assert.True(Prefs.HasKey(LandscapeTutorial.FirstTimeKey));
        // its music is composed beside the viewer's start: it plays once there, however late that is
        Assert.True(RunUntil(() => Landscape._tutorialMusic is { Clip: not null, IsPlaying: true }));
        Assert.False(CamInput);
        // the first-use hint waits under the tutorial instead of lying beneath its buttons
        var hint = VeltoObject.FindObjectOfType<ViewerHint>()!;
        // This is as long as the hint would take to show and fade. It is still at zero alpha here
        // and visible after the tutorial, so its time does not run while it waits.
        Runner.RunSeconds(ViewerHint.ShownSeconds + ViewerHint.FadeSeconds);
        Assert.Equal(0, hint.Group!.Alpha);

        // The first Esc is used up by the tutorial and the scene stays; only the second one below
        // leaves for the entry scene.
        Back();
        Assert.Equal(ViewerScenes.HostFedName, Engine.Scenes.ActiveScene.Name);
        Assert.False(Landscape.IsShowing);
        Runner.RunSeconds(0.6);
        // as before it: input back, the same view
        Assert.True(CamInput);
        Assert.Equal(view, Cam.Transform.Rotation);
        Assert.True(hint.IsShowing && hint.Group!.Alpha > 0.5f);
        Back();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == "Entry"));
    }

    [Fact]
    public void With_the_marker_kept_it_stays_away_and_the_panel_button_shows_it_again()
    {
        Prefs.SetString(LandscapeTutorial.FirstTimeKey, LandscapeTutorial.FirstTimeValue);
        OpenViewer();
        // Longer than the 2.2 seconds after which a first run has the tutorial up, so its absence
        // is not just a matter of being early.
        Runner.RunSeconds(3);
        Assert.False(Landscape.IsShowing);
        Named("Restart Tutorial").OnClick.Invoke();
        Runner.RunFrames(2);
        Assert.Equal(0, Landscape._currentSlideIndex);
        Assert.True(RunUntil(() => Landscape._tutorialMusic!.IsPlaying));
        Assert.False(CamInput);
    }

    [Fact]
    public void The_help_button_opens_the_panel_slideshow_with_its_highlights_over_the_panel_s_own_controls()
    {
        Prefs.SetString(LandscapeTutorial.FirstTimeKey, LandscapeTutorial.FirstTimeValue);
        OpenViewer();
        Named("Help").OnClick.Invoke();
        Runner.RunSeconds(0.5);
        Assert.True(Slideshow.IsShowing);
        Assert.False(CamInput);
        // Four steps lead to slide 5, the one whose two holes are compared with the controls
        // below.
        for (int i = 2; i <= 5; i++) { Slideshow.NextSlide(); Runner.RunFrames(2); }
        Assert.Equal(5, Slideshow._currentSlideIndex);
        var panel = VeltoObject.FindObjectOfType<Brisvale.UIControl.KestrelMediaControlPanel>()!;
        foreach (var (hole, control) in new[] { (Slideshow._arrFogCircleCutoff[0], panel._resetCamBtn!.RectTransform), (Slideshow._arrFogCircleCutoff[1], panel._switchVRBtn!.RectTransform) })
        {
            Assert.True(hole.GameObject.ActiveInHierarchy);
            var c = control.Rect;
            // The centre is worked out from the rectangle, since a control's own position is its
            // pivot: with X = 0 and a width of 60 the middle lies 30 to the right of it.
            // TransformPoint takes it to world space, where the hole's position is given.
            var centre = control.Transform.TransformPoint(new Vector3(c.X + c.Width / 2, c.Y + c.Height / 2, 0));
            Assert.True(Vector3.Distance(centre, hole.Transform.Position) < 1, $"{hole.GameObject.Name} at {hole.Transform.Position}, control at {centre}");
        }
        Slideshow.NextSlide();
        Runner.RunFrames(2);
        // The second step from slide 5 goes past the end and closes the show, which must also give
        // the camera its input back.
        Slideshow.NextSlide();
        Runner.RunSeconds(0.5);
        Assert.False(Slideshow.IsShowing);
        Assert.True(CamInput);
    }

    [Fact]
    public void The_menu_page_opens_the_picture_guide_which_esc_leaves_for_the_menu()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        BackKey.Install(Engine);
        VeltoObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Card " + PictureSlideshowScene.EntryLabel).OnClick.Invoke();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == PictureSlideshowScene.Name));
        var show = VeltoObject.FindObjectOfType<Slideshow>()!;
        Assert.Equal(PictureSlideshowScene.PageCount, show._listTutorialSlides.Count);
        Assert.All(show._listTutorialSlides, p => Assert.NotNull(p.Sprite));
        // The next button comes up in its own time after the scene has loaded, so it is awaited
        // before Esc is tried.
        Assert.True(RunUntil(() => show._nextSlideBtn!.GameObject.ActiveSelf));
        Back();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.MenuName));
    }
}
