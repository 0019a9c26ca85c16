using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Orvane.App.Scenes.EffectsDemo;
using Orvane.App.Scenes.RenderDemo;
using Velto;
using Velto.UI;

namespace Orvane.App.Scenes;

/// <summary>
/// "effects-demo": the rendering effects at work over a generated panorama — 10,000 labels culled on the GPU
/// (or the CPU), the glow, a banner drawn by a custom UI shader that the material helper feeds, the sphere's
/// shader swapped with N and markers given one shader by <see cref="ChangeAllShader"/>.
/// </summary>
public static class EffectsDemoScene
{
    public const string Name = "effects-demo";
    public const int BuildIndex = 23;
    public const int LabelCount = 10_000;

    public static void Build(Scene scene, AppSession session)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 70;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        Effects.BloomCamera.Mark(cam);
        camGo.AddComponent<PanoramaLook>().Camera = cam;

        var sphere = new GameObject("Panorama Sphere");
        sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(50, 96, 48);
        var sky = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "panorama", MainTexture = RenderDemoScene.GeneratedPanorama(2048, 1024) };
        sphere.AddComponent<MeshRenderer>().SharedMaterial = sky;
        var swap = sphere.AddComponent<ShaderSwapping>();
        swap._targetMat = sky;
        swap._originShader = sky.Shader;
        swap._arrShader = [sky.Shader, .. DemoShaders.PanoramaLooks()];

        Markers();

        var layer = PanoramaLabelLayer.Build(cam, DemoLabels(LabelCount, session.Options.Seed ?? 22), Viewer.ViewerLabels.Kernel(), session.Options.CpuCulling, fontSize: 13, plates: false);
        var canvas = UIFactory.CreateCanvas("Effects HUD", new Vector2(1280, 720), 0.5f, 5);
        ShaderBanner.Build(canvas.Transform);
        EffectsHud.Build(canvas.Transform, layer);
        Host.KeyHelp.Add(Keys, shownAtStart: false, tab: true);
    }

    public static readonly (string Keys, string What)[] Keys =
    [
        ("左鍵拖曳", "轉動視角"),
        ("L", "顯示／隱藏 10,000 個標籤"),
        ("C", "GPU／CPU 剔除切換"),
        ("B", "光暈開關"),
        ("N", "全景換下一個著色器"),
        ("M", "橫幅換下一組顏色"),
        ("Esc", "回到首頁"),
    ];

    /// <summary>Labels all round the view, most of them outside it at any time; numbered so each can be found.</summary>
    public static List<PanoramaLabel> DemoLabels(int count, int seed)
    {
        var random = new System.Random(seed);
        var labels = new List<PanoramaLabel>(count);
        for (int i = 0; i < count; i++)
        {
            // evenly over the sphere (uniform in the sine of the pitch)
            float yaw = random.NextSingle() * MathF.Tau, pitch = MathF.Asin(random.NextSingle() * 2 - 1);
            var d = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            labels.Add(new PanoramaLabel($"{i + 1:00000}", d, Highlight: i % 7 == 0));
        }
        return labels;
    }

    /// <summary>Balloon markers on the ground ring, drawn in three colours; <see cref="ChangeAllShader"/> makes them one shader.</summary>
    static void Markers()
    {
        var group = new GameObject("Markers");
        var colors = new[] { new Color(1, 0.4f, 0.3f), new Color(0.3f, 0.8f, 1), new Color(1, 0.85f, 0.3f) };
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var m = new GameObject($"Marker {i}");
            m.Transform.SetParent(group.Transform, false);
            m.Transform.Position = new Vector3(8 * MathF.Sin(a), -2.5f, 8 * MathF.Cos(a));
            m.Transform.LocalScale = new Vector3(0.6f);
            m.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cube(1);
            m.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { Color = colors[i % 3] };
        }
        group.AddComponent<ChangeAllShader>()._targetShader = Shader.Find(BuiltinShaders.UnlitColor);
    }
}
