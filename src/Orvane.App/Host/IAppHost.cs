namespace Orvane.App.Host;

/// <summary>Drives the frame loop of a run: headless, or in a window.</summary>
public interface IAppHost : IDisposable
{
    string Name { get; }

    /// <summary>Runs frames until the app quits or "--frames" have run; returns the exit code.</summary>
    int Run(AppSession session);
}

/// <summary>Chooses the host for a run: headless when asked, else a window.</summary>
public static class AppHosts
{
    public static IAppHost Create(AppOptions options) => options.Headless ? new HeadlessHost() : new WindowHost();
}
