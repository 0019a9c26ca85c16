using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>Checks that an X display can be opened before raylib tries (its window creation aborts the process otherwise).</summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when a window can be created; otherwise <paramref name="reason"/> says why.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (!OperatingSystem.IsLinux()) { reason = ""; return true; }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            reason = "No display: DISPLAY is not set. Run with --headless, or under xvfb-run.";
            return false;
        }
        if (string.IsNullOrEmpty(display)) { reason = ""; return true; }
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"Cannot open X display '{display}'. Run with --headless, or under xvfb-run.";
                return false;
            }
            XCloseDisplay(handle);
            reason = "";
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "libX11 is not installed (Debian package libx11-6); cannot open a window.";
            return false;
        }
    }
}
