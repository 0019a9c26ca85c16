using System.Numerics;
using Brisvale.PanoramicMapping;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Render;

public class PanoramaLabelLayerTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly Camera _view;

    public PanoramaLabelLayerTests()
    {
        _runner = new HeadlessRunner(_engine);
        Screen.SetSizeFromHost(_engine, 1280, 720);
        UIScreen.SizeOverride = new Vector2(1280, 720);
        _view = new GameObject("view").AddComponent<Camera>();
        _view.FieldOfView = 70;
    }

    public void Dispose()
    {
        UIScreen.SizeOverride = null;
        _engine.Dispose();
    }

    /// <summary>Frames as a window runs them: the canvases are laid out for each draw.</summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++) { _runner.RunFrames(1); Canvas.ForceUpdateCanvases(); }
    }

    static float Yaw(float degrees) => degrees * MathF.PI / 180;
    static Vector3 At(float yawDegrees) => new(MathF.Sin(Yaw(yawDegrees)), 0, MathF.Cos(Yaw(yawDegrees)));

    /// <summary>Ahead, a little right, behind and to the side: after the first results only those in view show, and a turn changes which.</summary>
    [Fact]
    public void On_the_cpu_path_the_labels_in_view_show_and_follow_the_turn()
    {
        var layer = PanoramaLabelLayer.Build(_view, [new("ahead", At(0)), new("right", At(20)), new("behind", At(180)), new("side", At(90))], kernel: null, cpuCulling: true);
        Frames(8);
        var alpha = layer.labels.Select(l => l.Box.GetComponent<CanvasGroup>()!.Alpha).ToArray();
        Assert.Equal([1f, 1f, 0f, 0f], alpha);
        _view.Transform.EulerAngles = new Vector3(0, 90, 0);
        Frames(6);
        alpha = layer.labels.Select(l => l.Box.GetComponent<CanvasGroup>()!.Alpha).ToArray();
        Assert.Equal([0f, 0f, 0f, 1f], alpha);
    }
}
