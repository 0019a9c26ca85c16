/*
 * Tests how the app's link to its backend starts, and how scenes behave while it is starting. Two
 * tests drive the link alone, once embedded and once against a remote address where nothing
 * answers. The other three run a headless engine: they build options, engine and session, register
 * the scenes, load one by index and then step frames through a runner. Two of those give the link
 * a task that the test completes itself, so the moment the backend becomes ready falls at a chosen
 * point between frames.
 */
using Velto;

namespace Orvane.App.Tests;

/// <summary>The session's one backend link: one base address, embedded or remote, started off the frame.</summary>
public sealed class AppBackendTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("orvane-backend-link-").FullName;

    public void Dispose()
    {
        // Removal is best effort: a file still held open would otherwise fail a test whose
        // assertions had passed.
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task The_embedded_backend_starts_once_and_its_address_serves_the_configuration()
    {
        var log = new Logger();
        await using var link = new AppBackend(BackendChoice.Embedded, _data, log);
        Assert.Null(link.BaseAddress); // not started: no address yet
        var first = link.Start();
        // The same task object must come back, so a second caller joins the start under way.
        Assert.Same(first, link.Start());
        var state = await first.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(state.BaseAddress, link.BaseAddress);
        Assert.Equal("127.0.0.1", state.BaseAddress!.Host);
        using var http = new HttpClient();
        var served = await http.GetStringAsync(new Uri(state.BaseAddress, AppBackend.ConfigPath));
        Assert.Equal(state.ConfigJson, served);
        Assert.NotNull(state.EventCenter);
    }

    [Fact]
    public async Task An_unreachable_remote_backend_keeps_its_address_and_the_reference_addresses_under_it()
    {
        var url = new Uri($"http://127.0.0.1:{LoopbackPort.Free()}/");
        await using var link = new AppBackend(new BackendChoice(url), _data, new Logger());
        Assert.Equal(url, link.BaseAddress); // known before the start
        // A faulted start would rethrow at this await, so the task must complete normally although
        // the remote does not answer.
        var state = await link.Start().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(url, state.BaseAddress);
        Assert.Contains(url.GetLeftPart(UriPartial.Authority), state.ConfigJson);
    }

    /// <summary>The hunt entered before the link is up shows its busy indicator, then builds itself in the same scene.</summary>
    [Fact]
    public async Task The_hunt_waits_for_the_link_with_its_busy_indicator_and_no_frame_held()
    {
        await using var real = new AppBackend(BackendChoice.Embedded, _data, new Logger());
        // Without this option, SetResult could run the waiting continuations inline on the test's
        // thread.
        var up = new TaskCompletionSource<BackendState>(TaskCreationOptions.RunContinuationsAsynchronously);
        var options = new AppOptions { Headless = true, DataDir = _data, Location = "fixed:24.662,121.735", Camera = "none" };
        using var engine = Engine.Create(options.ToEngineOptions());
        var session = new AppSession(options, engine, new AppBackend(options.Backend, () => up.Task));
        Scenes.SceneCatalog.RegisterAll(engine.Scenes, session);
        engine.Scenes.LoadScene(Scenes.HuntScene.BuildIndex);
        var runner = new HeadlessRunner(engine);
        // The pending task is completed further down on this same thread, so a scene that blocked
        // on it would never let this call return.
        runner.RunFrames(5); // frames go on while the link starts

        var wait = GameObject.Find("BackendWait");
        Assert.NotNull(wait);
        Assert.Null(GameManager.gm);
        Assert.True(wait!.GetComponentInChildren<Animator>()!.GetBool("Loading"));
        Assert.Contains(VeltoObject.FindObjectsOfType<Velto.UI.Text>(), t => t.Value == Hunt.HuntBackendWait.Line);

        up.SetResult(await real.Start().WaitAsync(TimeSpan.FromSeconds(60)));
        // While gm is null the condition is false, so frames keep running until the hunt has built
        // its collected member or the time limit passes.
        Assert.True(runner.RunUntil(() => GameManager.gm?.collected != null, 1_000_000, TimeSpan.FromSeconds(90)), "the hunt did not start");
        Assert.Null(GameObject.Find("BackendWait"));
        Assert.Equal(Scenes.HuntScene.Name, engine.Scenes.ActiveScene.Name);
        Assert.Equal(real.BaseAddress, session.Backend.BaseAddress);
    }

    [Fact]
    public void Leaving_while_the_link_starts_builds_no_hunt_in_the_next_scene()
    {
        var up = new TaskCompletionSource<BackendState>(TaskCreationOptions.RunContinuationsAsynchronously);
        var options = new AppOptions { Headless = true, DataDir = _data, Camera = "none" };
        using var engine = Engine.Create(options.ToEngineOptions());
        var session = new AppSession(options, engine, new AppBackend(options.Backend, () => up.Task));
        Scenes.SceneCatalog.RegisterAll(engine.Scenes, session);
        engine.Scenes.LoadScene(Scenes.HuntScene.BuildIndex);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        engine.Scenes.LoadScene(Scenes.SceneCatalog.EntryIndex);
        runner.RunFrames(2);
        up.SetResult(new BackendState(null, null, null));
        // Waiting for this message proves the late continuation ran; checking gm straight away
        // could pass merely because it had not.
        Assert.True(runner.RunUntil(() => engine.Log.Memory.Messages.Contains(AppBackend.LeftBeforeReady), 1_000_000, TimeSpan.FromSeconds(30)));
        runner.RunFrames(2);
        Assert.Null(GameManager.gm);
        Assert.Equal(Scenes.EntryScene.Name, engine.Scenes.ActiveScene.Name);
    }

    /// <summary>The recipe's scene: its own file and one table row, reaching the backend through the session only.</summary>
    [Fact]
    public void The_backend_demo_scene_shows_the_handbook_the_backend_answers()
    {
        var options = new AppOptions { Headless = true, DataDir = _data, Scene = Scenes.BackendDemoScene.Name };
        using var engine = Engine.Create(options.ToEngineOptions());
        var session = new AppSession(options, engine);
        Scenes.SceneCatalog.RegisterAll(engine.Scenes, session);
        engine.Scenes.LoadScene(Scenes.SceneCatalog.EntryIndex);
        var runner = new HeadlessRunner(engine);
        // Looked up afresh on each call, since the object is missing until the demo scene is
        // built; null then counts as not yet answered.
        Velto.UI.Text? Answer() => GameObject.Find("Answer")?.GetComponent<Velto.UI.Text>();
        // Arguments are evaluated left to right, so on a timeout the failure message shows the
        // text as it stood after the last frame.
        Assert.True(runner.RunUntil(() => Answer()?.Value.Contains('種') == true, 1_000_000, TimeSpan.FromSeconds(60)), Answer()?.Value);
        // The expected count comes from the content file itself, so adding a balloon there needs
        // no change here.
        var catalogue = JsonRecord.FromJsonArray<BallonItem.BallonJson>(File.ReadAllText(Path.Combine(Orvane.Backend.Content.GameContent.DefaultDirectory, "balloons.json")));
        Assert.Equal($"伺服器 {session.Backend.BaseAddress}\n圖鑑共有 {catalogue.Length} 種熱氣球", Answer()!.Value);
    }
}
