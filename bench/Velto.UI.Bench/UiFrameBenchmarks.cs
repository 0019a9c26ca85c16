using BenchmarkDotNet.Attributes;
using Velto.Raylib.UI;
using Rl = Raylib_cs.Raylib;

namespace Velto.UI.Bench;

/// <summary>
/// The UI's cost per frame for 2,000 visible text-and-image cards: layout, meshes and batching
/// on the CPU, and the same plus the draw on the GPU (finished with glFinish) under the window's
/// renderer. Run under a display (xvfb-run) for the GPU cases; compare with the empty frame.
/// <see cref="ChangeTracking"/> false is the list walking every canvas from scratch each frame
/// (before change tracking), true walks only what changed: both columns come from one run.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
public class UiFrameBenchmarks
{
    Engine? _engine;
    List<Text> _texts = new();
    readonly UIDrawList _list = new();
    UIRenderer? _renderer;
    int _frame;

    [Params(false, true)]
    public bool Gpu;

    [Params(false, true)]
    public bool ChangeTracking;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Engine.Create(EngineOptions.ForTests() with { UiFontPaths = BenchFonts.ChinesePaths });
        _texts = CardWall.Build(_engine);
        _list.ChangeTracking = ChangeTracking;
        if (Gpu)
        {
            Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Rl.InitWindow(CardWall.Width, CardWall.Height, "ui bench");
            Rl.SetTargetFPS(0);
            _renderer = new UIRenderer();
        }
        _list.Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// overlay reused last frame: {_renderer?.LastOverlayFromCache}");
        if (Gpu) { _renderer?.Dispose(); Rl.CloseWindow(); }
        Console.WriteLine($"// cards: {_texts.Count}, graphics drawn: {_list.GraphicCount}, vertices: {_list.VertexCount}, batches: {_list.Batches.Count}, atlas pages: {GlyphAtlas.Shared.Pages.Count}");
        _engine?.Dispose();
    }

    void Frame()
    {
        if (!Gpu) { _list.Build(); return; }
        var screen = new System.Numerics.Vector2(CardWall.Width, CardWall.Height);
        Rl.BeginDrawing();
        // as the window's frame does: the kept picture brought up to date before the clear
        _list.Build();
        _renderer!.PrepareOverlays(_list, screen);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _renderer.DrawOverlays(_list, screen);
        UiBenchGl.glFinish();
        Rl.EndDrawing();
    }

    [Benchmark(Baseline = true, Description = "empty frame")]
    public void EmptyFrame()
    {
        if (!Gpu) return;
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        UiBenchGl.glFinish();
        Rl.EndDrawing();
    }

    [Benchmark(Description = "draw only (list kept from the last build)")]
    public void DrawOnly()
    {
        if (!Gpu) return;
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _renderer!.DrawOverlays(_list, new System.Numerics.Vector2(CardWall.Width, CardWall.Height));
        UiBenchGl.glFinish();
        Rl.EndDrawing();
    }

    [Benchmark(Description = "full frame, 2000 cards unchanged")]
    public void StaticCards() => Frame();

    [Benchmark(Description = "full frame, 200 of 2000 captions changed")]
    public void ChangingCaptions()
    {
        _frame++;
        for (int i = 0; i < 200; i++)
        {
            int k = (_frame * 200 + i) % _texts.Count;
            _texts[k].Value = $"{CardWall.Names[(k + _frame) % CardWall.Names.Length]}\n{_frame % 10000:0000}";
        }
        Frame();
    }
}

internal static class UiBenchGl
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] public static extern void glFinish();
}
