using Brisvale.PanoramicMapping;
using Velto;
using Velto.Media;

namespace Orvane.Tests.Panorama;

/// <summary>A media scene on libvlc: a video player with its material output, a sphere, and the controller under test.</summary>
class MediaRig<TController> : IDisposable where TController : MediaPlayController, new()
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    readonly string _content = Directory.CreateTempSubdirectory("orvane-media-").FullName;

    public MediaRig()
    {
        Directory.CreateDirectory(StreamingAssets);
        // Wall-clock time: audio sources and videos both run on it, as on a device.
        Engine = Engine.Create(EngineOptions.ForTests(contentPath: _content) with { Clock = new SystemClock() });
        VlcVideoBackend.Install(Engine);
        Runner = new HeadlessRunner(Engine);
        var playerGo = new GameObject("Video Player");
        Player = playerGo.AddComponent<VideoPlayer>();
        Player.AutoOpen = false;
        OutputMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { Name = "player output" };
        Apply = playerGo.AddComponent<ApplyToMaterial>();
        Apply.Player = Player;
        Apply.Material = OutputMaterial;
        var sphere = new GameObject("Sphere");
        sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 24, 12);
        Sphere = sphere.AddComponent<MeshRenderer>();
        PhotoTarget = new RenderTexture(512, 256, 0) { Name = "photo target" };
        VideoTarget = new RenderTexture(512, 256, 0) { Name = "video target" };
        PhotoMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "photo", MainTexture = PhotoTarget };
        VideoMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "video", MainTexture = VideoTarget };
        Controller = new GameObject("Media Controller").AddComponent<TController>();
        Controller.Wire(Player, Apply, PhotoTarget, VideoTarget, PhotoMaterial, VideoMaterial, Sphere);
        Controller.OnMediaPlayedSuccess += () => { Successes++; Timeline.Add("success"); };
        // Subscribed after the controller, so the timeline shows each event once the controller has handled it.
        Player.Events += (_, type, code) => Timeline.Add(code == VideoErrorCode.None ? type.ToString() : $"{type} {code}");
    }

    public Engine Engine { get; }
    public HeadlessRunner Runner { get; }
    public VideoPlayer Player { get; }
    public ApplyToMaterial Apply { get; }
    public Material OutputMaterial { get; }
    public MeshRenderer Sphere { get; }
    public RenderTexture PhotoTarget { get; }
    public RenderTexture VideoTarget { get; }
    public Material PhotoMaterial { get; }
    public Material VideoMaterial { get; }
    public TController Controller { get; }
    public int Successes { get; private set; }
    public List<string> Timeline { get; } = new();

    public string StreamingAssets => Path.Combine(_content, "StreamingAssets");

    /// <summary>Copies a sample medium into the streaming-assets folder under <paramref name="name"/>.</summary>
    public void Package(string sample, string name) => File.Copy(SampleMedia.File(sample), Path.Combine(StreamingAssets, name), true);

    public bool WaitUntil(Func<bool> condition) => Runner.RunUntil(condition, int.MaxValue, Patience);

    /// <summary>Runs frames for a while of real time (so that a late, unwanted event would show).</summary>
    public void Settle(double seconds = 1) => Runner.RunUntil(() => false, int.MaxValue, TimeSpan.FromSeconds(seconds));

    public IEnumerable<string> Opened => Engine.Log.Memory.Messages.Where(m => m.StartsWith("Video: opening ", StringComparison.Ordinal));

    public string Trace => string.Join(" | ", Timeline) + " || " + string.Join(" | ", Opened);

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}
