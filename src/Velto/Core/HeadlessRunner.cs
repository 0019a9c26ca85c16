using System.Diagnostics;

namespace Velto;

/// <summary>Runs an engine's frame loop without a window.</summary>
public sealed class HeadlessRunner(Engine engine)
{
    public Engine Engine { get; } = engine;

    /// <summary>Pace frames to the target frame rate in real time (only with a real clock).</summary>
    public bool PaceFrames { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the app quits; returns the frames run.</summary>
    public int RunFrames(int frames)
    {
        int run = 0;
        while (run < frames && !Engine.HasQuit)
        {
            Frame();
            run++;
        }
        return run;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame).</summary>
    /// <param name="timeout">Real-time limit; when given, frames are spaced by a millisecond so background work can finish.</param>
    /// <returns>Whether the condition came true.</returns>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames && !Engine.HasQuit; i++)
        {
            if (condition()) return true;
            if (timeout is { } t)
            {
                if (watch.Elapsed > t) return false;
                if (Engine.MainThread.PendingCount == 0) Thread.Sleep(1);
            }
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (clock) time have passed; returns the frames run.</summary>
    public int RunSeconds(double seconds, int maxFrames = 1_000_000)
    {
        double until = Engine.Time.RealtimeAsDouble + seconds;
        int run = 0;
        while (Engine.Time.RealtimeAsDouble < until - 1e-9 && run < maxFrames && !Engine.HasQuit)
        {
            Frame();
            run++;
        }
        return run;
    }

    /// <summary>Runs until the app quits or <paramref name="maxFrames"/> have run (0 = no limit).</summary>
    public int RunUntilQuit(int maxFrames = 0)
    {
        int run = 0;
        while (!Engine.HasQuit && (maxFrames <= 0 || run < maxFrames))
        {
            Frame();
            run++;
        }
        return run;
    }

    private void Frame()
    {
        double start = Engine.Time.Clock.Now;
        Engine.Tick();
        int fps = Engine.Time.TargetFrameRate;
        if (PaceFrames && fps > 0)
            Engine.Time.Clock.Sleep(1.0 / fps - (Engine.Time.Clock.Now - start));
    }
}
