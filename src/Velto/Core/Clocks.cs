using System.Diagnostics;

namespace Velto;

/// <summary>Source of real time for the frame loop, in seconds.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Called at the start of every frame (a manual clock steps here).</summary>
    void BeginFrame();

    /// <summary>Waits until <paramref name="seconds"/> more have passed (frame pacing).</summary>
    void Sleep(double seconds);
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public void BeginFrame() { }

    public void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        double until = Now + seconds;
        if (seconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.001));
        while (Now < until) Thread.SpinWait(64);
    }
}

/// <summary>A clock that moves only when told to: by <see cref="FrameStep"/> each frame, or by <see cref="Advance"/>.</summary>
public sealed class ManualClock(double frameStep = 1.0 / 60.0) : IClock
{
    public double Now { get; private set; }

    /// <summary>Seconds added at the start of every frame; 0 to step only by <see cref="Advance"/>.</summary>
    public double FrameStep { get; set; } = frameStep;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go back.");
        Now += seconds;
    }

    public void BeginFrame() => Now += FrameStep;

    public void Sleep(double seconds) { }
}
