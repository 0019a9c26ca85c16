/*
 * Measures how long a large panorama JPEG takes to reach the screen and how long frames take while
 * a camera turns inside it. The decoders are timed alone first, then a window with a camera and a
 * sphere is set up, and the same bytes are loaded twice: as an ordinary texture and as one marked
 * non-readable. Both load times are divided by the faster Skia decode. Exit code 3 means no window
 * opened, 1 that the JPEG did not decode, 0 a finished run.
 */
using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using Velto;
using Velto.Raylib.Bench;
using Velto.Raylib.Window;

// Frame-time measurements need a real GPU loop, which BenchmarkDotNet cannot drive; this is a plain measured run.
// Usage: Velto.Raylib.Bench [--jpeg PATH] [--frames N]   (run under xvfb-run when there is no display)
string? jpegPath = null;
int frames = 600;
// Stops one short of the end so that args[i + 1] exists; an option given last, without its value,
// is passed over.
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--jpeg") jpegPath = args[i + 1];
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
}

var jpeg = jpegPath is not null ? File.ReadAllBytes(jpegPath) : SyntheticPanorama.Jpeg(8192, 4096);
Console.WriteLine($"JPEG: {jpeg.Length / 1e6:F1} MB, {(jpegPath ?? "synthetic 8192x4096")}");

// Raw decode times of the decoders alone (best of three).
double rawSkia = BenchTiming.Best(() => DecoderTimings.Skia(jpeg));
Console.WriteLine($"decode  Skia (whole image):      {rawSkia:F0} ms");
Console.WriteLine($"decode  Skia (row bands):        {BenchTiming.Best(() => DecoderTimings.SkiaBands(jpeg)):F0} ms");
Console.WriteLine($"decode  StbImageSharp:           {BenchTiming.Best(() => DecoderTimings.Stb(jpeg)):F0} ms");

using var engine = Engine.Create(new EngineOptions { DataPath = Directory.CreateTempSubdirectory("velto-bench-").FullName, LogToFile = false, LogToStandardError = false });
using var window = RaylibWindow.TryOpen(engine, new WindowOptions(1280, 720, "Velto bench") { Resizable = false, Audio = false }, out var error);
if (window is null) { Console.Error.WriteLine(error); return 3; }
Console.WriteLine($"decode  raylib (stb_image, C):    {BenchTiming.Best(() => DecoderTimings.Raylib(jpeg)):F0} ms");
engine.Time.TargetFrameRate = 0;
Console.WriteLine($"GPU max texture size: {window.Graphics.MaxTextureSize}");

var cam = new GameObject("cam").AddComponent<Camera>();
cam.FieldOfView = 60;
var sphere = new GameObject("sphere");
sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 96, 48);
var renderer = sphere.AddComponent<MeshRenderer>();
// Run before the stopwatch starts, so work done only in the first frames stays out of the load
// figure.
window.RunFrame();
window.RunFrame();

double raw = Math.Min(rawSkia, BenchTiming.Best(() => DecoderTimings.Skia(jpeg)));
var total = Stopwatch.StartNew();
var tex = new Texture2D(2, 2) { Name = "panorama" };
if (!tex.LoadImage(jpeg)) { Console.Error.WriteLine("JPEG did not decode."); return 1; }
renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = tex };
// Waits for the GPU inside the frame; otherwise the stopwatch could stop while the upload and draw
// are still queued.
window.RunFrame(() => Velto.Raylib.Bench.GlFinish.Now());
total.Stop();
Console.WriteLine($"JPEG bytes -> first frame showing it: {total.Elapsed.TotalMilliseconds:F0} ms ({total.Elapsed.TotalMilliseconds / raw:F2}x the decoder alone, goal <= 1.5x)");

// the same for a photo only drawn: its bands go up as they are decoded and the GPU makes its mip levels
var unread = Stopwatch.StartNew();
var drawnOnly = new Texture2D(2, 2) { Name = "panorama, only drawn" };
if (!drawnOnly.LoadImage(jpeg, markNonReadable: true)) { Console.Error.WriteLine("JPEG did not decode."); return 1; }
renderer.SharedMaterial.MainTexture = drawnOnly;
window.RunFrame(() => Velto.Raylib.Bench.GlFinish.Now());
unread.Stop();
Console.WriteLine($"JPEG bytes -> first frame, a photo only drawn (never whole on the CPU): {unread.Elapsed.TotalMilliseconds:F0} ms ({unread.Elapsed.TotalMilliseconds / raw:F2}x the decoder alone)");
// Comes after the material has moved to the second texture, which the turning loop then draws.
VeltoObject.DestroyImmediate(tex);

var times = new List<double>(frames);
var sw = new Stopwatch();
for (int f = 0; f < frames; f++)
{
    cam.Transform.Rotation = MathV.Euler(10 * MathF.Sin(f * 0.02f), f * 0.6f, 0);
    sw.Restart();
    window.RunFrame(() => Velto.Raylib.Bench.GlFinish.Now());
    times.Add(sw.Elapsed.TotalMilliseconds);
}
// The percentiles are read by position, so the order matters: of 600 frames, p50 is index 300, p95
// index 570 and the maximum the last.
times.Sort();
double mean = times.Average();
Console.WriteLine($"frame time 1280x720, sphere + 8192x4096 panorama, turning: mean {mean:F2} ms, p50 {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms, max {times[^1]:F2} ms => {1000 / mean:F0} fps (goal >= 60)");
return 0;
