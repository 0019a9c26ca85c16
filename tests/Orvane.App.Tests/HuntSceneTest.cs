/*
 * Gives the hunt tests a running scene and ways to advance it. StartHunt builds the engine,
 * session and scenes, loads the hunt and returns once start-up is over; it must come before Until
 * or RunToEnd, which use the runner it creates. Nothing moves between those calls, because frames
 * run only through the runner. Dispose ends the engine and then removes the data folder.
 */
using Orvane.App.Host;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App.Tests;

/// <summary>The hunt scene headless against the embedded backend, started as the app starts it, in a data folder of its own.</summary>
public abstract class HuntSceneTest(string folder) : IDisposable
{
    protected readonly string _data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
    protected Engine _engine = null!;
    protected HeadlessRunner _runner = null!;

    /// <summary>Loads the hunt and waits until its start-up chain has finished and taps count.</summary>
    protected GameManager StartHunt(string location = "fixed:24.662,121.735", bool withBackKey = false, IClock? clock = null)
    {
        var options = new AppOptions { Headless = true, DataDir = _data, Location = location, Camera = "none" };
        _engine = Engine.Create(clock == null ? options.ToEngineOptions() : options.ToEngineOptions() with { Clock = clock });
        var session = new AppSession(options, _engine);
        SceneCatalog.RegisterAll(_engine.Scenes, session);
        // Installed before the scene loads, and only for tests that ask for it.
        if (withBackKey) BackKey.Install(_engine);
        _engine.Scenes.LoadScene(HuntScene.BuildIndex);
        _runner = new HeadlessRunner(_engine);
        WaitForStartUp();
        return GameManager.gm!;
    }

    protected void WaitForStartUp()
    {
        // Both conditions are needed: the collected list must have arrived and the busy indicator
        // must have closed, or a test's first tap could come too early.
        bool done = _runner.RunUntil(() => GameManager.gm?.collected != null && GameManager.gm.canClick, 1_000_000, TimeSpan.FromSeconds(240));
        var gm = GameManager.gm;
        Assert.True(done, $"the start-up chain did not finish: token {gm?.token != null}, catalogue {gm?.ballonJsons.Count}, collected {gm?.collected != null}, canClick {gm?.canClick}\n"
            + string.Join("\n", _engine.Log.Memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(8)));
    }

    protected bool Until(Func<bool> condition, double seconds = 30) => _runner.RunUntil(condition, 1_000_000, TimeSpan.FromSeconds(seconds));

    /// <summary>Runs <paramref name="routine"/> on the manager to its end.</summary>
    protected void RunToEnd(GameManager gm, System.Collections.IEnumerator routine)
    {
        bool done = false;
        // The wrapper sets the flag only after the routine has finished, nested waits included,
        // which gives Until something to poll.
        gm.StartCoroutine(Then(routine, () => done = true));
        Assert.True(Until(() => done), "routine did not end");
    }

    static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    public virtual void Dispose()
    {
        // The engine goes first so that it releases its files before the folder is deleted. It is
        // null if a test failed before StartHunt created it.
        _engine?.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
