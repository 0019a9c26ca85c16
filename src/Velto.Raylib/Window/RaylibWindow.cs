using Raylib_cs;
using Velto.Raylib.Audio;
using Velto.Raylib.Input;
using Velto.Raylib.Native;
using Velto.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Velto.Raylib.Window;

public sealed record WindowOptions(int Width = 1280, int Height = 720, string Title = "Velto")
{
    public bool Hidden { get; init; }
    public bool Resizable { get; init; } = true;
    public bool Audio { get; init; } = true;
    public bool VSync { get; init; }
    /// <summary>4× multisampling; costly on software OpenGL, so off unless asked for.</summary>
    public bool Msaa { get; init; }
    /// <summary>
    /// Width and height give only the shape: the window opens, and every later size request is turned into, the
    /// largest of that shape that fits the display's work area, centred (see <see cref="WindowPlacement"/>).
    /// </summary>
    public bool FitToWorkArea { get; init; }
}

/// <summary>
/// A raylib window bound to one engine: graphics, input and audio backends, screen size and orientation.
/// One per process; create and use it on the engine's thread.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static int s_open;
    private readonly Engine _engine;
    private int _appliedFps = -1;
    private (int W, int H)? _pendingSize;
    private readonly bool _fit;
    // the shape last asked for, before fitting: turning the window swaps this, so rounding never drifts
    private (int W, int H) _design;

    private RaylibWindow(Engine engine, bool fit)
    {
        _engine = engine;
        _fit = fit;
        Graphics = new RaylibGraphics(engine);
        Input = new RaylibInput(engine);
        ScreenCaptureSlot.For(engine).Capture = new RaylibScreenCapture(Graphics);
        SyncScreen();
        Velto.Screen.AttachHost(engine, ApplyOrientation, Resize);
    }

    public RaylibGraphics Graphics { get; }
    public RaylibInput Input { get; }
    public RaylibAudio? Audio { get; private set; }

    /// <summary>Opens the window, or explains why it cannot (no display, a window already open).</summary>
    public static RaylibWindow? TryOpen(Engine engine, WindowOptions options, out string error)
    {
        if (options.Width <= 0 || options.Height <= 0) { error = $"Window size must be positive, got {options.Width}x{options.Height}."; return null; }
        if (!DisplayProbe.CanOpenWindow(out error)) return null;
        if (Interlocked.Exchange(ref s_open, 1) == 1) { error = "A window is already open in this process."; return null; }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var (width, height) = options.FitToWorkArea && WorkArea.OfDisplay() is { } area
            ? WindowPlacement.Fit(options.Width, options.Height, area)
            : (options.Width, options.Height);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady())
        {
            Interlocked.Exchange(ref s_open, 0);
            error = "raylib could not create the window (GLFW could not open the display or get an OpenGL 3.3 context; see its warnings above).";
            return null;
        }
        RL.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow(engine, options.FitToWorkArea) { _design = (options.Width, options.Height) };
        window.CentreOnDisplay(width, height);
        if (options.Audio) window.Audio = new RaylibAudio(engine);
        error = "";
        return window;
    }

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>
    /// Runs one engine frame inside raylib's drawing bracket; <paramref name="beforePresent"/> runs while the frame is still in the back buffer.
    /// With <see cref="RaylibGraphics.SkipUnchangedFrames"/>, a frame nothing asked to draw is not drawn nor
    /// presented: the window keeps the last one, events are polled and the loop waits out the frame's time.
    /// </summary>
    public void RunFrame(Action? beforePresent = null)
    {
        int fps = _engine.Time.TargetFrameRate;
        if (fps != _appliedFps) { RL.SetTargetFPS(Math.Max(0, fps)); _appliedFps = fps; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncScreen();
        Graphics.DrewLastFrame = false;
        RL.BeginDrawing();
        try
        {
            _engine.Tick();
            beforePresent?.Invoke();
        }
        finally
        {
            if (Graphics.DrewLastFrame || !Graphics.SkipUnchangedFrames) RL.EndDrawing();
            else
            {
                RL.PollInputEvents();
                IdleFrameWait.Until(start, fps);
            }
        }
    }

    private void SyncScreen()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (_pendingSize is { } p)
        {
            if (p.W != w || p.H != h) return;
            _pendingSize = null;
        }
        if (Rlgl.GetFramebufferWidth() != w || Rlgl.GetFramebufferHeight() != h) RlglFramebuffer.Set(w, h);
        Velto.Screen.SetSizeFromHost(_engine, w, h);
    }

    private void Resize(int w, int h)
    {
        _design = (w, h);
        if (_fit) (w, h) = WindowPlacement.Fit(w, h, CurrentWorkArea());
        RL.SetWindowSize(w, h);
        CentreOnDisplay(w, h);
        _pendingSize = (w, h);
        Velto.Screen.SetSizeFromHost(_engine, w, h);
    }

    /// <summary>Puts the window in the middle of the work area of the display it is on (a resize in place could run off its bottom).</summary>
    private void CentreOnDisplay(int w, int h)
    {
        var (x, y) = WindowPlacement.Centre(w, h, CurrentWorkArea());
        RL.SetWindowPosition(x, y);
    }

    /// <summary>The work area of the monitor the window is on: that monitor, less the desktop's panels.</summary>
    private static DesktopRect CurrentWorkArea()
    {
        var desktop = WorkArea.OfDisplay();
        int m = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(m);
        var monitor = new DesktopRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        if (monitor.Width <= 0 || monitor.Height <= 0) return desktop ?? new DesktopRect(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        return desktop is { } d ? monitor.Intersect(d) : monitor;
    }

    private void ApplyOrientation(ScreenOrientation o)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        bool portrait = o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if (portrait == h > w) return;
        var (dw, dh) = _fit && _design.W > 0 && _design.W > _design.H == w > h ? _design : (w, h);
        Resize(dh, dw);
    }

    public void Dispose()
    {
        Audio?.Dispose();
        ScreenCaptureSlot.For(_engine).Capture = new HeadlessScreenCapture();
        Input.Dispose();
        Graphics.Dispose();
        RL.CloseWindow();
        Interlocked.Exchange(ref s_open, 0);
    }
}
