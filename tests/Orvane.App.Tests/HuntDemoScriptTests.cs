using Orvane.App.Scenes;
using Orvane.App.Scripting;
using Velto;

namespace Orvane.App.Tests;

/// <summary>The repository's hunt demo scripts play through headless, on a clock that runs ahead of real time.</summary>
// with the window tests, one at a time: under their load in one process its taps were once seen to go missing
[Collection("Window")]
public sealed class HuntDemoScriptTests : IDisposable
{
    const double Speed = 6;

    readonly string _dir = Directory.CreateTempSubdirectory("orvane-hunt-demo-").FullName;

    static string DemoScript(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "scripts", "demo", name));

    /// <summary>Plays a demo script headless to its end and returns the engine (the caller disposes it) and the flow's states.</summary>
    /// <param name="waitForReplies">Game time stands still while a request is out, so that a reply slow on a busy machine
    /// keeps its place in the script; off for a script whose requests go unanswered on purpose.</param>
    async Task<(Engine Engine, GameManager Gm, List<string> Path)> Play(string name, int maxFrames = 20_000, bool waitForReplies = true)
    {
        var options = new AppOptions { Headless = true, Scene = "2", DataDir = Path.Combine(_dir, "data"), InputScript = DemoScript(name), Location = "walk", Camera = "none" };
        var script = InputScript.Load(options.InputScript!);
        // the backend link up before the script's clock starts, so the script's times are the hunt's own
        var backend = new AppBackend(options.Backend, options.DataPath, new Logger());
        await backend.Start().WaitAsync(TimeSpan.FromSeconds(60));
        var clock = new ManualClock(1.0 / 60);
        var engine = Engine.Create(options.ToEngineOptions() with { Clock = clock });
        var session = new AppSession(options, engine, backend);
        SceneCatalog.RegisterAll(engine.Scenes, session);
        var player = new InputScriptPlayer(engine, script, _ => { });
        engine.Scenes.LoadScene(HuntScene.BuildIndex);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(1);
        var flow = VeltoObject.FindObjectOfType<Velto.Flow.StateMachine>()!;
        var gm = GameManager.gm; // taken while the engine is the current one
        var path = new List<string>();
        flow.StateChanged += (_, to) => path.Add($"{engine.Time.TimeAsDouble:0.0}:{to}");
        // game time runs at most six times as fast as real time, so backend replies (real time) keep their place in the script
        var real = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < maxFrames && !engine.HasQuit && real.Elapsed < TimeSpan.FromSeconds(120); frame++)
        {
            if (waitForReplies) RequestTime.Step(engine, clock, 1.0 / 60);
            engine.Tick();
            double ahead = engine.Time.TimeAsDouble / Speed - real.Elapsed.TotalSeconds;
            Thread.Sleep(ahead > 0.001 ? TimeSpan.FromSeconds(ahead) : TimeSpan.FromMilliseconds(1));
        }
        Assert.True(engine.HasQuit, "the script did not quit");
        var log = engine.Log.Memory.Messages;
        Assert.True(player.Unmatched == 0, string.Join("\n", engine.Log.Memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Take(8)) + "\nflow: " + string.Join(" ", path));
        Assert.Contains(log, m => m.Contains("every line has run", StringComparison.Ordinal));
        return (engine, gm, path);
    }

    [Fact]
    public async Task The_demo_plays_search_route_walk_three_catches_an_alchemy_and_the_handbook()
    {
        var (engine, gm, _) = await Play("hunt-demo.jsonl");
        using var _ = engine;
        var log = engine.Log.Memory.Messages;
        Assert.Equal(3, gm.collected!.Sum(c => c.totalCount)); // three catches confirmed by the backend
        Assert.Contains(log, m => m.Contains("/api/merge?ids=", StringComparison.Ordinal));
        Assert.Single(gm.alchemyResult!.Get());
        Assert.Single(gm.recordCache.collectBallonID); // three combined into one
    }

    [Fact]
    public async Task The_failures_demo_plays_no_route_a_refused_combine_and_directions_that_give_up()
    {
        // over three minutes of game time: the directions wait out their ten attempts (the clock runs ahead of real time)
        var (engine, gm, path) = await Play("hunt-failures-demo.jsonl", maxFrames: 60 * 240, waitForReplies: false);
        using var _ = engine;
        var log = engine.Log.Memory.Messages;
        Assert.Contains(log, m => m == "No Path");
        Assert.Contains(log, m => m.Contains("no reply after 10 attempts", StringComparison.Ordinal));
        Assert.Equal(1, gm.collected!.Sum(c => c.totalCount)); // the one catch; the combine was refused
        Assert.DoesNotContain(log, m => m.Contains("/api/merge?ids=", StringComparison.Ordinal));
        Assert.EndsWith(":" + Orvane.App.Hunt.HuntStageFlow.CameraView, path[^1]); // arrived without a route
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
