using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// What the balloon hunt needs from the desktop, set up once per run when the hunt is first
/// entered: the backend and the location and camera providers.
/// </summary>
public sealed class HuntServices
{
    readonly AppSession _session;
    HuntBackend? _backend;

    HuntServices(AppSession session) => _session = session;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AppSession, HuntServices> All = new();

    public static HuntServices For(AppSession session) => All.GetValue(session, s => new HuntServices(s));

    public HuntBackend? Backend => _backend;

    /// <summary>Called while the hunt scene is built, before its components are created.</summary>
    public void Prepare()
    {
        var engine = _session.Engine;
        var options = _session.Options;
        if (_backend == null)
        {
            _backend = HuntBackend.Connect(options.Backend, engine.Application.DataPath, engine.Log);
            var backend = _backend;
            engine.Application.Quitting += () =>
            {
                try { backend.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
                catch (AggregateException e) { engine.Log.Warning("Embedded backend stop: " + e.InnerException?.Message); }
            };
        }
        GAS.ConfigJsonOverride = _backend.ConfigJson;
        SetUpLocation(engine, options);
        _session.SetUpCameras();
        SetUpAr(engine, options);
    }

    /// <summary>"--ar simulated": a desk AR session whose floor lies where the hunt's camera view puts it.</summary>
    static void SetUpAr(Engine engine, AppOptions options)
    {
        var ar = Velto.XR.ARSystem.For(engine);
        if (options.Ar == ArMode.Simulated)
        {
            if (ar.Backend is not Velto.XR.SimulatedARBackend) {
                var sim = new Velto.XR.SimulatedARBackend { FloorHeight = -4 };
                sim.SetPose(System.Numerics.Vector3.Zero, 0, HuntStageFlow.DeskPitch);
                ar.Backend = sim;
            }
        }
        else if (ar.Backend is not Velto.XR.UnsupportedARBackend)
        {
            ar.Backend = new Velto.XR.UnsupportedARBackend();
        }
    }

    void SetUpLocation(Engine engine, AppOptions options)
    {
        var service = Devices.For(engine).Location;
        if (service.Status is LocationServiceStatus.Running or LocationServiceStatus.Initializing) return;
        var start = _backend?.EventCenter ?? (0, 0);
        try
        {
            service.SetProvider(LocationProviders.FromSource(options.Location, start));
        }
        catch (FormatException e)
        {
            engine.Log.Error(e.Message);
            service.SetProvider(new FailingLocationProvider(e.Message));
        }
    }

    /// <summary>Stands for a location source that could not be used: the service fails with its reason.</summary>
    sealed class FailingLocationProvider(string reason) : ILocationProvider
    {
        public void Start(LocationFeed feed, double now) => feed.Fail(reason);
        public void Update(double now) { }
        public void Stop() { }
    }
}
