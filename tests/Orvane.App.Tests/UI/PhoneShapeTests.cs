using System.Numerics;
using Orvane.App.Host;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.UI;

public class PhoneShapeTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    public PhoneShapeTests() => _runner = new HeadlessRunner(_engine);
    public void Dispose() => _engine.Dispose();

    [Theory]
    // portrait: the notch along the top, the home bar along the bottom (80 of 2340 pixels)
    [InlineData("notch", 1080, 2340, 0, 80, 1080, 2155)]
    // landscape (turned left): the notch along the left and right, the home bar along the bottom
    [InlineData("notch", 2340, 1080, 105, 80, 2130, 1000)]
    [InlineData("none", 1280, 720, 0, 0, 1280, 720)]
    public void The_safe_area_leaves_out_the_notch_and_the_home_bar(string shape, int w, int h, float x, float y, float sw, float sh)
    {
        var safe = PhoneShape.Find(shape)!.SafeArea(w, h);
        Assert.Equal(x, safe.X, 0.5f);
        Assert.Equal(y, safe.Y, 0.5f);
        Assert.Equal(sw, safe.Width, 0.5f);
        Assert.Equal(sh, safe.Height, 0.5f);
    }

    [Fact]
    public void A_scene_s_screen_content_moves_into_an_inset_frame_and_its_backdrop_stays_full_screen()
    {
        Screen.SetResolution(1080, 2340);
        Screen.SafeArea = PhoneShape.Notch.SafeArea(1080, 2340);
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1080, 2340), 1);
        var back = UIFactory.CreateStretchedRect("Background", canvas.Transform);
        var bar = UIFactory.CreateStretchedRect("TopBar", canvas.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -220), Vector2.Zero);
        SafeAreaFrames.Apply(_engine.Scenes.ActiveScene);
        SafeAreaFrames.Apply(_engine.Scenes.ActiveScene);
        _runner.RunFrames(1);
        var frame = canvas.Transform.Find(SafeAreaFrames.FrameName)!;
        Assert.Equal(1, canvas.Transform.Count(c => c.GameObject.Name == SafeAreaFrames.FrameName));
        Assert.Same(frame, bar.Transform.Parent);
        Assert.Same(canvas.Transform, back.Transform.Parent);
        var rt = frame.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(80, rt.OffsetMin.Y, 0.5f);
        Assert.Equal(-105, rt.OffsetMax.Y, 0.5f);
        // the bar keeps its own layout, now under the notch's edge rather than the screen's
        Assert.Equal(new Vector2(0, -220), bar.OffsetMin);

        // a screen made later (once the backend answered) and a panel added later both go in a frame too
        var late = UIFactory.CreateCanvas("Later", new Vector2(1080, 2340), 1);
        var sheet = UIFactory.CreateStretchedRect("Sheet", late.Transform);
        var toast = UIFactory.CreateStretchedRect("Toast", canvas.Transform);
        SafeAreaFrames.AdoptNewChildren(_engine.Scenes.ActiveScene);
        Assert.Equal(SafeAreaFrames.FrameName, sheet.Transform.Parent!.GameObject.Name);
        Assert.Same(frame, toast.Transform.Parent);
    }
}
