/*
 * Ticks the engine until it quits or the frame limit is reached, then shuts it down and returns
 * the application's exit code. Screenshot requests are drained after each tick and answered with a
 * warning. Each pass then sleeps for what is left of its frame time.
 */
using System.Diagnostics;
using Velto;

namespace Orvane.App.Host;

/// <summary>Runs the frame loop without a window, in real time, paced to the target frame rate (60 when unset).</summary>
public sealed class HeadlessHost : IAppHost
{
    public const int DefaultFrameRate = 60;

    public string Name => "headless";

    public int Run(AppSession session)
    {
        var engine = session.Engine;
        var options = session.Options;
        if (options.Screenshot is not null)
            engine.Log.Warning($"--screenshot needs a window; no screenshot is written to '{options.Screenshot}' in a headless run.");
        int frames = 0;
        var clock = engine.Time.Clock;
        while (!engine.HasQuit && (options.Frames is not { } max || frames < max))
        {
            double start = clock.Now;
            engine.Tick();
            session.Captures.Drain(path => engine.Log.Warning($"A screenshot needs a window; '{path}' is not written in a headless run."));
            frames++;
            // Read again on each pass, so a changed target rate takes effect at the next sleep.
            int fps = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : DefaultFrameRate;
            // At 60 fps a frame has 16.7 ms, so a 5 ms tick sleeps about 11.7 ms.
            clock.Sleep(1.0 / fps - (clock.Now - start));
        }
        engine.Shutdown();
        engine.Log.Info($"Headless run ended after {frames} frames.");
        return engine.Application.ExitCode;
    }

    public void Dispose() { }
}
