using System.Collections.Concurrent;
using Raylib_cs;
using Velto.Raylib.Native;
using Velto;
using Velto.Raylib.Rendering;
using Xunit;

namespace Orvane.TestSupport;

/// <summary>
/// One raylib window for all windowed tests of a project, owned by one thread (GL contexts belong to a thread).
/// A project shares it through a collection fixture of its own ("gpu"); windows are one per process.
/// </summary>
public sealed class GpuThread : IDisposable
{
    public const int Width = 320, Height = 240;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly string? _error;

    public GpuThread()
    {
        var ready = new ManualResetEventSlim();
        string? error = null;
        _thread = new Thread(() =>
        {
            if (!DisplayProbe.CanOpenWindow(out var why)) error = why;
            else
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib_cs.Raylib.InitWindow(Width, Height, "Velto tests");
                if (!Raylib_cs.Raylib.IsWindowReady()) error = "raylib could not open the test window.";
            }
            ready.Set();
            if (error is not null) return;
            foreach (var a in _work.GetConsumingEnumerable()) a();
            Raylib_cs.Raylib.CloseWindow();
        }) { IsBackground = true, Name = "gpu tests" };
        _thread.Start();
        ready.Wait();
        _error = error;
    }

    public static string OutputDirectory
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "render-output");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Runs <paramref name="test"/> on the window's thread with a fresh engine and graphics backend.</summary>
    public T Run<T>(Func<GpuScene, T> test, EngineOptions? options = null)
    {
        if (_error is not null) throw new InvalidOperationException(_error);
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                using var scene = new GpuScene(options);
                result = test(scene);
            }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    /// <param name="options">The engine's options (the tests' defaults when null), e.g. another platform.</param>
    public void Run(Action<GpuScene> test, EngineOptions? options = null) => Run<int>(s => { test(s); return 0; }, options);

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>An engine drawn by the test window; <see cref="Frame"/> renders one frame and reads it back.</summary>
public sealed class GpuScene : IDisposable
{
    public GpuScene(EngineOptions? options = null)
    {
        Engine = Engine.Create(options ?? EngineOptions.ForTests());
        Graphics = new RaylibGraphics(Engine);
        Screen.SetSizeFromHost(Engine, GpuThread.Width, GpuThread.Height);
    }

    public Engine Engine { get; }
    public RaylibGraphics Graphics { get; }

    /// <summary>Runs one frame; returns the window's pixels (bottom-up RGBA) and saves them as <paramref name="name"/>.png.</summary>
    public Pixels Frame(string name, Action? beforePresent = null)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Engine.Tick();
        beforePresent?.Invoke();
        var data = Graphics.ReadPixels(null, 0, 0, GpuThread.Width, GpuThread.Height);
        Raylib_cs.Raylib.EndDrawing();
        var pixels = new Pixels(data, GpuThread.Width, GpuThread.Height);
        pixels.Save(Path.Combine(GpuThread.OutputDirectory, name + ".png"));
        return pixels;
    }

    public void Dispose()
    {
        Graphics.Dispose();
        Engine.Dispose();
    }
}

public sealed class Pixels(byte[] rgba, int width, int height)
{
    public int Width => width;
    public int Height => height;

    /// <summary>Pixel at (x, y) from the bottom-left.</summary>
    public Color32 At(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public Color32 AtFraction(float fx, float fy) => At(Math.Clamp((int)(fx * width), 0, width - 1), Math.Clamp((int)(fy * height), 0, height - 1));

    public void Save(string path) => File.WriteAllBytes(path, ImageCodec.EncodePng(rgba, width, height));

    public static void Near(Color32 expected, Color32 actual, int tolerance = 12)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
