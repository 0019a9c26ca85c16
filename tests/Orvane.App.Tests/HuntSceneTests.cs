/*
 * Runs the hunt scene end to end, mostly on a headless engine whose frames a runner steps, and
 * once as the whole program in a real window whose screenshot is measured. Start wires engine,
 * session and scenes, loads the hunt and returns once GameManager.gm is set. The headless tests
 * then step frames until a condition holds and read the result from that static manager, the
 * scene's objects and the engine's in-memory log. They dispose the engine before Dispose removes
 * the data folder.
 */
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App.Tests;

// Shares the window collection: one window opens at a time.
[Collection("Window")]
public class HuntSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// an empty data folder and no progress carries over from another case.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "orvane-hunt-tests", Guid.NewGuid().ToString("N"));

    (Engine, HeadlessRunner) Start(AppOptions options)
    {
        // The order matters: the session needs the engine, the scene definitions need the session,
        // and a scene can be loaded by index only after it is registered.
        var engine = Engine.Create(options.ToEngineOptions());
        var session = new AppSession(options, engine);
        SceneCatalog.RegisterAll(engine.Scenes, session);
        engine.Scenes.LoadScene(HuntScene.BuildIndex);
        var runner = new HeadlessRunner(engine);
        // the hunt is built on the frame the session's backend link is up
        Assert.True(runner.RunUntil(() => GameManager.gm is not null, 1_000_000, TimeSpan.FromSeconds(60)), "the hunt was not built");
        // The caller takes over the engine and must dispose it, which is why the tests wrap it in
        // a using block.
        return (engine, runner);
    }

    /// <summary>
    /// Searches everything the in-memory log holds, not just the latest lines, so a negative check
    /// means the line has not been logged up to that moment.
    /// </summary>
    static bool LogHas(Engine e, Func<string, bool> line) => e.Log.Memory.Entries.Any(x => line(x.Message));

    [Fact]
    public void Hunt_starts_against_the_embedded_backend()
    {
        var (engine, runner) = Start(new AppOptions { Headless = true, DataDir = _data, Location = "fixed:24.662,121.735", Camera = "none" });
        using (engine)
        {
            // A non-null collected marks the end of the start-up chain. Checking the log or the
            // catalogue before that would race with the backend's replies.
            Assert.True(runner.RunUntil(() => GameManager.gm?.collected != null, 100_000, TimeSpan.FromSeconds(30)), "the start-up chain did not finish");
            foreach (var step in new[] { "GetToken :", "GetHandBook :", "GetCollected :" })
            {
                // A step logs one line when it begins and another ending in " Finish". Failing
                // here means the step was never logged; failing on the next check means it began
                // but did not complete.
                Assert.True(LogHas(engine, m => m.StartsWith(step)), step);
                Assert.True(LogHas(engine, m => m.StartsWith(step) && m.EndsWith(" Finish")), step + " Finish");
            }
            var catalogue = JsonRecord.FromJsonArray<BallonItem.BallonJson>(File.ReadAllText(Path.Combine(Orvane.Backend.Content.GameContent.DefaultDirectory, "balloons.json")));
            // Compares the two sequences element by element, so the manager must keep the names in
            // the order of the JSON file as well as have them all.
            Assert.Equal(catalogue.Select(b => b.Name), GameManager.gm!.ballonJsons.Select(b => b.Name));
            // The cache holds an entry for every balloon in the catalogue, including those not
            // collected; here none is.
            Assert.Equal(catalogue.Length, GameManager.gm.recordCache.isBallonCollected.Count);
            Assert.False(GameManager.gm.noNet!.ActiveSelf);
            Assert.Equal(LocationServiceStatus.Running, Devices.For(engine).Location.Status);
            runner.RunFrames(1);
            var status = VeltoObject.FindObjectOfType<Orvane.App.Hunt.HuntStatus>()!;
            // The fixed location is shown with five decimals: 24.662 becomes 24.66200.
            Assert.Equal("目前位置　24.66200, 121.73500", status.place!.Value);
            Assert.Equal($"圖鑑 0/{catalogue.Length} 種　背包 0 顆", status.progress!.Value);
            engine.Application.Quit();
            runner.RunFrames(1);
        }
    }

    [Fact]
    public void Unreachable_backend_shows_noNet()
    {
        var (engine, runner) = Start(new AppOptions
        {
            Headless = true, DataDir = _data, Location = "fixed:24.662,121.735", Camera = "none",
            Backend = new BackendChoice(new Uri($"http://127.0.0.1:{LoopbackPort.Free()}/")),
        });
        using (engine)
        {
            Assert.True(runner.RunUntil(() => GameManager.gm?.noNet?.ActiveSelf == true, 100_000, TimeSpan.FromSeconds(30)));
            // The chain stops at the failed connection: the notice is up and the handbook step has
            // not been logged.
            Assert.False(LogHas(engine, m => m.StartsWith("GetHandBook :")));
        }
    }

    [Theory]
    [InlineData("camera", "noCam")]
    [InlineData("location", "noGps")]
    public void Refused_permission_shows_its_notice(string denied, string panel)
    {
        var (engine, runner) = Start(new AppOptions { Headless = true, DataDir = _data, Deny = [denied], Location = "fixed:1,2", Camera = "none" });
        using (engine)
        {
            Assert.True(runner.RunUntil(() => GameObject.Find(panel) != null, 100_000, TimeSpan.FromSeconds(10)));
            // Permissions come before the backend: with one refused, not even the token request,
            // the first step of the chain, is logged.
            Assert.False(LogHas(engine, m => m.StartsWith("GetToken :")));
        }
    }

    [Fact]
    public void Busy_spinner_turns_only_while_loading()
    {
        // Refusing the location keeps the start-up requests from running, so the test alone
        // switches the loading state.
        var (engine, runner) = Start(new AppOptions { Headless = true, DataDir = _data, Deny = ["location"], Location = "fixed:1,2", Camera = "none" });
        using (engine)
        {
            runner.RunFrames(3);
            var gm = GameManager.gm!;
            var ring = gm.loading!.Transform.Find("Ring")!.GameObject;
            Assert.False(ring.ActiveSelf);
            GameManager.Loading(true);
            runner.RunFrames(2);
            Assert.True(ring.ActiveSelf);
            float a = ring.Transform.LocalEulerAngles.Z;
            // Gives the shortest angle from the start angle a, between 0 and 180, whichever way
            // the ring turns. From 350 to 10 the difference is -340; adding 540 gives 200, and
            // subtracting 180 leaves 20. A plain subtraction would report 340 when the angle
            // wraps.
            float Turned() => MathF.Abs(((ring.Transform.LocalEulerAngles.Z - a) % 360 + 540) % 360 - 180);
            Assert.True(runner.RunUntil(() => Turned() > 20, 100_000, TimeSpan.FromSeconds(30)), "the ring does not turn");
            // Loading also blocks clicks, and the flag must come back once loading ends, or the
            // hunt would stay unresponsive.
            Assert.False(gm.canClick);
            GameManager.Loading(false);
            runner.RunFrames(2);
            Assert.False(ring.ActiveSelf);
            Assert.True(gm.canClick);
        }
    }

    [Fact]
    public void Scene_wires_notices_switch_and_backdrop()
    {
        // Unlike the other tests, this one leaves Camera at its default, because it needs a webcam
        // texture that plays.
        var (engine, runner) = Start(new AppOptions { Headless = true, DataDir = _data, Deny = ["location"], Location = "fixed:1,2" });
        using (engine)
        {
            runner.RunFrames(2);
            var gm = GameManager.gm!;
            Assert.All(new[] { gm.noNet, gm.noGps, gm.noCam, gm.alert, gm.pointObj }, p => Assert.NotNull(p));
            Assert.NotNull(gm.alertText);
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            Assert.True(gm.webCamIsOffObj!.ActiveSelf);
            Assert.NotNull(gm.skybox);
            Assert.Same(gm.skybox, RenderSettings.Skybox);
            gm.ToggleWebCam();
            // The camera needs frames to deliver pictures; without them FrameCount below could
            // still be zero.
            runner.RunFrames(3);
            Assert.True(gm.webcamTexture!.IsPlaying);
            Assert.Same(gm.webcamTexture, gm.background!.MainTexture);
            // The scale of -1 in X mirrors the camera picture left to right.
            Assert.Equal(new System.Numerics.Vector2(-1, 1), gm.background.MainTextureScale);
            Assert.True(gm.webcamTexture.FrameCount > 0);
            Assert.Null(RenderSettings.Skybox);
            gm.ToggleWebCam();
            // Switching off takes effect within the call, with no frame in between, and puts back
            // the very same skybox object that was removed.
            Assert.Same(gm.skybox, RenderSettings.Skybox);
            Assert.False(gm.webcamTexture.IsPlaying);
        }
    }

    [Fact]
    public void Reentering_the_hunt_starts_a_fresh_manager()
    {
        var (engine, runner) = Start(new AppOptions { Headless = true, DataDir = _data, Location = "fixed:24.662,121.735", Camera = "none" });
        using (engine)
        {
            Assert.True(runner.RunUntil(() => GameManager.gm?.collected != null, 100_000, TimeSpan.FromSeconds(30)));
            var first = GameManager.gm!;
            var communication = Communication.Instance;
            // Leaves the hunt for another scene first, so that its objects are destroyed before it
            // is loaded again.
            engine.Scenes.LoadScene(0);
            runner.RunFrames(2);
            engine.Scenes.LoadScene(HuntScene.BuildIndex);
            runner.RunFrames(2);
            Assert.False(VeltoObject.IsAlive(first));
            Assert.NotSame(first, GameManager.gm);
            // Communication outlives the scene change while the manager does not, so it must not
            // hold on to the old manager's state.
            Assert.Same(communication, Communication.Instance);
            Assert.Single(VeltoObject.FindObjectsOfType<GameManager>());
            // The new manager has to run the whole start-up chain again; its collected starts out
            // unset.
            Assert.True(runner.RunUntil(() => GameManager.gm?.collected != null, 100_000, TimeSpan.FromSeconds(30)));
        }
    }

    public enum Shown { StartScreen, NoCamera, NoNetwork }

    [WindowTheory]
    [InlineData(Shown.StartScreen)]
    [InlineData(Shown.NoCamera)]
    [InlineData(Shown.NoNetwork)]
    public void Window_shows_the_hunt_in_portrait(Shown shown)
    {
        var png = Path.Combine(_data, "hunt.png");
        var options = new AppOptions
        {
            // an exact window, so the pixels below stand where they are measured (without it the window fits the display)
            Scene = "2", Frames = 150, Screenshot = png, DataDir = _data, Location = "fixed:24.662,121.735", Window = new WindowSize(540, 960),
            Deny = shown == Shown.NoCamera ? ["camera"] : [],
            Backend = shown == Shown.NoNetwork ? new BackendChoice(new Uri($"http://127.0.0.1:{LoopbackPort.Free()}/")) : BackendChoice.Embedded,
        };
        Assert.Equal(0, Program.Run(options));
        var image = ImageCodec.Decode(File.ReadAllBytes(png));
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Four bytes per pixel. At(20, 20) reads row 959 - 20 = 939, so i = (939 * 540 + 20) * 4 =
        // 2028320.
        var px = image.Rgba;
        // rows run bottom-up
        (int r, int g, int b) At(int x, int yFromTop) { int i = ((959 - yFromTop) * 540 + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
        // The tolerance applies to each channel separately and is inclusive, so a difference of
        // exactly d still matches.
        static bool Near((int r, int g, int b) a, (int r, int g, int b) e, int d = 16) =>
            Math.Abs(a.r - e.r) <= d && Math.Abs(a.g - e.g) <= d && Math.Abs(a.b - e.b) <= d;
        var accent = (237, 107, 51);
        var ink = (41, 33, 51);
        var paper = (255, 250, 240);
        // Both notices darken what lies behind them, so the title bar must match the accent colour
        // on the start screen and must not match it under a notice.
        bool dimmed = shown != Shown.StartScreen;
        // the title bar, dimmed under a notice
        Assert.Equal(!dimmed, Near(At(20, 20), accent));
        // the card in the middle: the start card, or the notice's card
        Assert.True(Near(At(100, 320), paper, 24), $"card {At(100, 320)}");
        switch (shown)
        {
            case Shown.StartScreen:
                Assert.True(Near(At(150, 600), accent), $"start button {At(150, 600)}");
                break;
            case Shown.NoCamera: // one button in the middle
                Assert.True(Near(At(195, 600), accent), $"close button {At(195, 600)}");
                break;
            case Shown.NoNetwork: // retry and close
                Assert.True(Near(At(95, 600), accent), $"retry button {At(95, 600)}");
                Assert.True(Near(At(295, 600), ink), $"close button {At(295, 600)}");
                break;
        }
    }

    public void Dispose()
    {
        // Clean-up is best effort: a folder that was never created or is still in use raises one
        // of these exceptions, which must not fail the test.
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
