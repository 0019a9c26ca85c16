/*
 * Checks how the screen's orientation follows the device, and how a listener and a warning react
 * to it. The constructor starts every test in landscape on a 1280 by 720 screen, initialises
 * DeviceOrientationManager and collects its change events. Tests then alter the device, the screen
 * size or the manager's settings and run simulated time, because automatic changes are made by a
 * timed poll. Direct writes to the manager take effect without a frame.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.UI;

public class OrientationTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly List<ScreenOrientation> _changes = new();

    public OrientationTests()
    {
        _runner = new HeadlessRunner(_engine);
        Screen.SetSizeFromHost(_engine, 1280, 720);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        Device = DeviceOrientation.LandscapeLeft;
        // Screen and device are set before Init so that the manager starts from landscape, and the
        // handler is added afterwards so that _changes holds only what a test causes.
        DeviceOrientationManager.Init();
        DeviceOrientationManager.OnScreenOrientationChanged += _changes.Add;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Write-only shorthand for turning the simulated device; the manager notices at its next poll.
    /// </summary>
    DeviceOrientation Device { set => InputState.Of(_engine).DeviceOrientation = value; }

    int LogLines => _engine.Log.Memory.Entries.Count(e => e.Message.StartsWith("Screen Orientation Changed"));

    [Fact]
    public void Writing_the_present_orientation_does_nothing()
    {
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.LandscapeLeft;
        Assert.Empty(_changes);
        Assert.Equal(0, LogLines);
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.Portrait;
        Assert.Equal([ScreenOrientation.Portrait], _changes);
        // Turning to portrait swaps the screen's sides, from 1280 by 720 to 720 by 1280.
        Assert.Equal((720, 1280), (Screen.Width, Screen.Height));
        Assert.True(_engine.Log.Memory.Contains("Screen Orientation Changed: Portrait"));
    }

    [Fact]
    public void Forcing_unknown_changes_nothing_and_auto_rotation_waits_for_the_poll()
    {
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.Portrait);
        Assert.False(DeviceOrientationManager.AutoRotateScreen);
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.Unknown);
        // Unknown leaves both the orientation and the pinning made by the earlier Portrait call.
        Assert.Equal((ScreenOrientation.Portrait, false), (DeviceOrientationManager.CurrentOrientation, DeviceOrientationManager.AutoRotateScreen));
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.AutoRotation);
        // AutoRotation only lifts the pin. The device still lies in landscape, so the poll in the
        // next step turns the screen back.
        Assert.Equal((ScreenOrientation.Portrait, true), (DeviceOrientationManager.CurrentOrientation, DeviceOrientationManager.AutoRotateScreen));
        _runner.RunSeconds(1.1);
        Assert.Equal(ScreenOrientation.LandscapeLeft, DeviceOrientationManager.CurrentOrientation);
    }

    [Fact]
    public void No_poll_in_the_first_second_nor_while_pinned()
    {
        Device = DeviceOrientation.Portrait;
        // Stops just short of the first poll at one second; the further 0.2 seconds carry the
        // clock past it.
        _runner.RunSeconds(0.9);
        Assert.Equal(ScreenOrientation.LandscapeLeft, DeviceOrientationManager.CurrentOrientation);
        _runner.RunSeconds(0.2);
        Assert.Equal(ScreenOrientation.Portrait, DeviceOrientationManager.CurrentOrientation);
        DeviceOrientationManager.AutoRotateScreen = false;
        Device = DeviceOrientation.LandscapeRight;
        // Two seconds span several poll times, so an unchanged orientation is due to the
        // switched-off rotation and not to a short wait.
        _runner.RunSeconds(2);
        Assert.Equal(ScreenOrientation.Portrait, DeviceOrientationManager.CurrentOrientation);
    }

    [Fact]
    public void Upside_down_keeps_the_previous_orientation_where_the_platform_forbids_it()
    {
        Screen.AutorotateToPortraitUpsideDown = false;
        Device = DeviceOrientation.PortraitUpsideDown;
        _runner.RunSeconds(2);
        Assert.Equal(ScreenOrientation.LandscapeLeft, DeviceOrientationManager.CurrentOrientation);
    }

    [Theory]
    [InlineData(900, 600, ScreenOrientation.LandscapeLeft)]
    [InlineData(600, 900, ScreenOrientation.Portrait)]
    [InlineData(700, 700, ScreenOrientation.Portrait)]
    public void A_flat_phone_follows_only_the_screen_size(int w, int h, ScreenOrientation expected)
    {
        Device = DeviceOrientation.FaceUp;
        _runner.RunSeconds(1.1);
        var first = DeviceOrientationManager.CurrentOrientation;
        Assert.Equal(ScreenOrientation.LandscapeLeft, first);
        Screen.SetSizeFromHost(_engine, w, h);
        // After the first poll the later ones come sooner, so 0.6 seconds are enough here.
        _runner.RunSeconds(0.6);
        Assert.Equal(expected, DeviceOrientationManager.CurrentOrientation);
    }

    [Fact]
    public void A_listener_tells_the_shape_when_enabled_and_then_only_on_size_changes()
    {
        var got = new List<DeviceOrientation>();
        var go = new GameObject("Listener");
        // Kept inactive until the handler is attached; the listener reports as soon as it is
        // enabled, and that first event would otherwise be missed.
        go.SetActive(false);
        var listener = go.AddComponent<ScreenRotationListener>();
        listener._deviceOrientationEvent.AddListener(got.Add);
        go.SetActive(true);
        Assert.Equal([DeviceOrientation.LandscapeLeft], got);
        _runner.RunSeconds(1.2);
        // Two check delays pass with the size unchanged, and nothing more is reported.
        Assert.Single(got);
        Screen.SetSizeFromHost(_engine, 700, 700);
        _runner.RunSeconds(0.6);
        Assert.Equal([DeviceOrientation.LandscapeLeft, DeviceOrientation.Portrait], got);
        _runner.RunSeconds(1.2);
        Assert.Equal(2, got.Count);
    }

    /// <summary>The listener's delay is its engine's: a test that shortens it leaves every other engine's as it was.</summary>
    [Fact]
    public void The_check_delay_belongs_to_its_engine()
    {
        ScreenRotationListener.CheckDelay = 2;
        // Creating an engine makes it the current one, so the static property now reads that
        // engine's default of 0.5.
        using (Engine.Create(EngineOptions.ForTests()))
            Assert.Equal(0.5f, ScreenRotationListener.CheckDelay);
        // The first engine must be made current again before its own value can be read.
        _engine.MakeCurrent();
        Assert.Equal(2, ScreenRotationListener.CheckDelay);
    }

    [Fact]
    public void A_warning_shown_and_hidden_at_once_stays_for_the_hint_time_then_fades()
    {
        var warning = new GameObject("Wall", typeof(RectTransform)).AddComponent<StopWarning>();
        // Starts fully transparent, so an alpha of 1 later can only come from ShowWarning.
        warning.GameObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);
        warning.ShowWarning();
        warning.HideWarning();
        // The hide request is held back: alpha is still 1 at 0.4 seconds, falling by 0.6 and zero
        // by 1.2.
        _runner.RunSeconds(0.4);
        Assert.Equal(1, warning.Alpha, 3);
        _runner.RunSeconds(0.2);
        Assert.True(warning.Alpha < 1);
        _runner.RunSeconds(0.6);
        Assert.Equal(0, warning.Alpha, 3);

        warning.ScreenChange(DeviceOrientation.PortraitUpsideDown);
        Assert.Equal(new Vector3(2.2f), warning.Transform.LocalScale);
        warning.ScreenChange(DeviceOrientation.FaceUp);
        // FaceUp says nothing about the screen's shape, so the portrait scale stays until a
        // landscape direction resets it.
        Assert.Equal(new Vector3(2.2f), warning.Transform.LocalScale);
        warning.ScreenChange(DeviceOrientation.LandscapeRight);
        Assert.Equal(Vector3.One, warning.Transform.LocalScale);
    }
}
