using System.Diagnostics;
using SkiaSharp;
using Velto;
using Velto.Media;
using Velto.Media.Bench;
using Velto.Raylib.Bench;
using Velto.Raylib.Window;

// Video and photo throughput need a real GPU loop and a real decoder; this is a plain measured run.
// Usage: Velto.Media.Bench [--media DIR] [--seconds N] [--no-copy]   (run under xvfb-run when there is no display)
// The media are the generated samples (scripts/sample-media.sh --big DIR; .media/ by default).
string dir = Path.Combine(Root(), ".media");
double seconds = 4;
bool copyToTarget = !args.Contains("--no-copy");
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--media") dir = args[i + 1];
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
var video = Path.Combine(dir, "video-360-3840x1920.mp4");
var photo = Path.Combine(dir, "pano-360-16384x8192.jpg");
if (!File.Exists(video) || !File.Exists(photo))
{
    Console.Error.WriteLine($"Sample media missing in {dir}: run scripts/sample-media.sh --big {dir}");
    return 2;
}

// Cap the GPU limit as a phone would, so the 16384x8192 photo goes through the tiled path.
Environment.SetEnvironmentVariable(Velto.Raylib.Rendering.RaylibGraphics.MaxTextureSizeVariable, "4096");
using var engine = Engine.Create(new EngineOptions { DataPath = Directory.CreateTempSubdirectory("velto-media-bench-").FullName, LogToFile = false, LogToStandardError = false });
VlcVideoBackend.Install(engine);
using var window = RaylibWindow.TryOpen(engine, new WindowOptions(1280, 720, "Velto media bench") { Resizable = false, Audio = false }, out var error);
if (window is null) { Console.Error.WriteLine(error); return 3; }
engine.Time.TargetFrameRate = 0;
Console.WriteLine($"GPU max texture size (capped): {window.Graphics.MaxTextureSize}");

var cam = new GameObject("cam").AddComponent<Camera>();
var sphere = new GameObject("sphere");
sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 96, 48);
var renderer = sphere.AddComponent<MeshRenderer>();

// ---- video: frames reaching the sphere against frames libvlc delivered, and the main thread's cost ----
var copy = new Stopwatch();
int pumps = 0;
engine.BeforeFrame += () => copy.Start();
var player = new GameObject("video").AddComponent<VideoPlayer>();
player.AutoOpen = false;
var target = new RenderTexture(3840, 1920, 0) { Name = "video target" };
engine.BeforeFrame += () =>
{
    // The controller's per-frame copy into the video target, as the media scene does it.
    if (copyToTarget && player.Texture is { } frame) Graphics.Blit(frame, target);
    copy.Stop();
    pumps++;
};
renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = copyToTarget ? target : null };
if (!copyToTarget) engine.BeforeFrame += () => { if (player.Texture is { } t) renderer.SharedMaterial.MainTexture = t; };
player.OpenMedia(VideoPathType.AbsolutePathOrUrl, video, autoPlay: true);
var wait = Stopwatch.StartNew();
while (player.FramesShown == 0 && wait.Elapsed.TotalSeconds < 30) window.RunFrame();
var session = VideoProbe.Session(player);
long vlcStart = session?.FramesDisplayed ?? 0, shownStart = player.FramesShown;
copy.Reset(); pumps = 0;
long copiedFrames = 0, lastShown = player.FramesShown;
var run = Stopwatch.StartNew();
var withFrame = new List<double>();
int loops = 0;
while (run.Elapsed.TotalSeconds < seconds && !player.IsFinished)
{
    loops++;
    double before = copy.Elapsed.TotalMilliseconds;
    window.RunFrame();
    if (player.FramesShown != lastShown) { withFrame.Add(copy.Elapsed.TotalMilliseconds - before); copiedFrames++; lastShown = player.FramesShown; }
}
double elapsed = run.Elapsed.TotalSeconds;
long vlcFrames = (session?.FramesDisplayed ?? 0) - vlcStart, shown = player.FramesShown - shownStart;
withFrame.Sort();
Console.WriteLine($"3840x1920 H.264, {elapsed:F1} s: libvlc delivered {vlcFrames / elapsed:F1} frames/s, the sphere texture got {shown / elapsed:F1} frames/s " +
    $"({(vlcFrames > 0 ? shown / (double)vlcFrames : 0):F2}x, goal >= 0.9x); the frame loop ran at {loops / elapsed:F0} frames/s");
if (withFrame.Count > 0)
    Console.WriteLine($"main thread per new frame (plane upload, GPU conversion{(copyToTarget ? ", copy to the sphere target" : "")}): mean {withFrame.Average():F2} ms, " +
        $"p50 {withFrame[withFrame.Count / 2]:F2} ms, p95 {withFrame[(int)(withFrame.Count * 0.95)]:F2} ms (goal < 2 ms)");
player.CloseMedia();

// libvlc alone on the same file: frames/s it decodes when nothing waits for them (played at 4x).
using (var alone = new VlcVideoSession(new VideoOpenRequest(video, true)))
{
    alone.SetRate(4);
    var sw = Stopwatch.StartNew();
    while (alone.FramesDisplayed == 0 && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(5);
    long f0 = alone.FramesDisplayed;
    sw.Restart();
    while (sw.Elapsed.TotalSeconds < Math.Min(seconds, 2) && !alone.State.IsFinished) { if (alone.TakeFrame() is { } f) alone.ReturnFrame(f); Thread.Sleep(2); }
    Console.WriteLine($"libvlc alone at 4x rate: {(alone.FramesDisplayed - f0) / sw.Elapsed.TotalSeconds:F1} frames/s shown (a real-time run needs 30)");
}

// ---- photo: bytes to the first frame showing it, against decoding alone ----
var bytes = File.ReadAllBytes(photo);
double decode = BenchTiming.Best(() => BenchTiming.SkiaDecode(bytes));
Console.WriteLine($"decode alone (Skia) {new FileInfo(photo).Length / 1e6:F1} MB 16384x8192 JPEG: {decode:F0} ms");
var total = Stopwatch.StartNew();
var tex = new Texture2D(2, 2) { Name = "photo" };
if (!tex.LoadImage(bytes)) { Console.Error.WriteLine("photo did not decode"); return 1; }
double loaded = total.Elapsed.TotalMilliseconds;
renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = tex };
window.RunFrame(GlFinish.Now);
total.Stop();
Console.WriteLine($"photo bytes -> first frame showing it (tiled under a 4096 limit): {total.Elapsed.TotalMilliseconds:F0} ms " +
    $"({total.Elapsed.TotalMilliseconds / decode:F2}x the decoder alone, goal <= 1.5x; decoded and uploaded after {loaded:F0} ms)");
return 0;


static string Root()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Orvane.slnx"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
