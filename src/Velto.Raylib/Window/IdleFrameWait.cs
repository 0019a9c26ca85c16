using System.Diagnostics;

namespace Velto.Raylib.Window;

/// <summary>The rest of a frame's time, slept away when the frame was not drawn (nothing to present, no swap to wait on).</summary>
internal static class IdleFrameWait
{
    /// <summary>Rate of undrawn frames when the engine asks for none (as fast as possible would spin a core for nothing).</summary>
    public const int IdleFrameRate = 60;

    public static void Until(long frameStart, int targetFps)
    {
        int fps = targetFps > 0 ? targetFps : IdleFrameRate;
        var left = TimeSpan.FromSeconds(1.0 / fps) - Stopwatch.GetElapsedTime(frameStart);
        if (left > TimeSpan.FromMilliseconds(0.5)) Thread.Sleep(left);
    }
}
