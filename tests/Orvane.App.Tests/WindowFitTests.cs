namespace Orvane.App.Tests;

/// <summary>A theory that starts X servers of its own: skipped when Xvfb or the X tools are missing.</summary>
public sealed class XServerTheoryAttribute : TheoryAttribute
{
    public XServerTheoryAttribute() { Skip = XServer.Unavailable; }
}

public sealed class WindowFitTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-fit-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    static bool OnScreen((int X, int Y, int Width, int Height) g, int w, int h) =>
        g.X >= 0 && g.Y >= 0 && g.X + g.Width <= w && g.Y + g.Height <= h;

    /// <summary>
    /// The launcher and the hunt, as the X server places them, lie wholly on screens of both sizes; Esc in the
    /// hunt brings the launcher back, and Esc on the launcher ends the app with code 0 and its settings saved.
    /// </summary>
    [XServerTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Windows_fit_the_screen_and_Esc_goes_back_then_quits(int width, int height)
    {
        using var x = XServer.Start(width, height);
        var script = Path.Combine(_dir, "open-hunt.jsonl");
        File.WriteAllLines(script, ["""{"at":1.5,"tap_text":"熱氣球尋寶","wait":30}"""]);
        var data = Path.Combine(_dir, "data");
        using var app = new AppProcess(["--data-dir", data, "--input-script", script, "--location", "fixed:24.662,121.735", "--camera", "none"], x.Display);

        var launcher = x.WaitForWindow("Orvane", g => g.Width > g.Height, Patience);
        Assert.True(launcher is { } l && OnScreen(l, width, height), $"launcher at {launcher} on {width}x{height}\n{app.StandardError}");

        var hunt = x.WaitForWindow("Orvane", g => g.Height > g.Width, Patience);
        Assert.True(hunt is { } h && h.Height > h.Width && OnScreen(h, width, height), $"hunt at {hunt} on {width}x{height}\n{app.StandardError}");
        // centred: as much room left as right
        Assert.InRange(hunt!.Value.X - (width - hunt.Value.X - hunt.Value.Width), -2, 2);

        PressEscape(x, app, "Esc in BalloonHunt: back to the start page");
        var back = x.WaitForWindow("Orvane", g => g.Width > g.Height, Patience);
        Assert.True(back is { } b && b.Width > b.Height && OnScreen(b, width, height), $"after Esc at {back}\n{app.StandardError}");
        Assert.Contains("Esc in BalloonHunt: back to the start page", app.StandardError);

        PressEscape(x, app, "Esc on the start page: quitting");
        var code = app.WaitForExit(Patience);
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none: still running"}\n{app.StandardError}");
        Assert.Contains("Esc on the start page: quitting", app.StandardError);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "settings saved");
    }

    [XServerTheory]
    [InlineData(1280, 720)]
    public void Closing_the_window_saves_the_settings_and_ends_with_code_zero(int width, int height)
    {
        using var x = XServer.Start(width, height);
        var data = Path.Combine(_dir, "data");
        using var app = new AppProcess(["--data-dir", data], x.Display);
        Assert.NotNull(x.WaitForWindow("Orvane", g => g.Width > g.Height, Patience));
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "the start page writes no settings before it quits");
        x.CloseWindow("Orvane");
        var code = app.WaitForExit(Patience);
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none: still running"}\n{app.StandardError}");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "settings saved");
    }

    /// <summary>
    /// A real key press through the X server, held until the app says it has seen it (<paramref name="seen"/> in its
    /// log), so that a frame late on a busy machine cannot miss it.
    /// </summary>
    static void PressEscape(XServer x, AppProcess app, string seen)
    {
        x.Tool("xdotool", "search", "--name", "^Orvane$", "windowfocus", "--sync");
        x.Tool("xdotool", "keydown", "Escape");
        var until = DateTime.UtcNow + Patience;
        while (!app.StandardError.Contains(seen, StringComparison.Ordinal) && !app.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        x.Tool("xdotool", "keyup", "Escape");
    }
}
