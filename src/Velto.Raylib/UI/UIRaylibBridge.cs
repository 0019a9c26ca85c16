using System.Numerics;
using System.Runtime.CompilerServices;
using Velto.Raylib.Rendering;
using Velto.UI;

namespace Velto.Raylib.UI;

/// <summary>
/// Draws the UI through a <see cref="RaylibGraphics"/>: camera-bound canvases inside their camera's
/// pass, overlay canvases in the overlay pass. Attached automatically the first time a canvas runs
/// on a raylib backend; the draw list is built once per frame.
/// </summary>
public sealed class UIRaylibBridge : IDisposable
{
    readonly RaylibGraphics _graphics;
    readonly Engine _engine;
    readonly UIRenderer _renderer = new();
    readonly UIDrawList _list = new();
    int _builtFrame = -1;
    static readonly ConditionalWeakTable<RaylibGraphics, UIRaylibBridge> Bridges = new();

    /// <summary>The bridge drawing the UI through <paramref name="graphics"/>, once a canvas has run on it.</summary>
    public static UIRaylibBridge? For(RaylibGraphics graphics) => Bridges.TryGetValue(graphics, out var b) ? b : null;

    public UIDrawList DrawList => _list;
    public UIRenderer Renderer => _renderer;

#pragma warning disable CA2255 // the raylib backend must announce itself to the UI before any scene runs
    [ModuleInitializer]
    internal static void Register() =>
        UIBackend.Attacher = backend =>
        {
            if (backend is not RaylibGraphics g || Engine.Current is not { } engine) return false;
            _ = new UIRaylibBridge(g, engine);
            return true;
        };
#pragma warning restore CA2255

    public UIRaylibBridge(RaylibGraphics graphics, Engine engine)
    {
        _graphics = graphics;
        _engine = engine;
        _renderer.TextureResolver = graphics.TextureId;
        graphics.CameraRendered += OnCamera;
        graphics.OverlayPass += OnOverlay;
        graphics.FrameStarting += OnFrameStarting;
        Bridges.AddOrUpdate(graphics, this);
    }

    void EnsureBuilt()
    {
        int frame = _engine.Time.FrameCount;
        if (frame == _builtFrame) return;
        _builtFrame = frame;
        _list.Build();
    }

    void OnCamera(Camera camera)
    {
        EnsureBuilt();
        _renderer.DrawForCamera(_list, camera);
    }

    /// <summary>The overlay's kept picture is brought up to date before the screen is cleared, so its redraw is no pass of its own.</summary>
    void OnFrameStarting()
    {
        EnsureBuilt();
        _renderer.PrepareOverlays(_list, new Vector2(Screen.Width, Screen.Height));
    }

    void OnOverlay()
    {
        EnsureBuilt();
        _renderer.DrawOverlays(_list, new Vector2(Screen.Width, Screen.Height));
    }

    public void Dispose()
    {
        _graphics.CameraRendered -= OnCamera;
        _graphics.OverlayPass -= OnOverlay;
        _graphics.FrameStarting -= OnFrameStarting;
        _renderer.Dispose();
    }
}
