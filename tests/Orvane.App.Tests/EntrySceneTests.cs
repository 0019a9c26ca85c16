/*
 * Runs the entry scene, the host message feed and the desktop activity on a headless test engine.
 * xUnit builds a new class instance for each test case, so each gets its own engine, disposed
 * afterwards. Scene tests register the scenes, load scene 0 and then run a few frames, since the
 * entry scene moves on to the requested scene only while frames run.
 */
using Orvane.App.Host;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App.Tests;

/// <summary>
/// Records the calls it gets. A host message finds its target by object name and method name, so
/// SetVideoURL must keep the name that the messages use.
/// </summary>
public sealed class Receiver : Behaviour
{
    public readonly List<string> Got = new();
    public void SetVideoURL(string url) => Got.Add(url);
}

public sealed class EntrySceneTests : IDisposable
{
    private readonly Engine _engine = Engine.Create(EngineOptions.ForTests());

    public void Dispose() => _engine.Dispose();

    private AppSession Start(string? scene)
    {
        var session = new AppSession(new AppOptions { Scene = scene, Headless = true }, _engine);
        SceneCatalog.RegisterAll(_engine.Scenes, session);
        // A stand-alone target for the scene option, reachable as 7 or as Other.
        _engine.Scenes.Register(7, "Other", _ => new GameObject("other"));
        _engine.Scenes.LoadScene(0);
        new HeadlessRunner(_engine).RunFrames(3);
        return session;
    }

    [Theory]
    [InlineData(null, "Entry")]
    [InlineData("0", "Entry")]
    [InlineData("7", "Other")]
    [InlineData("Other", "Other")]
    public void The_entry_scene_answers_the_scene_option(string? scene, string expected)
    {
        Start(scene);
        Assert.Equal(expected, _engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The scene option counts only for the first visit: Start ends in Other, and loading scene 0
    /// again must not send the user back there.
    /// </summary>
    [Fact]
    public void Going_home_again_stays_in_the_entry_scene()
    {
        Start("7");
        _engine.Scenes.LoadScene(0);
        new HeadlessRunner(_engine).RunFrames(3);
        Assert.Equal("Entry", _engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A window width of 0 means no window option, which gives 1280 by 720. Otherwise the given
    /// size returns, and its shape sets the orientation: 600 by 900 is portrait, 900 by 600
    /// landscape.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(900, 600, 900, 600, ScreenOrientation.LandscapeLeft)]
    [InlineData(600, 900, 600, 900, ScreenOrientation.Portrait)]
    public void Going_home_from_the_hunt_lays_the_screen_out_as_the_run_began(int windowWidth, int windowHeight, int width, int height, ScreenOrientation expected)
    {
        var options = new AppOptions { Scene = "7", Headless = true };
        if (windowWidth > 0) options = options with { Window = new WindowSize(windowWidth, windowHeight) };
        var session = new AppSession(options, _engine);
        SceneCatalog.RegisterAll(_engine.Scenes, session);
        _engine.Scenes.Register(7, "Other", _ =>
        {
            Screen.SetResolution(540, 960);
            Screen.Orientation = ScreenOrientation.Portrait;
        });
        _engine.Scenes.LoadScene(0);
        new HeadlessRunner(_engine).RunFrames(3);
        // Proves that scene 7 ran and changed the screen; without this, the final check could pass
        // with nothing to restore.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);

        _engine.Scenes.LoadScene(0);
        new HeadlessRunner(_engine).RunFrames(2);
        Assert.Equal((width, height, expected), (Screen.Width, Screen.Height, Screen.Orientation));
    }

    [Fact]
    public void Host_messages_wait_for_their_object()
    {
        // The first message is posted before any object called Parser exists and is held over
        // three frames. Once the object appears, it must arrive ahead of the second one.
        var feed = new HostMessageFeed(_engine, [new HostMessage("Parser", "SetVideoURL", "http://x/v.mp4")]);
        var runner = new HeadlessRunner(_engine);
        runner.RunFrames(3);
        var r = new GameObject("Parser").AddComponent<Receiver>();
        feed.Post(new HostMessage("Parser", "SetVideoURL", "second"));
        runner.RunFrames(2);
        Assert.Equal(["http://x/v.mp4", "second"], r.Got);
    }
}

public sealed class DesktopActivityTests : IDisposable
{
    private readonly Engine _engine = Engine.Create(EngineOptions.ForTests());

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("host-id-7", "host-id-7")]
    [InlineData(null, null)]
    public void GetUuid_answers_the_uuid_option_or_the_device_identifier(string? uuid, string? expected)
    {
        var answer = DesktopActivity.For(new AppSession(new AppOptions { Uuid = uuid }, _engine));
        // Without the option, the expected answer is the engine's own device identifier.
        Assert.Equal(expected ?? _engine.Device.UniqueIdentifier, answer("getUuid"));
        Assert.Null(answer("tellVeltoWhichSceneToEnter"));
    }
}
