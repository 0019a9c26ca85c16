/*
 * Checks that the game's statics (manager, config, location event, map, host handler) belong to
 * the current engine rather than to the process. NewEngine creates an engine and records it for
 * disposal, and BuildHunt then places its objects in whichever engine is current. Creating an
 * engine makes it current, so the first hunt must be fully set up before the second engine exists,
 * and MakeCurrent later brings it back.
 */
using Velto;

namespace Orvane.Tests.Game;

/// <summary>Two engines in one process, each with its own hunt: nothing of one reaches the other.</summary>
public class EngineIsolationTests : IDisposable
{
    readonly List<Engine> _engines = [];

    Engine NewEngine(string id)
    {
        // A random folder per engine keeps stored data and content apart, even when tests run side
        // by side.
        var data = Path.Combine(Path.GetTempPath(), "orvane-tests", Guid.NewGuid().ToString("N"));
        var e = Engine.Create(new EngineOptions
        {
            DataPath = data,
            ContentPath = Path.Combine(data, "content"),
            Clock = new ManualClock(1.0 / 64),
            LogToStandardError = false,
            LogToFile = false,
            DeviceId = id,
            DeleteDataPathOnDispose = true,
        });
        _engines.Add(e);
        return e;
    }

    static GameManager BuildHunt(string configJson)
    {
        // Set before the GAS object exists, so the component finds this text whenever it loads its
        // config.
        GAS.ConfigJsonOverride = configJson;
        _ = new GameObject("GAS", typeof(GAS));
        _ = new GameObject("GPSLocation", typeof(GPSLocation));
        return new GameObject("GameManager").AddComponent<GameManager>();
    }

    [Fact]
    public void Two_engines_keep_their_own_manager_config_fixes_map_and_host()
    {
        var a = NewEngine("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa");
        var gmA = BuildHunt("{\"tokenUrl\":\"http://a.invalid/token\"}");
        var fixesA = new List<double>();
        GPSLocation.onGPSUpdate += (lat, _) => fixesA.Add(lat);
        var mapA = new NullMap();
        StaticMaps.Current = mapA;
        HostBridge.ActivityHandler = _ => "host-a";
        new HeadlessRunner(a).RunFrames(1);

        var b = NewEngine("bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb");
        Assert.Null(StaticMaps.Current);
        Assert.Null(GPSLocation.onGPSUpdate);
        Assert.Null(HostBridge.ActivityHandler);
        var gmB = BuildHunt("{\"tokenUrl\":\"http://b.invalid/token\"}");
        new HeadlessRunner(b).RunFrames(1);
        // Raised while b is current: a shared handler list would put 2 into fixesA.
        GPSLocation.onGPSUpdate?.Invoke(2, 2);

        Assert.Same(gmB, GameManager.gm);
        Assert.Equal("http://b.invalid/token", GAS.config.tokenUrl);
        Assert.Empty(fixesA);

        a.MakeCurrent();
        Assert.Same(gmA, GameManager.gm);
        Assert.Equal("http://a.invalid/token", GAS.config.tokenUrl);
        Assert.Same(mapA, StaticMaps.Current);
        Assert.Equal("host-a", HostBridge.CallActivity("getUuid"));
        GPSLocation.onGPSUpdate?.Invoke(1, 1);
        // Exactly one entry proves both halves: the fix of 1 arrived after the switch, and the
        // earlier 2 did not.
        Assert.Equal([1.0], fixesA);
    }

    sealed class NullMap : IStaticMap
    {
        /// <summary>
        /// Empty accessors drop each subscriber, so this map can never report an image.
        /// </summary>
        public event Action<Texture?>? MapUpdated { add { } remove { } }
        public void SetCenter(double latitude, double longitude) { }
        public void Refresh() { }
        public System.Numerics.Vector2 GetPixelPoint(double latitude, double longitude) => default;
    }

    public void Dispose()
    {
        foreach (var e in _engines) e.Dispose();
        GC.SuppressFinalize(this);
    }
}
