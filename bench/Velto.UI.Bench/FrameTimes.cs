using System.Diagnostics;
using Velto.Raylib.UI;
using Rl = Raylib_cs.Raylib;

namespace Velto.UI.Bench;

/// <summary>
/// `--frames [N]`: the card wall's frames timed one by one in a window (N per case after a warm-up),
/// printed as median and 95th percentile with the collections and bytes allocated per frame. One
/// line per case, the same lines for any build of the engine, so a script can set two side by side.
/// </summary>
internal static class FrameTimes
{
    public static void Run(int frames)
    {
        using var engine = Engine.Create(EngineOptions.ForTests() with { UiFontPaths = BenchFonts.ChinesePaths });
        var texts = CardWall.Build(engine);
        var list = new UIDrawList();
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.InitWindow(CardWall.Width, CardWall.Height, "ui frames");
        Rl.SetTargetFPS(0);
        var renderer = new UIRenderer();
        var screen = new System.Numerics.Vector2(CardWall.Width, CardWall.Height);
        int frame = 0;
        // the captions made before, so that the figures' allocations are the engine's own
        var captions = new string[CardWall.Names.Length, 100];
        for (int a = 0; a < CardWall.Names.Length; a++)
            for (int b = 0; b < 100; b++) captions[a, b] = $"{CardWall.Names[a]}\n{b:0000}";
        void Change()
        {
            frame++;
            for (int i = 0; i < 200; i++)
            {
                int k = (frame * 200 + i) % texts.Count;
                texts[k].Value = captions[(k + frame) % CardWall.Names.Length, frame % 100];
            }
        }
        var phases = new Phases();
        // an engine without it (an older build measured alongside) draws all in the overlay pass
        var prepare = typeof(UIRenderer).GetMethod("PrepareOverlays")?.CreateDelegate<Action<UIRenderer, UIDrawList, System.Numerics.Vector2>>();
        void Draw(bool build)
        {
            long t0 = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            long t1 = Stopwatch.GetTimestamp(), t2 = t1;
            if (build)
            {
                list.Build();
                t2 = Stopwatch.GetTimestamp();
                // as the window's frame does: the kept picture first, then the screen
                prepare?.Invoke(renderer, list, screen);
            }
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            if (build) renderer.DrawOverlays(list, screen);
            long t3 = Stopwatch.GetTimestamp();
            UiBenchGl.glFinish();
            long t4 = Stopwatch.GetTimestamp();
            Rl.EndDrawing();
            phases.Add(t0, t1, t2, t3, t4, Stopwatch.GetTimestamp());
        }
        list.Build();
        Draw(true);
        Case("empty frame (clear, finish, swap)", frames, () => Draw(false));
        phases.Clear();
        Case("full frame, unchanged", frames, () => Draw(true));
        phases.Print();
        Case("full frame, 200 captions changed", frames, () => { Change(); Draw(true); });
        phases.Print();
        Case("CPU side, 200 captions changed", frames, () => { Change(); list.Build(); }, after: () => Draw(true));
        Console.WriteLine($"cards {texts.Count}, vertices {list.VertexCount}, batches {list.Batches.Count}, draw calls last frame {renderer.LastDrawCalls}");
        renderer.Dispose();
        Rl.CloseWindow();
    }

    /// <summary>Where the frames' time went: begin, build, clear and draw calls, finish, swap (medians).</summary>
    sealed class Phases
    {
        readonly List<double>[] _ms = [new(), new(), new(), new(), new()];
        public void Add(params long[] t) { for (int i = 0; i < 5; i++) _ms[i].Add(Stopwatch.GetElapsedTime(t[i], t[i + 1]).TotalMilliseconds); }
        public void Clear() { foreach (var l in _ms) l.Clear(); }
        public void Print()
        {
            string[] names = ["begin", "build", "clear+draw", "finish", "swap"];
            Console.WriteLine("  phases: " + string.Join(", ", names.Select((n, i) => { var l = _ms[i]; l.Sort(); return $"{n} {l[l.Count / 2]:0.000}"; })) + " ms");
            Clear();
        }
    }

    /// <summary>Times <paramref name="frame"/> (and not <paramref name="after"/>, which keeps the window in step) N times.</summary>
    static void Case(string name, int n, Action frame, Action? after = null)
    {
        for (int i = 0; i < Math.Max(50, n / 5); i++) { frame(); after?.Invoke(); }
        var ms = new double[n];
        int gc0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            frame();
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            after?.Invoke();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int gcs = GC.CollectionCount(0) - gc0;
        Array.Sort(ms);
        Console.WriteLine($"{name}: median {ms[n / 2]:0.000} ms, p95 {ms[(int)(n * 0.95)]:0.000} ms, gen0 {gcs}, {bytes / (double)n / 1024:0.0} KiB/frame");
    }
}
