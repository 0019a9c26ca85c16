using System.Diagnostics;
using Orvane.App;
using Orvane.App.Hunt;
using Orvane.App.Scenes;
using Velto;
using Velto.Flow;
using Velto.Raylib.Window;

// The hunt's catch view in a 540×960 window: camera backdrop (moving test pattern), one balloon
// model, hearts and the HUD, the catching game running. A plain measured run, as frame time needs
// the real GPU loop. Usage: Orvane.Hunt.Bench [--frames N]   (under xvfb-run without a display)
int frames = 600;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);

var data = Directory.CreateTempSubdirectory("orvane-hunt-bench-").FullName;
var options = new AppOptions { DataDir = data, Location = "fixed:24.662,121.735", Camera = "test-pattern", Scene = "2" };
using var engine = Engine.Create(options.ToEngineOptions() with { LogToStandardError = false });
using var window = RaylibWindow.TryOpen(engine, new WindowOptions(540, 960, "Hunt catch view bench") { Resizable = false, Audio = false, VSync = false }, out var error);
if (window is null) { Console.Error.WriteLine(error); return 3; }
var session = new AppSession(options, engine);
SceneCatalog.RegisterAll(engine.Scenes, session);
engine.Scenes.LoadScene(HuntScene.BuildIndex);
engine.Time.TargetFrameRate = 0;

var wait = Stopwatch.StartNew();
while (GameManager.gm?.collected == null || !GameManager.gm.canClick || GameManager.gm.ballonModelList?.childs.Count == 0)
{
    window.RunFrame();
    if (wait.Elapsed > TimeSpan.FromSeconds(60)) { Console.Error.WriteLine("the hunt did not start"); return 1; }
}
var gm = GameManager.gm;
var target = GameManager.searchTarget!;
target.SerialNumber = 1;
target.location = new DoubleVector2(24.662, 121.735);
target.triggerDistance = 30;
target.PlaceName = "升空草原中央";
gm.DrawChestBallon(3);
var flow = VeltoObject.FindObjectOfType<StateMachine>()!;
flow.GoTo(HuntStageFlow.CameraView);
for (int f = 0; f < 30; f++) window.RunFrame();
flow.GoTo(HuntStageFlow.GameInit);
for (int f = 0; f < 30; f++) window.RunFrame();
if (flow.ActiveStateName != HuntStageFlow.Playing) { Console.Error.WriteLine($"the flow is in {flow.ActiveStateName}, not playing"); return 1; }

// the game asks for 60 frames a second; the measurement wants the frame's own cost
engine.Time.TargetFrameRate = 0;
var times = new List<double>(frames);
var sw = new Stopwatch();
for (int f = 0; f < frames; f++)
{
    sw.Restart();
    window.RunFrame(GlFinish.Now);
    times.Add(sw.Elapsed.TotalMilliseconds);
}
times.Sort();
double mean = times.Average();
Console.WriteLine($"catch view 540x960 (camera backdrop, balloon model, hearts and HUD): mean {mean:F2} ms, p50 {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms, max {times[^1]:F2} ms (goal < 8 ms)");
engine.Application.Quit();
window.RunFrame();
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

static class GlFinish
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glFinish();
    public static void Now() => glFinish();
}
