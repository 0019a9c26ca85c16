using Velto;
using Velto.Raylib.Window;

namespace Orvane.App.Host;

/// <summary>Runs the frame loop in a raylib window sized by "--window" (default 1280x720).</summary>
public sealed class WindowHost : IAppHost
{
    /// <summary>The window a run opens with when neither "--window" nor its first scene says otherwise.</summary>
    public static readonly WindowSize DefaultSize = new(1280, 720);
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    public string Name => "window";

    public int Run(AppSession session)
    {
        var engine = session.Engine;
        var options = session.Options;
        var size = options.Window ?? Scenes.HuntScene.WindowFor(options) ?? DefaultSize;
        using var window = RaylibWindow.TryOpen(engine, new WindowOptions(size.Width, size.Height, AppIdentity.Title) { FitToWorkArea = options.Window is null }, out var error);
        if (window is null)
        {
            // one line: the log prints it unless its level hides errors
            if (options.LogLevel > LogLevel.Error) Console.Error.WriteLine($"Orvane cannot open a window: {error}");
            engine.Log.Error($"Cannot open a window: {error}");
            return NoDisplayExitCode;
        }
        if (options.Window is { } exact && Velto.Raylib.Native.WorkArea.OfDisplay() is { } area && (exact.Width > area.Width || exact.Height > area.Height))
            engine.Log.Warning($"--window {exact} is larger than the display's work area ({area.Width}x{area.Height}); part of the window lies off the screen.");
        if (engine.Time.TargetFrameRate <= 0) engine.Time.TargetFrameRate = 60;
        // a still screen is not drawn again: the window keeps showing the last frame
        window.Graphics.SkipUnchangedFrames = true;
        if (options.UiDebugRedraw) Velto.UI.UIDebug.TintRedraw = true;
        // a screenshot reads the back buffer: a frame that was skipped is drawn first
        void SaveScreenshot(string path)
        {
            if (!window.Graphics.DrewLastFrame) window.Graphics.DrawFrameNow();
            window.Graphics.SaveScreenshot(path);
        }
        int frames = 0;
        bool closing = false;
        while (!engine.HasQuit && !closing)
        {
            closing = window.CloseRequested;
            bool last = closing || options.Frames is { } max && frames + 1 >= max;
            // the screenshot reads the back buffer, so that frame is drawn
            if (last && options.Screenshot is not null) engine.Frames.Request();
            window.RunFrame(() =>
            {
                session.Captures.Drain(SaveScreenshot);
                if ((last || engine.HasQuit) && options.Screenshot is { } path) SaveScreenshot(path);
            });
            frames++;
            if (options.Frames is { } n && frames >= n) break;
        }
        engine.Shutdown();
        engine.Log.Info($"Window run ended after {frames} frames.");
        return engine.Application.ExitCode;
    }

    public void Dispose() { }
}
