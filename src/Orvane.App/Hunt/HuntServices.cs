using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// What the balloon hunt needs from the desktop, set up each time the hunt is entered: the backend's
/// configuration for its client, and the location, camera and AR providers. The backend itself is the
/// session's (<see cref="AppSession.Backend"/>).
/// </summary>
public static class HuntServices
{
    /// <summary>Called while the hunt scene is built, once the backend link is up, before its components are created.</summary>
    public static void Prepare(AppSession session, BackendState backend)
    {
        var engine = session.Engine;
        var options = session.Options;
        GAS.ConfigJsonOverride = backend.ConfigJson;
        SetUpLocation(engine, options, backend);
        session.SetUpCameras();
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

    static void SetUpLocation(Engine engine, AppOptions options, BackendState backend)
    {
        var service = Devices.For(engine).Location;
        if (service.Status is LocationServiceStatus.Running or LocationServiceStatus.Initializing) return;
        var start = backend.EventCenter ?? (0, 0);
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
