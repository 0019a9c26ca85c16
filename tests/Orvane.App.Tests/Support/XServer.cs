using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Orvane.App.Tests;

/// <summary>An Xvfb display of a chosen size, started and stopped by the test, and what the X server says of its windows.</summary>
public sealed partial class XServer : IDisposable
{
    readonly Process _process;

    public string Display { get; }

    XServer(Process process, string display) { _process = process; Display = display; }

    /// <summary>Why no X server can be started here, or null when one can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "Linux only"
        : new[] { "Xvfb", "xwininfo", "xdotool" }.FirstOrDefault(t => !OnPath(t)) is { } missing ? $"{missing} is not installed" : null;

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Starts a screen of that size on a display number nobody uses.</summary>
    public static XServer Start(int width, int height)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = 400 + Random.Shared.Next(500);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XServer(p, $":{n}");
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no Xvfb display could be started");
    }

    /// <summary>Runs an X tool against this display; its standard output.</summary>
    public string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit(10_000);
        return output.Result;
    }

    /// <summary>Where the X server has the window of that title, or null when there is none (yet).</summary>
    public (int X, int Y, int Width, int Height)? WindowGeometry(string title)
    {
        var info = Tool("xwininfo", "-name", title);
        int? Field(string name) => Regex.Match(info, $@"{Regex.Escape(name)}:\s+(-?\d+)") is { Success: true } m ? int.Parse(m.Groups[1].Value) : null;
        return Field("Absolute upper-left X") is { } x && Field("Absolute upper-left Y") is { } y && Field("Width") is { } w && Field("Height") is { } h
            ? (x, y, w, h)
            : null;
    }

    /// <summary>Waits until the window's geometry satisfies <paramref name="condition"/>; the last geometry seen.</summary>
    public (int X, int Y, int Width, int Height)? WaitForWindow(string title, Func<(int X, int Y, int Width, int Height), bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        (int, int, int, int)? last = null;
        while (DateTime.UtcNow < until)
        {
            last = WindowGeometry(title);
            if (last is { } g && condition(g)) return g;
            Thread.Sleep(100);
        }
        return last;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);

    /// <summary>Asks the window to close as a window manager's close button does (a WM_DELETE_WINDOW message).</summary>
    public void CloseWindow(string title)
    {
        var id = Tool("xdotool", "search", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (id is null) throw new InvalidOperationException($"no window named {title}");
        var d = XOpenDisplay(Display);
        try
        {
            // an XClientMessageEvent as laid out on 64-bit Linux
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(32), long.Parse(id));
            BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(d, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(d, "WM_DELETE_WINDOW", false));
            XSendEvent(d, (IntPtr)long.Parse(id), false, IntPtr.Zero, ev);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
