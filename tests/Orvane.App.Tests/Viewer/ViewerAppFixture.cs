using Brisvale.Testing;
using Orvane.App.Host;
using Orvane.App.Scenes;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Tests.Viewer;

/// <summary>The app's scenes on a headless engine with the desktop host attached, as a run starts them.</summary>
public abstract class ViewerAppTest : IDisposable
{
    protected readonly Engine Engine = Engine.Create(EngineOptions.ForTests());
    protected readonly HeadlessRunner Runner;
    protected AppSession Session = null!;
    protected HostMessageFeed Feed = null!;
    protected readonly StringWriter Calls = new();

    protected ViewerAppTest() => Runner = new HeadlessRunner(Engine);

    public virtual void Dispose() => Engine.Dispose();

    protected void Start(AppOptions options)
    {
        Screen.SetSizeFromHost(Engine, 1280, 720);
        Session = new AppSession(options with { Headless = true }, Engine);
        SceneCatalog.RegisterAll(Engine.Scenes, Session);
        Feed = DesktopHostCalls.Attach(Session, Calls);
        Engine.Scenes.LoadScene(0);
        Runner.RunFrames(3);
    }

    protected PanoramaNewMgr? Mgr => VeltoObject.FindObjectOfType<PanoramaNewMgr>();

    // Work off the main thread (decoding, saving) takes as many frames as the machine's load makes it:
    // the frame count is no limit, only the timeout guards a hang.
    protected bool RunUntil(Func<bool> done, int frames = int.MaxValue) => Runner.RunUntil(done, frames, TimeSpan.FromSeconds(60));

    /// <summary>A folder of small generated panoramas: scene-0.png … and a document joining them.</summary>
    protected static string MakeTour(string folder, string json)
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < 3; i++)
        {
            var (rgba, w, h) = PanoramaPainter.Paint(256, 128, i, true);
            File.WriteAllBytes(Path.Combine(folder, $"scene-{i}.png"), ImageCodec.EncodePng(rgba, w, h));
        }
        var path = Path.Combine(folder, "tour.json");
        File.WriteAllText(path, json.Replace("DIR", folder.Replace("\\", "/")));
        return path;
    }

    protected const string ThreeScenes = """
        {"MediaNodes":[
          {"MediaURL":"DIR/scene-0.png","MediaType":1,"Connections":[{"Angle":0,"Index":1},{"Angle":180,"Index":2}]},
          {"MediaURL":"DIR/scene-1.png","MediaType":1,"Connections":[{"Angle":180,"Index":0}]},
          {"MediaURL":"DIR/scene-2.png","MediaType":1,"Connections":[{"Angle":0,"Index":0},{"Angle":90,"Index":1}]}]}
        """;
}
