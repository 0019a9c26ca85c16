/*
 * Drives the panorama viewer in a real window and times its frames for one case chosen on the
 * command line. Local functions describe the scenes, hand them to the manager and pump frames
 * until a condition holds. Once the first medium shows, the change case times repeated moves
 * between two photos and exits; the other cases go on to time a steady camera turn. Failures to
 * open the window, load or change scene end with a non-zero exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Brisvale.PanoramicMapping;
using Orvane.App;
using Orvane.App.Viewer;
using Velto;
using Velto.Raylib.Window;

// The viewer's own scene in a window, measured frame by frame (a GPU loop, so a plain measured run).
// Usage: Orvane.Viewer.Bench CASE [--media DIR] [--frames N]
//   CASE: photo (8192x4096 photo), video (3840x1920 video), change (cross point to the next photo shown),
//         tiled (16384x8192 photo; run with VELTO_MAX_TEXTURE_SIZE=4096 for a phone's limit)
string kase = args.Length > 0 ? args[0] : "photo";
string media = Arg("--media") ?? FindMedia();
int frames = int.Parse(Arg("--frames") ?? "300");
// Gives null when the flag is absent or is the last argument, so the caller's default applies.
string? Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }

var data = Directory.CreateTempSubdirectory("viewer-bench-").FullName;
using var engine = Engine.Create(new EngineOptions { DataPath = data, LogToFile = false, LogToStandardError = false, Clock = new SystemClock() });
using var window = RaylibWindow.TryOpen(engine, new WindowOptions(1280, 720, "Orvane viewer bench") { Resizable = false, Audio = false, VSync = false }, out var error);
if (window is null) { Console.Error.WriteLine(error); return 3; }
Velto.Media.VlcVideoBackend.Install(engine);
engine.Time.TargetFrameRate = 0;
var session = new AppSession(new AppOptions(), engine);
var (mgr, world, _) = ViewerScenes.BuildViewer(session);
Console.WriteLine($"case {kase}; GPU texture limit {window.Graphics.MaxTextureSize}; media {media}");

// Each point is placed at its angle, 6 units out on the edge of the walkable range, and To is the
// index of the scene it leads to. A missing file throws before anything is loaded.
PanoramaSceneData Scene(string file, PanoramicMediaType type, params (float Angle, int To)[] points) => File.Exists(Path.Combine(media, file)) ? new()
{
    SceneKey = Path.Combine(media, file), MediaType = type, WalkableRange = 6,
    PointsData = points.Select(p => new PanoramaScenePointData { Position = JsonParser360Plus.GetPolarPos(p.Angle, 6), ContactSceneIndex = p.To }).ToArray(),
} : throw new FileNotFoundException($"no {file} in {media}: run scripts/sample-media.sh --big");
void Load(params PanoramaSceneData[] scenes) => mgr.SetPanoramaMgrData(new PanoramaMgrData { Data = scenes });
// The condition is checked once more after the loop, so false means it still did not hold at the
// time limit.
bool RunUntil(Func<bool> done, double seconds)
{
    var sw = Stopwatch.StartNew();
    while (!done() && sw.Elapsed.TotalSeconds < seconds) window.RunFrame();
    return done();
}

for (int i = 0; i < 3; i++) window.RunFrame();
switch (kase)
{
    case "photo": Load(Scene("pano-360-8192x4096.jpg", PanoramicMediaType.Photo)); break;
    case "tiled": Load(Scene("pano-360-16384x8192.jpg", PanoramicMediaType.Photo)); break;
    case "video": Load(Scene("video-360-3840x1920.mp4", PanoramicMediaType.Video)); break;
    case "change":
        // The two photos point at each other (0 to 1, 1 to 0), so the change can be repeated
        // without reloading the data.
        Load(Scene("pano-360-4096x2048.jpg", PanoramicMediaType.Photo, (0, 1)), Scene("pano-360-2048x1024.jpg", PanoramicMediaType.Photo, (180, 0)));
        break;
    default: Console.Error.WriteLine("unknown case " + kase); return 1;
}
if (!RunUntil(() => !mgr.IsSceneLocked && !mgr.IsWaitingForMediaPlay, 60)) { Console.Error.WriteLine("the medium never showed"); return 1; }

if (kase == "change")
{
    // From the frame the viewer reaches the point to the frame that shows the next photo.
    var times = new List<double>();
    int shown = -1;
    // The handler stays attached for every round; resetting shown to -1 keeps an earlier round's
    // event from ending the next wait.
    mgr.SceneShown += i => shown = i;
    for (int round = 0; round < 8; round++)
    {
        int from = mgr.CurrentSceneIndex;
        shown = -1;
        // Putting the camera on the scene's only point is what sets off the change.
        world.Cam.CamPos = mgr.ScenePoints[0].Transform.Position;
        var sw = Stopwatch.StartNew();
        if (!RunUntil(() => shown >= 0 && shown != from, 30)) { Console.Error.WriteLine("no scene change"); return 1; }
        // One more frame is counted so that the new photo has been drawn when the time is read.
        window.RunFrame();
        times.Add(sw.Elapsed.TotalMilliseconds);
        // Ten untimed frames let the viewer settle before the next move.
        for (int i = 0; i < 10; i++) window.RunFrame();
    }
    times.Sort();
    Console.WriteLine($"scene change, cross point to the new photo drawn: median {times[times.Count / 2]:F0} ms, worst {times[^1]:F0} ms (goal < 1000 ms)");
    return 0;
}

// Looking around: a steady turn with the panel showing.
for (int i = 0; i < 30; i++) window.RunFrame();
var frameTimes = new List<double>(frames);
var clock = new Stopwatch();
for (int f = 0; f < frames; f++)
{
    // The turn is applied before the clock restarts, so only RunFrame is timed.
    world.Cam.RotateCam(new Vector3(MathF.Sin(f * 0.05f), 1, 0));
    clock.Restart();
    window.RunFrame();
    frameTimes.Add(clock.Elapsed.TotalMilliseconds);
}
frameTimes.Sort();
// For 300 frames these are indexes 150 and 285. The frame rates below are 1000 / ms, so 8 ms
// prints as 125 fps.
double median = frameTimes[frames / 2], p95 = frameTimes[(int)(frames * 0.95)];
Console.WriteLine($"look around ({kase}): median {median:F2} ms ({1000 / median:F0} fps), 95th percentile {p95:F2} ms ({1000 / p95:F0} fps)");
return 0;

static string FindMedia()
{
    // Climbs from the program's directory to the root and takes the nearest .media folder; failing
    // that, the path is relative to the current directory.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, ".media"))) return Path.Combine(d.FullName, ".media");
    return ".media";
}
