/*
 * Gives each hunt test its own engine, data folder and frame runner, and builds the game's manager
 * objects on request. Time is a manual clock that advances by a fixed step, so RunGameSeconds
 * turns game time into a number of frames. RunUntil instead waits in real time, for results that
 * arrive from other threads such as HTTP replies. A test typically starts a server, passes Config
 * to BuildManager and then runs frames.
 */
using Velto;

namespace Orvane.Tests.Support;

/// <summary>
/// A fresh engine on a manual clock with the hunt's components: GameManager with its notice
/// panels, GAS, Communication and GPSLocation. Config addresses point at a loopback server.
/// </summary>
public abstract class HuntTest : IDisposable
{
    protected HuntTest(params string[] denied)
    {
        // A new GUID folder per test keeps saved data from leaking between tests; the engine
        // removes it on dispose.
        var data = Path.Combine(Path.GetTempPath(), "orvane-tests", Guid.NewGuid().ToString("N"));
        Engine = Engine.Create(new EngineOptions
        {
            DataPath = data,
            ContentPath = Path.Combine(data, "content"),
            Clock = new ManualClock(FrameStep),
            LogToStandardError = false,
            LogToFile = false,
            DeniedPermissions = denied,
            DeviceId = "0123456789abcdef0123456789abcdef",
            DeleteDataPathOnDispose = true,
            Seed = 1,
        });
        Runner = new HeadlessRunner(Engine);
    }

    /// <summary>Exactly representable, so waits end on the frame they should.</summary>
    protected const double FrameStep = 1.0 / 64;

    protected Engine Engine { get; }
    protected HeadlessRunner Runner { get; }
    /// <summary>
    /// The cast holds because the constructor always installs a ManualClock.
    /// </summary>
    protected ManualClock Clock => (ManualClock)Engine.Time.Clock;

    protected static string Config(LoopbackHttpServer s) => JsonRecord.ToJson(new GASConfig
    {
        handBookUrl = s.Url("/handbook"),
        treasureChestUrl = s.Url("/chests"),
        tokenUrl = s.Url("/token"),
        collectedUrl = s.Url("/collected"),
        collectUrl = s.Url("/collect"),
        mergeUrl = s.Url("/merge"),
    });

    /// <summary>The manager and its panels, all notices hidden; components start on the next frame.</summary>
    protected GameManager BuildManager(string? configJson = null, bool withGps = true)
    {
        // Static, so it is set before the GAS object exists and on each call; passing null also
        // clears what an earlier test left.
        GAS.ConfigJsonOverride = configJson;
        _ = new GameObject("GAS", typeof(GAS));
        _ = new GameObject("Communication", typeof(Communication));
        if (withGps) _ = new GameObject("GPSLocation", typeof(GPSLocation));
        var go = new GameObject("GameManager");
        var panels = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "noNet", "noGps", "noCam", "alert", "pointObj" })
        {
            // Made and hidden before the manager is added, so any panel found active later was
            // shown by the code under test.
            var p = new GameObject(name);
            p.SetActive(false);
            panels[name] = p;
        }
        var gm = go.AddComponent<GameManager>();
        gm.noNet = panels["noNet"];
        gm.noGps = panels["noGps"];
        gm.noCam = panels["noCam"];
        gm.alert = panels["alert"];
        gm.pointObj = panels["pointObj"];
        return gm;
    }

    /// <summary>
    /// At 1/64 s a frame, 2 seconds are 128 frames. The count is rounded, so less than half a frame
    /// runs none.
    /// </summary>
    protected void RunGameSeconds(double seconds) => Runner.RunFrames((int)Math.Round(seconds / Clock.FrameStep));

    protected bool LogHas(string text) => Engine.Log.Memory.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The limit is in real seconds, while each pass moves the game by one frame, so game time may
    /// run far ahead of it or behind. The condition is tested before the first frame and once more
    /// after the deadline; the sleep gives server threads a chance to run.
    /// </summary>
    protected bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Runner.RunFrames(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// An override must call this as well, or the engine and its data folder are left behind.
    /// </summary>
    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
