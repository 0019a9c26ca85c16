using Velto;

namespace Orvane.App;

/// <summary>What the scenes of one run share: the options, the engine and the services the run owns.</summary>
public sealed partial class AppSession
{
    public AppSession(AppOptions options, Engine engine)
        : this(options, engine, new AppBackend(options.Backend, engine.Application.DataPath, engine.Log)) { }

    internal AppSession(AppOptions options, Engine engine, AppBackend backend)
    {
        Options = options;
        Engine = engine;
        Backend = backend;
        engine.Application.Quitting += StopBackend;
    }

    public AppOptions Options { get; }
    public Engine Engine { get; }

    /// <summary>The web-app backend of the run (embedded or "--backend URL"); any scene reaches it from here.</summary>
    public AppBackend Backend { get; }

    /// <summary>Set once the entry scene has answered "--scene", so going home shows the launcher.</summary>
    public bool EntrySceneAnswered { get; set; }

    void StopBackend()
    {
        try { Backend.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException e) { Engine.Log.Warning("Embedded backend stop: " + e.InnerException?.Message); }
    }
}
