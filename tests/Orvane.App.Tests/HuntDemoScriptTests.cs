using Orvane.App.Scenes;
using Orvane.App.Scripting;
using Velto;

namespace Orvane.App.Tests;

/// <summary>The repository's hunt demo script plays through headless, on a clock that runs as fast as the frames.</summary>
public sealed class HuntDemoScriptTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-hunt-demo-").FullName;

    static string DemoScript([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "scripts", "demo", "hunt-demo.jsonl"));

    [Fact]
    public void TheDemoPlaysSearchRouteWalkThreeCatchesAnAlchemyAndTheHandbook()
    {
        var options = new AppOptions { Headless = true, Scene = "2", DataDir = Path.Combine(_dir, "data"), InputScript = DemoScript(), Location = "walk", Camera = "none" };
        var script = InputScript.Load(options.InputScript!);
        using var engine = Engine.Create(options.ToEngineOptions() with { Clock = new ManualClock(1.0 / 60) });
        var session = new AppSession(options, engine);
        SceneCatalog.RegisterAll(engine.Scenes, session);
        var player = new InputScriptPlayer(engine, script, _ => { });
        engine.Scenes.LoadScene(HuntScene.BuildIndex);
        var runner = new HeadlessRunner(engine);
        Assert.True(runner.RunUntil(() => engine.HasQuit, 20_000, TimeSpan.FromSeconds(120)), "the script did not quit");
        var log = engine.Log.Memory.Messages;
        Assert.True(player.Unmatched == 0, string.Join("\n", engine.Log.Memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Take(8)));
        Assert.Contains(log, m => m.Contains("every line has run", StringComparison.Ordinal));
        var gm = GameManager.gm;
        Assert.Equal(3, gm.collected!.Sum(c => c.totalCount)); // three catches confirmed by the backend
        Assert.Contains(log, m => m.Contains("/api/merge?ids=", StringComparison.Ordinal));
        Assert.Single(gm.alchemyResult!.Get());
        Assert.Single(gm.recordCache.collectBallonID); // three combined into one
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
