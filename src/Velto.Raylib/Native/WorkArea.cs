using System.Runtime.InteropServices;
using Velto.Raylib.Window;

namespace Velto.Raylib.Native;

/// <summary>
/// The part of the X desktop windows may use: the window manager's _NET_WORKAREA (the desktop less its panels),
/// or the whole screen when no window manager says (as under Xvfb).
/// </summary>
public static class WorkArea
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    /// <summary>The work area of the X display named by DISPLAY, or null when there is none to ask.</summary>
    public static DesktopRect? OfDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            try
            {
                int screen = XDefaultScreen(d);
                var whole = new DesktopRect(0, 0, XDisplayWidth(d, screen), XDisplayHeight(d, screen));
                return NetWorkArea(d) is { } wa ? whole.Intersect(wa) : whole;
            }
            finally { XCloseDisplay(d); }
        }
        catch (DllNotFoundException) { return null; }
    }

    static DesktopRect? NetWorkArea(IntPtr d)
    {
        var atom = XInternAtom(d, "_NET_WORKAREA", true);
        if (atom == IntPtr.Zero) return null;
        const long XA_CARDINAL = 6;
        if (XGetWindowProperty(d, XDefaultRootWindow(d), atom, IntPtr.Zero, 4, false, (IntPtr)XA_CARDINAL,
                out _, out int format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            if (format != 32 || (long)items < 4) return null;
            // format-32 properties come as C longs, one per item
            int x = (int)Marshal.ReadIntPtr(data, 0), y = (int)Marshal.ReadIntPtr(data, IntPtr.Size);
            int w = (int)Marshal.ReadIntPtr(data, 2 * IntPtr.Size), h = (int)Marshal.ReadIntPtr(data, 3 * IntPtr.Size);
            return w > 0 && h > 0 ? new DesktopRect(x, y, w, h) : null;
        }
        finally { XFree(data); }
    }
}
