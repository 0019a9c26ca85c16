/*
 * Checks that resolution and orientation requests reach the real window. AfterFrames opens a 320
 * by 180 window on its own thread, applies the request, runs more frames, and returns the sizes
 * for the test to compare.
 */
using Velto.Raylib.Window;
using RL = Raylib_cs.Raylib;

namespace Velto.Raylib.Tests.Window;

// Opens a window of its own, like the reopen tests.
public sealed class WindowResizeTests
{
    /// <summary>
    /// Exceptions are caught on the window's thread and asserted after Join, so the default sizes
    /// are never returned for a failed run.
    /// </summary>
    private static (int W, int H, int ScreenW, int ScreenH, int FramebufferW, int FramebufferH) AfterFrames(Action<RaylibWindow> request)
    {
        string? failure = null;
        (int, int, int, int, int, int) seen = default;
        var thread = new Thread(() =>
        {
            try
            {
                using var engine = Engine.Create(EngineOptions.ForTests());
                using var window = RaylibWindow.TryOpen(engine, new WindowOptions(320, 180, "resize") { Audio = false }, out var error);
                if (window is null) { failure = error; return; }
                window.RunFrame();
                request(window);
                // The resize need not land at once, so it is given thirty frames.
                for (int i = 0; i < 30; i++) window.RunFrame();
                // Raylib, the engine's Screen and rlgl each report a size, and all three must
                // agree. They are read while the window is still open.
                seen = (RL.GetRenderWidth(), RL.GetRenderHeight(), Screen.Width, Screen.Height, Raylib_cs.Rlgl.GetFramebufferWidth(), Raylib_cs.Rlgl.GetFramebufferHeight());
            }
            catch (Exception e) { failure = e.ToString(); }
        });
        thread.Start();
        thread.Join();
        Assert.True(failure is null, failure);
        return seen;
    }

    [WindowFact]
    public void A_resolution_request_resizes_the_window()
    {
        var seen = AfterFrames(_ => Screen.SetResolution(180, 320));
        Assert.Equal((180, 320, 180, 320, 180, 320), seen);
    }

    [WindowFact]
    public void A_request_made_during_a_frame_resizes_the_window()
    {
        var seen = AfterFrames(w => w.RunFrame(() => Screen.SetResolution(1280, 720)));
        Assert.Equal((1280, 720, 1280, 720, 1280, 720), seen);
    }

    [WindowFact]
    public void A_portrait_request_turns_a_landscape_window()
    {
        // Only the orientation is set, so 320 by 180 should swap to 180 by 320.
        var seen = AfterFrames(_ => Screen.Orientation = ScreenOrientation.Portrait);
        Assert.Equal((180, 320, 180, 320, 180, 320), seen);
    }
}
