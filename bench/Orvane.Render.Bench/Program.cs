/*
 * Prints main-thread times for label culling and whole-frame times for bloom, all from one engine
 * and one window. Labels builds the layer once and Measure drives the same UIGPUCulling object by
 * hand, first on the GPU path and then on the CPU path. The records gathered afterwards feed
 * GpuSteps, which reuses the culling object's own buffers and so has to come after Measure. The
 * labels are then removed before Bloom draws its textured sphere with the same camera. Percentiles
 * and medians are read from sorted samples, so the frame count must be at least 1.
 */
using System.Diagnostics;
using System.Numerics;
using Velto;
using Velto.Raylib.Window;
using Velto.UI;

// The culling pass for 10,000 labels on the GPU and the CPU path side by side, and the bloom pass's cost per
// frame at 1280×720, in one windowed run (under xvfb-run without a display). Usage: Orvane.Render.Bench [--frames N]
int frames = 300;
// Stopping one short of the end guarantees a value after the flag. If the flag is repeated the
// last one wins, and a value that is not an integer throws.
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);

using var engine = Engine.Create(new EngineOptions { DataPath = Directory.CreateTempSubdirectory("orvane-render-bench-").FullName, LogToFile = false, LogToStandardError = false });
using var window = RaylibWindow.TryOpen(engine, new WindowOptions(1280, 720, "Orvane render bench") { Resizable = false, Audio = false }, out var error);
if (window is null) { Console.Error.WriteLine(error); return 3; }
engine.Time.TargetFrameRate = 0;
Console.WriteLine($"compute: {SystemInfo.SupportsComputeShaders}, async read-back: {SystemInfo.SupportsAsyncGPUReadback}; {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");

var cam = new GameObject("ui camera").AddComponent<Camera>();
cam.FieldOfView = 70;
var kernel = Resources.Load<ComputeShader>("Shaders/UIViewCulling") ?? throw new InvalidOperationException("no culling kernel among the content assets");
var culling = Labels.Layer(cam, 10_000);

var gpu = Labels.Measure(window, culling, kernel, cpu: false, frames);
var cpu = Labels.Measure(window, culling, kernel, cpu: true, frames);
Console.WriteLine($"culling 10,000 labels, main-thread time per frame (goal GPU < 1 ms, CPU < 2 ms):");
Console.WriteLine($"  GPU path: mean {gpu.Mean:F3} ms, p95 {gpu.P95:F3} ms, max {gpu.Max:F3} ms; results applied {gpu.Applied} times in {frames} frames (read-back not waited on)");
Console.WriteLine($"  CPU path: mean {cpu.Mean:F3} ms, p95 {cpu.P95:F3} ms, max {cpu.Max:F3} ms (the test itself runs every fifth frame: {cpu.TestFrame:F3} ms)");
var gather = new Vector4[UIGPUCulling.elements.Count];
// The minimum of 20 passes is the one least disturbed by other work on the machine. The passes
// also leave gather filled with the records that GpuSteps uploads.
double gatherMs = Enumerable.Range(0, 20).Min(_ =>
{
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < gather.Length; i++) gather[i] = UIGPUCulling.elements[i].UIRectData;
    return sw.Elapsed.TotalMilliseconds;
});
Console.WriteLine($"  of which on the GPU path gathering the 10,000 records (world position, rectangle): {gatherMs:F3} ms (best of 20)");
var (upload, dispatch, request) = Labels.GpuSteps(window, culling, kernel, gather);
Console.WriteLine($"  and the GPU path's steps, median of 100: upload {upload:F3} ms, dispatch {dispatch:F3} ms, read-back request {request:F3} ms");
// The label layer must be out of the way before the bloom run, or its cost would be part of those
// frames. The loop walks a copy, so the elements list may change while labels are destroyed, and
// one frame is run before bloom starts.
culling.GameObject.SetActive(false);
foreach (var e in UIGPUCulling.elements.ToArray()) VeltoObject.Destroy(e.GameObject);
window.RunFrame();

var (off, on) = Bloom.Measure(window, cam, frames);
Console.WriteLine($"bloom at 1280x720 (frame time with glFinish): off {off:F2} ms, on {on:F2} ms => the pass costs {on - off:F2} ms a frame (goal < 2 ms)");
return 0;

