using System.Runtime.InteropServices;

namespace Velto.Raylib.Native;

/// <summary>
/// Checks that an X display can be opened before raylib tries (its window creation aborts the process otherwise),
/// and keeps that connection open for the life of the process: an X server whose last client disconnects resets
/// itself and refuses connections meanwhile, so a window opened right after the previous one closed would fail.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long to wait for a server that is there (its socket exists) but refuses connections, as while it resets.</summary>
    private static readonly TimeSpan ResetWait = TimeSpan.FromSeconds(3);
    private static readonly Lock s_gate = new();
    private static IntPtr s_held;
    private static string? s_heldName;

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
        lock (s_gate)
        {
            if (s_held != IntPtr.Zero && s_heldName == display) { reason = ""; return true; }
            try
            {
                var handle = Open(display);
                if (handle == IntPtr.Zero)
                {
                    reason = $"Cannot open X display '{display}'. Run with --headless, or under xvfb-run.";
                    return false;
                }
                if (s_held != IntPtr.Zero) XCloseDisplay(s_held);
                s_held = handle;
                s_heldName = display;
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

    private static IntPtr Open(string display)
    {
        var handle = XOpenDisplay(IntPtr.Zero);
        if (handle != IntPtr.Zero || LocalSocket(display) is not { } socket || !File.Exists(socket)) return handle;
        // A local server is listening but refused us: give it the moment a reset takes.
        var until = DateTime.UtcNow + ResetWait;
        while (handle == IntPtr.Zero && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
            handle = XOpenDisplay(IntPtr.Zero);
        }
        return handle;
    }

    /// <summary>The Unix socket of a local display such as ":99" or ":99.0"; null for a remote one.</summary>
    private static string? LocalSocket(string display)
    {
        if (!display.StartsWith(':') && !display.StartsWith("unix:", StringComparison.Ordinal)) return null;
        var number = display[(display.IndexOf(':') + 1)..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? $"/tmp/.X11-unix/X{number}" : null;
    }
}
