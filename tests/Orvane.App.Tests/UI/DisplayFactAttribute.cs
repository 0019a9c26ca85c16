using System.Runtime.InteropServices;

namespace Orvane.App.Tests.UI;

/// <summary>A fact that is skipped when no X display can be opened (run under xvfb-run to have one).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = "No X display (DISPLAY unset or not reachable); run under xvfb-run.";
    }
}

internal static class Display
{
    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);

    public static bool Available { get; } = Probe();

    static bool Probe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
    }
}
