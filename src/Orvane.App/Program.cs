/*
 * Starts the desktop app and turns the outcome into an exit code. Main registers the media
 * decoders, parses the command line and invokes Run. Run checks what can fail without an engine,
 * creates the engine, installs the services around a session, loads the entry scene and hands
 * control to the host until it stops. Code 1 stands for bad arguments, script or scene and for a
 * stopped host, 2 for an unusable data folder.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Orvane.App.Host;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        // Before parsing: "--camera file:VIDEO" and "device" are checked against what libvlc can open.
        Velto.Media.VlcCameraFeeds.Register();
        Velto.Media.ZxingBarcodeDecoder.Register();
        var cli = new AppCommandLine();
        // Run's return value becomes the result of Invoke below, and so the process exit code.
        cli.Root.SetAction(r => Run(cli.Bind(r)));
        var parsed = cli.Parse(args);
        // Handled here so that Run is not entered with arguments that failed to parse.
        if (parsed.Errors.Count > 0)
        {
            // the messages and where to look, not the whole help text
            foreach (var error in parsed.Errors.Select(e => e.Message).Distinct()) Console.Error.WriteLine(error);
            Console.Error.WriteLine(HelpHint);
            return 1;
        }
        return parsed.Invoke();
    }

    public static string HelpHint => HowStarted.HelpHint;

    /// <summary>One run of the app; returns the process exit code.</summary>
    public static int Run(AppOptions options)
    {
        // Stays null when no script was given. A malformed one ends the run here, before the
        // engine is created.
        IReadOnlyList<Scripting.ScriptAction>? script = null;
        try { if (options.InputScript is { } scriptPath) script = Scripting.InputScript.Load(scriptPath); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Velto.Raylib.Textures.SkiaImageDecoder.Install(window: !options.Headless);
        Viewer.FirstPhotoPrefetch.Start(options);
        // the app's assemblies are all the entry's references: their hooks can be found while the window opens
        Engine.FindStartupHooksAhead();
        if (DataFolder.Problem(options.DataPath) is { } unusable)
        {
            Console.Error.WriteLine($"{unusable}. Choose another with --data-dir DIR.");
            return 2;
        }
        Engine engine;
        // The folder was checked above, but creation can still fail on it; only file and access
        // errors are reported this way, others propagate.
        try { engine = Engine.Create(options.ToEngineOptions()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Orvane cannot use the data folder '{options.DataPath}': {e.Message}");
            return 2;
        }
        using (engine)
        {
            engine.Log.Info($"Orvane starting: data folder {engine.Application.DataPath}");
            Velto.Media.VlcVideoBackend.Install(engine);
            var session = new AppSession(options, engine);
            Effects.AppBloom.Install(session);
            engine.Device.Type = options.Device;
            SceneCatalog.RegisterAll(engine.Scenes, session);
            // Needs the registered scenes, so it comes after RegisterAll and before anything is
            // loaded.
            if (UnknownScene(options, engine.Scenes) is { } unknown)
            {
                engine.Log.Error(unknown);
                Console.Error.WriteLine(HelpHint);
                return 1;
            }
            var feed = DesktopHostCalls.Attach(session);
            if (options.HostStdin) feed.StartReadingStandardInput();
            // Ctrl+C and SIGTERM end the run after the current frame, so settings are saved.
            void QuitSoon(PosixSignalContext c)
            {
                // Stops the default handling, which would end the process at once. The handler
                // runs outside the main thread, so the quit is posted there.
                c.Cancel = true;
                engine.Log.Info($"{c.Signal}: quitting");
                engine.MainThread.Post(() => engine.Application.Quit());
            }
            // The registrations last as long as these variables. They are disposed in reverse
            // order: host first, then the signals, and the engine last.
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitSoon);
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitSoon);
            using var host = AppHosts.Create(options);
            var player = script is null ? null : new Scripting.InputScriptPlayer(engine, script, session.Captures.Request);
            BackKey.Install(engine);
            if (options.SafeArea != PhoneShape.None) PhoneShapeOverlay.Install(engine, options.SafeArea);
            engine.Scenes.LoadScene(SceneCatalog.EntryIndex);
            try
            {
                int code = host.Run(session);
                // Script actions that found no match change the code only when the host itself
                // returned 0, so a real failure is not hidden.
                return code == 0 && player is { Unmatched: > 0 } ? Scripting.InputScriptPlayer.UnmatchedExitCode : code;
            }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"The {host.Name} host stopped");
                return 1;
            }
        }
    }

    /// <summary>Why "--scene" cannot be answered, or null when it can (or is not given).</summary>
    static string? UnknownScene(AppOptions options, SceneRegistry scenes)
    {
        if (options.Scene is null || SceneLookup.Find(options, scenes) is not null) return null;
        // Lists the scenes in build order, each as index and name, so the user can pick a valid
        // one.
        var list = string.Join(", ", scenes.Definitions.OrderBy(d => d.BuildIndex).Select(d => $"{d.BuildIndex} {d.Name}"));
        return $"--scene: no scene '{options.Scene}' in this build (scenes: {list}).";
    }
}
