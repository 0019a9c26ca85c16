/*
 * Checks the viewer's landscape and portrait panels against a fake media object, without a real
 * tour or player. Build starts the app, makes the rig and the panels, and hands the one fake to
 * the panel manager in all four roles. From there data flows two ways: a test changes the fake and
 * pushes it in through an Update call on the manager, or it works a control and reads what reached
 * the fake. Drawer, slide and sparkle timing is tested by running simulated seconds.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Brisvale.UIControl;
using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

/// <summary>The media scene's real panels, driven by a stand-in for the manager's four interfaces.</summary>
public class PanelTests : ViewerAppTest
{
    /// <summary>
    /// One object plays all four roles, so a control that reaches any of the interfaces leaves its
    /// trace here. Seeks and Homes record calls, so that a test can tell one call from two.
    /// </summary>
    sealed class FakeMedia : IPanoramaMedia, IMovementController, ICrossPointManager, ISceneLoader
    {
        public bool IsPlaying { get; set; } = true;
        public PanoramicMediaType MediaType { get; set; } = PanoramicMediaType.Video;
        /// <summary>
        /// The total is 200 seconds, so a current time of 150 stands for a bar value of 0.75.
        /// </summary>
        public float TotalMediaTime { get; set; } = 200;
        public float CurrentMediaTime { get; set; }
        public bool IsVRMode { get; set; }
        public bool IsVRModeEnable => true;
        public readonly List<float> Seeks = new();
        public void SetMediaProgress(float progress) => Seeks.Add(progress);
        public bool IsJoystickMode { get; set; }
        public bool IsTouchingWall { get; set; }
        public void ResetTransform() { }
        public bool IsShowingCrossPoint { get; set; } = true;
        public bool IsCrossPointEnable { get; set; } = true;
        public int Homes;
        public void BackToHome() => Homes++;
    }

    readonly FakeMedia _media = new();
    ViewerScreen _screen = null!;
    KestrelMediaControlPanel Full => _screen.Landscape;

    /// <summary>
    /// The order matters: Start creates the session the rig is built from, the rig supplies the
    /// joystick the panels need, and the four interfaces are set before InitUIEvents connects the
    /// controls. The closing frame lets the new objects settle before a test reads them.
    /// </summary>
    void Build()
    {
        Start(new AppOptions());
        var world = ViewerRigBuilder.Build(Session);
        _screen = ViewerPanelBuilder.Build(world.Joystick);
        var p = _screen.Panels;
        p.SetPanoramaMedia(_media);
        p.SetMovementControl(_media);
        p.SetCrossPointManager(_media);
        p.SetSceneLoader(_media);
        p.InitUIEvents();
        Runner.RunFrames(1);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four corners, so the result is an upright
    /// box whatever order the corners come in.
    /// </summary>
    static (Vector2 Min, Vector2 Max) WorldBox(RectTransform rt)
    {
        var c = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    // The sparkles were five still dots, one behind the VR button: now they stand clear of it and twinkle
    // for a moment when played, then are gone again.
    [Fact]
    public void The_special_effect_stands_clear_of_the_buttons_and_moves_only_for_a_moment()
    {
        Build();
        var group = WorldBox(_screen.SpecialEffects[0].GetComponent<RectTransform>()!);
        foreach (var vr in new[] { Full._switchVRBtn!, _screen.Portrait._switchVRBtn! })
        {
            var b = WorldBox(vr.RectTransform);
            // Two boxes overlap only if they overlap on both axes. The comparisons are strict, so
            // boxes that merely touch pass: with spans 0 to 10 and 10 to 20, 10 < 10 is false.
            Assert.False(group.Min.X < b.Max.X && b.Min.X < group.Max.X && group.Min.Y < b.Max.Y && b.Min.Y < group.Max.Y, "the sparkles overlap the VR button");
        }
        var effect = _screen.SpecialEffects[0].GetComponent<SparkleEffect>()!;
        Runner.RunFrames(1);
        // Before Play the sparkles exist but are fully transparent.
        Assert.All(effect.Sparkles, i => Assert.Equal(0, i.Color.A));
        effect.Play();
        var seen = new List<float>();
        // Alpha is sampled over 30 frames, since a single reading could not tell a twinkle from a
        // still dot.
        for (int f = 0; f < 30; f++) { Runner.RunFrames(1); seen.Add(effect.Sparkles[0].Color.A); }
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the sparkles do not change");
        // The whole duration is run on top of the 30 frames already spent, so the effect must be
        // over.
        Runner.RunSeconds(SparkleEffect.Seconds);
        Assert.False(effect.IsPlaying);
        Assert.All(effect.Sparkles, i => Assert.Equal(0, i.Color.A));
    }

    [Theory]
    [InlineData(PanoramicMediaType.Photo, false)]
    [InlineData(PanoramicMediaType.Video, true)]
    public void Only_a_video_gets_playback_controls(PanoramicMediaType type, bool shown)
    {
        Build();
        _media.MediaType = type;
        _screen.Panels.UpdateByMediaInfo(_media);
        // Both panels are checked, including the one not on screen, because an update has to reach
        // each of them.
        foreach (var panel in new MediaActionsPanel[] { Full, _screen.Portrait })
            foreach (var part in new Component?[] { panel._playToggle, panel._mediaProgressBar, panel._currentTimeTxt, panel._totalTimeTxt })
                Assert.Equal(shown, part!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds; the hour is dropped, which leaves 02:05.
    /// 59.6 is cut to 59 and not rounded up to a minute.
    /// </summary>
    [Theory]
    [InlineData(3725f, "02:05")]
    [InlineData(59.6f, "00:59")]
    [InlineData(0f, "00:00")]
    public void Times_show_minutes_and_seconds_cut_not_rounded(float seconds, string text)
    {
        Build();
        _media.TotalMediaTime = seconds;
        _media.CurrentMediaTime = seconds;
        _screen.Panels.UpdateByMediaInfo(_media);
        Assert.Equal(text, Full._totalTimeTxt!.Value);
        Assert.Equal(text, Full._currentTimeTxt!.Value);
    }

    /// <summary>
    /// The bar shows current over total, and a total of zero counts as one: 0.4 / 1 = 0.4, where a
    /// plain division would give infinity.
    /// </summary>
    [Fact]
    public void A_total_of_zero_keeps_the_bar_at_the_current_time_over_one()
    {
        Build();
        _media.TotalMediaTime = 0;
        _media.CurrentMediaTime = 0.4f;
        _screen.Panels.UpdateByMediaInfo(_media);
        Assert.Equal(0.4f, Full._mediaProgressBar!.Value, 4);
    }

    [Fact]
    public void Releasing_the_progress_bar_seeks_once_and_media_updates_wait_while_it_is_held()
    {
        Build();
        Full.StartDraggingProgressBar(new BaseEventData());
        Full._mediaProgressBar!.Value = 0.25f;
        // 150 of 200 seconds would move the bar to 0.75, so finding it still at 0.25 shows that
        // the update left the held bar alone.
        _media.CurrentMediaTime = 150;
        _screen.Panels.UpdateByMediaInfo(_media);
        Assert.Equal(0.25f, Full._mediaProgressBar.Value, 4);
        // Letting go sends the bar's value as one seek and ends the hold.
        Full.ChangeProgress(new BaseEventData());
        Assert.Equal([0.25f], _media.Seeks);
        Assert.False(Full.IsUserDraggingSlider);
    }

    /// <summary>
    /// The tap at 4 s restarts the idle time. At 8.5 s, 4.5 s after the tap, the drawer is still
    /// open; at 9.5 s, 5.5 s after it, the drawer is closed. Without the restart it would have
    /// closed before the first check.
    /// </summary>
    [Fact]
    public void An_open_drawer_closes_after_its_idle_time_and_a_tap_postpones_it()
    {
        Build();
        Full._expandToggle!.IsOn = true;
        Assert.True(Full.IsPanelShowing);
        Runner.RunSeconds(4);
        Full._resetCamBtn!.OnClick.Invoke();
        Runner.RunSeconds(4.5);
        Assert.True(Full.IsPanelShowing);
        Runner.RunSeconds(1);
        Assert.False(Full.IsPanelShowing);
        // The toggle must follow when the drawer closes by itself, or the next tap on it would
        // switch it the wrong way.
        Assert.False(Full._expandToggle.IsOn);
    }

    [Fact]
    public void The_drawer_rises_by_its_height_and_comes_back()
    {
        Build();
        // The resting position is measured, not assumed, so the test holds if the layout moves.
        float closed = Full._panelTransform!.AnchoredPosition.Y;
        Full.OpenPanel(true);
        // Two seconds are enough for the slide to finish and too short for the idle time to close
        // the drawer.
        Runner.RunSeconds(2);
        Assert.Equal(closed + Full._changeHeight, Full._panelTransform.AnchoredPosition.Y, 3);
        Full.OpenPanel(false);
        Runner.RunSeconds(2);
        Assert.Equal(closed, Full._panelTransform.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Only the two landscapes and upright portrait have a panel. For the other orientations both
    /// panels are hidden, upside-down portrait included.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.LandscapeLeft, true, false)]
    [InlineData(DeviceOrientation.LandscapeRight, true, false)]
    [InlineData(DeviceOrientation.Portrait, false, true)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, false, false)]
    [InlineData(DeviceOrientation.FaceUp, false, false)]
    [InlineData(DeviceOrientation.FaceDown, false, false)]
    public void The_panel_for_the_screen_shape_shows(DeviceOrientation o, bool landscape, bool portrait)
    {
        Build();
        _screen.Panels.ScreenChangeEvent(o);
        Assert.Equal((landscape, portrait), (Full.GameObject.ActiveSelf, _screen.Portrait.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The two toggles light up in opposite senses: the first while cross points are shown, the
    /// second while they are disabled. Both flags are therefore flipped together to go from both
    /// lit to both white.
    /// </summary>
    [Fact]
    public void Cross_point_toggles_are_highlighted_while_shown_and_while_disabled()
    {
        Build();
        var on = Full._crossPointToggleOnClr;
        _media.IsShowingCrossPoint = true;
        _media.IsCrossPointEnable = false;
        _screen.Panels.UpdateByCrossPointsInfo(_media);
        Assert.Equal(on, Full._crossPointVisibilityToggle!.TargetGraphic!.Color);
        Assert.Equal(on, Full._crossEnableToggle!.TargetGraphic!.Color);
        _media.IsShowingCrossPoint = false;
        _media.IsCrossPointEnable = true;
        _screen.Panels.UpdateByCrossPointsInfo(_media);
        Assert.Equal(Color.White, Full._crossPointVisibilityToggle.TargetGraphic.Color);
        Assert.Equal(Color.White, Full._crossEnableToggle.TargetGraphic.Color);
        Assert.False(Full._crossPointVisibilityToggle.IsOn);
    }

    /// <summary>
    /// The icon shows what a tap would do, not the current state: Play while paused, Pause while
    /// playing.
    /// </summary>
    [Fact]
    public void Play_shows_pause_while_playing_and_controls_reach_the_interfaces()
    {
        Build();
        _media.IsPlaying = false;
        _screen.Panels.UpdateByMediaInfo(_media);
        Assert.Same(ViewerIcons.Play, ((Image)Full._playToggle!.TargetGraphic!).Sprite);
        Full._playToggle.IsOn = true;
        Assert.True(_media.IsPlaying);
        // The control changes the media at once, but the icon is checked after another update,
        // which hands the new state back to the panels.
        _screen.Panels.UpdateByMediaInfo(_media);
        Assert.Same(ViewerIcons.Pause, ((Image)Full._playToggle.TargetGraphic!).Sprite);
        Full._switchVRBtn!.OnClick.Invoke();
        Assert.True(_media.IsVRMode);
        // The middle line likewise takes the VR state from the media passed in, so it is checked
        // after this update.
        _screen.Panels.UpdateByMediaInfo(_media);
        Assert.True(VeltoObject.FindObjectOfType<ControlPanelMgr>()!._vrMiddleLine!.GameObject.ActiveSelf);
        Full._homeBtn!.OnClick.Invoke();
        Assert.Equal(1, _media.Homes);
    }
}