static class Labels
{
    /// <summary>Elements on the camera's canvas plane, up to three views away from its centre, as in the panorama's layer.</summary>
    public static UIGPUCulling Layer(Camera cam, int count)
    {
        var canvas = new GameObject("labels", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10;
        var culling = canvas.GameObject.AddComponent<UIGPUCulling>();
        culling.Enabled = false; // timed by hand below
        culling.canvas = canvas;
        culling.uiCamera = cam;
        // The fixed seed gives both paths, and repeated runs, the same layout.
        var random = new System.Random(22);
        // Half the height of a 70° view at distance 10: 10 * tan(35°) is about 7.0. The factor
        // random * 6 - 3 lies in [-3, 3), so y spans about ±21 and x the same times the aspect
        // ratio. About one label centre in nine therefore falls inside the view.
        float half = 10 * MathF.Tan(35 * MathF.PI / 180);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"label {i}", typeof(RectTransform));
            go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1 + random.NextSingle() * 3, 0.6f);
            go.Transform.Position = new Vector3((random.NextSingle() * 6 - 3) * half * cam.Aspect, (random.NextSingle() * 6 - 3) * half, 10);
            go.AddComponent<Text>();
            go.AddComponent<UIGPUCullingElement>();
        }
        return culling;
    }

    /// <summary>The GPU path's three steps apart (the software renderer runs the kernel on the CPU when the work is flushed).</summary>
    public static (double Upload, double Dispatch, double Request) GpuSteps(RaylibWindow window, UIGPUCulling culling, ComputeShader kernel, Vector4[] records)
    {
        // Both buffers are taken as non-null, so culling must already have created them through
        // Cull.
        var data = culling.uiDataBuffer!.target!;
        var alpha = culling.alphaBuffer!.target!;
        int k = kernel.FindKernel(UIGPUCulling.KERNEL);
        kernel.SetBuffer(k, "uiDataBuffer", data);
        kernel.SetBuffer(k, "alphaBuffer", alpha);
        var u = new List<double>(); var d = new List<double>(); var r = new List<double>();
        var sw = new Stopwatch();
        for (int f = 0; f < 100; f++)
        {
            sw.Restart(); data.SetData(records); u.Add(sw.Elapsed.TotalMilliseconds);
            // The group count rounds up to whole groups of 64: 10,000 records give 10,063 / 64 =
            // 157 groups, where 156 would cover only 9,984.
            sw.Restart(); kernel.Dispatch(k, (records.Length + 63) / 64, 1, 1); d.Add(sw.Elapsed.TotalMilliseconds);
            // Only issuing the request is timed. The result is ignored, and the frame that follows
            // runs outside all three timings.
            sw.Restart(); AsyncGPUReadback.Request(alpha, _ => { }); r.Add(sw.Elapsed.TotalMilliseconds);
            window.RunFrame();
        }
        // Sorts the list in place; for 100 samples it returns index 50, the upper of the two
        // middle values.
        static double Median(List<double> x) { x.Sort(); return x[x.Count / 2]; }
        return (Median(u), Median(d), Median(r));
    }

    /// <summary>
    /// Times Cull alone on the chosen path; the window's frame runs between samples but is not
    /// counted. TestFrame averages the calls made when the full test is due, and is 0 if there were
    /// none.
    /// </summary>
    public static (double Mean, double P95, double Max, double TestFrame, int Applied) Measure(RaylibWindow window, UIGPUCulling culling, ComputeShader kernel, bool cpu, int frames)
    {
        culling.cs = kernel;
        culling.alwaysUseCupCulling = cpu;
        culling.countTemplate = -1;
        culling.Cull(); // sizes
        // Ten untimed rounds keep start-up work out of the samples.
        for (int f = 0; f < 10; f++) { culling.Cull(); window.RunFrame(); }
        // ResultsApplied is a running count, so the number for this run is the difference from
        // here.
        int appliedBefore = culling.ResultsApplied;
        var times = new List<double>(frames);
        var testFrames = new List<double>();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            // Read before Cull runs, so it describes the frame about to be timed: currentFrame 4,
            // 9, 14 and so on.
            bool test = culling.currentFrame % 5 == 4;
            sw.Restart();
            culling.Cull();
            double ms = sw.Elapsed.TotalMilliseconds;
            times.Add(ms);
            if (test) testFrames.Add(ms);
            window.RunFrame();
        }
        times.Sort();
        // For 300 samples the 95th percentile is index 285, with 14 slower samples above it.
        return (times.Average(), times[(int)(times.Count * 0.95)], times[^1], testFrames.Count > 0 ? testFrames.Average() : 0, culling.ResultsApplied - appliedBefore);
    }
}

static class Bloom
{
    /// <summary>
    /// Blocks until the GPU has finished the commands issued so far. Passed to RunFrame, it makes
    /// the frame time include GPU work and not just its submission.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glFinish();

    public static (double Off, double On) Measure(RaylibWindow window, Camera cam, int frames)
    {
        var sphere = new GameObject("sphere");
        sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 96, 48);
        var tex = new Texture2D(2048, 1024);
        var px = new Color32[2048 * 1024];
        // Red rises with x (2047 / 8 = 255) and green with y (1023 / 4 = 255), while the low byte
        // of x ^ y gives blue fine detail.
        for (int y = 0; y < 1024; y++) for (int x = 0; x < 2048; x++) px[y * 2048 + x] = new Color32((byte)(x / 8), (byte)(y / 4), (byte)((x ^ y) & 255), 255);
        tex.SetPixels32(px);
        tex.Apply();
        sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = tex };
        var bloom = new MobileBloom { Name = "MobileBloom", settings = { BloomThreshold = 0.6f, BloomAmount = 0.9f, BlurAmount = 1.5f } };
        RenderPipeline.AddFeature(bloom);
        // Returns the mean frame time after 20 untimed frames. f restarts at 0 in each call, so
        // bloom on and off see the same camera path: 0.6° of yaw a frame, with pitch swinging
        // within ±10°.
        double Run(bool on)
        {
            bloom.IsActive = on;
            for (int f = 0; f < 20; f++) window.RunFrame(glFinish);
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                cam.Transform.Rotation = MathV.Euler(10 * MathF.Sin(f * 0.02f), f * 0.6f, 0);
                window.RunFrame(glFinish);
            }
            return sw.Elapsed.TotalMilliseconds / frames;
        }
        // alternated, so that a change in the machine's load falls on both
        double off = 0, on = 0;
        for (int round = 0; round < 3; round++) { off += Run(false); on += Run(true); }
        return (off / 3, on / 3);
    }
}
