using System.CommandLine;
using Orvane.App.Host;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var cli = new AppCommandLine();
        cli.Root.SetAction(r => Run(cli.Bind(r)));
        return cli.Parse(args).Invoke();
    }

    /// <summary>One run of the app; returns the process exit code.</summary>
    public static int Run(AppOptions options)
    {
        Engine engine;
        try { engine = Engine.Create(options.ToEngineOptions()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Orvane cannot use the data folder '{options.DataPath}': {e.Message}");
            return 2;
        }
        using (engine)
        {
            engine.Log.Info($"Orvane starting: data folder {engine.Application.DataPath}");
            var session = new AppSession(options, engine);
            SceneCatalog.RegisterAll(engine.Scenes, session);
            var feed = new HostMessageFeed(engine, options.HostMessages);
            if (options.HostStdin) feed.StartReadingStandardInput();
            engine.Application.UnloadRequested += () => engine.Scenes.LoadScene(0);
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                engine.MainThread.Post(() => engine.Application.Quit());
            };
            using var host = AppHosts.Create(options, engine.Log);
            engine.Scenes.LoadScene(0);
            try { return host.Run(session); }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"The {host.Name} host stopped");
                return 1;
            }
        }
    }
}
