using Velto;

namespace Orvane.App.Host;

/// <summary>Drives the frame loop of a run: headless, or in a window.</summary>
public interface IAppHost : IDisposable
{
    string Name { get; }

    /// <summary>Runs frames until the app quits or "--frames" have run; returns the exit code.</summary>
    int Run(AppSession session);
}

/// <summary>Chooses the host for a run. The window host plugs in through <see cref="CreateWindowHost"/>.</summary>
public static partial class AppHosts
{
    public static IAppHost Create(AppOptions options, Logger log)
    {
        if (options.Headless) return new HeadlessHost();
        IAppHost? host = null;
        CreateWindowHost(options, ref host);
        if (host is not null) return host;
        log.Warning("This build has no window host; running headless.");
        return new HeadlessHost();
    }

    /// <summary>Implemented by the window host's file: sets <paramref name="host"/> to a window host.</summary>
    static partial void CreateWindowHost(AppOptions options, ref IAppHost? host);
}
