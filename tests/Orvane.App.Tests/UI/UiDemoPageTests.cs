/*
 * Exercises the UI demo page in two ways. The headless test feeds pointer events into a stepped
 * engine and reads the resulting text and scroll position from the components. The screenshot test
 * runs the whole program for a few frames, decodes the PNG it leaves and samples pixels at fixed
 * spots. Both depend on the 1280×720 size, since their coordinates are absolute screen positions
 * with y running upwards.
 */
using System.Numerics;
using Orvane.App.Scenes;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.UI;

[Collection("Window")]
public class UiDemoPageTests
{
    const int W = 1280, H = 720;

    /// <summary>
    /// Frames run before the pointer source is set, because the event system it is attached to
    /// comes with the loaded scene. The caller disposes the engine.
    /// </summary>
    static (Engine engine, HeadlessRunner runner, ManualPointerSource pointers) Open()
    {
        var engine = Engine.Create(EngineOptions.ForTests());
        UIScreen.SizeOverride = new Vector2(W, H);
        engine.Scenes.Register(UiDemoScene.BuildIndex, UiDemoScene.Name, UiDemoScene.Build);
        engine.Scenes.LoadScene(UiDemoScene.Name);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        var pointers = new ManualPointerSource();
        EventSystem.Current!.PointerSource = pointers;
        return (engine, runner, pointers);
    }

    /// <summary>
    /// Throws with the object's name when the object or the component is missing, so a renamed part
    /// fails with a readable message and not a null reference.
    /// </summary>
    static T Find<T>(string name) where T : Component =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    [Fact]
    public void Demo_page_reacts_to_taps_and_drags_headless()
    {
        var (engine, runner, pointers) = Open();
        using var _ = engine;
        var status = Find<Text>("Status");
        // button A sits at (110, 580) on a 1280×720 screen
        pointers.Press(0, new Vector2(110, 580)); runner.RunFrames(1);
        pointers.Release(0); runner.RunFrames(1);
        Assert.Equal("按鈕 A 點擊 1 次", status.Value);

        var content = Find<ScrollRect>("Card List").Content!;
        float before = content.AnchoredPosition.Y;
        pointers.Press(0, new Vector2(640, 200)); runner.RunFrames(1);
        // Six moves of 50 pixels, one per frame, carry the pointer from y 200 to 500. The list has
        // to follow for more than 200 of those 300 pixels.
        for (int i = 1; i <= 6; i++) { pointers.Move(0, new Vector2(640, 200 + i * 50)); runner.RunFrames(1); }
        pointers.Release(0); runner.RunFrames(1);
        Assert.True(content.AnchoredPosition.Y > before + 200, $"list moved {content.AnchoredPosition.Y - before}");
        Assert.Equal(50, content.Transform.ChildCount);
    }

    [WindowFact]
    public void Demo_page_screenshot_shows_its_parts_at_known_places()
    {
        // The data folder is unique to the run and deleted afterwards, even on failure; the
        // screenshot sits outside it, under a fixed name, so it can still be read below and looked
        // at later.
        var dir = Directory.CreateTempSubdirectory("orvane-ui-demo-").FullName;
        var png = Path.Combine(Path.GetTempPath(), "orvane-ui-demo.png");
        try
        {
            var options = new AppOptions { Scene = UiDemoScene.Name, Frames = 5, Screenshot = png, Window = new WindowSize(W, H), DataDir = dir };
            Assert.Equal(0, Program.Run(options));
        }
        finally { Directory.Delete(dir, true); }
        var image = ImageCodec.Decode(File.ReadAllBytes(png));
        Assert.Equal((W, H), (image.Width, image.Height));
        var px = image.Rgba;

        // rows run bottom-up, as the layout's y does
        (int r, int g, int b) At(int x, int y) { int i = (y * W + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
        // Compares channel by channel: with the default tolerance of 12, a background red of 31
        // accepts 19 to 43.
        static bool Near((int r, int g, int b) a, (int r, int g, int b) e, int d = 12) =>
            Math.Abs(a.r - e.r) <= d && Math.Abs(a.g - e.g) <= d && Math.Abs(a.b - e.b) <= d;
        var background = (31, 36, 51);
        Assert.True(Near(At(640, 645), background), $"background {At(640, 645)}");
        Assert.True(Near(At(40, 600), (237, 237, 242)), $"button {At(40, 600)}");
        Assert.True(Near(At(1000, 590), (77, 230, 128)), $"ring filled quarter {At(1000, 590)}");
        // The two ring samples share a height and lie on opposite sides of its centre at x 950, so
        // a fully filled ring fails here.
        Assert.False(Near(At(900, 590), (77, 230, 128)), "ring's open quarter");
        Assert.True(Near(At(950, 500), background), $"ring's hollow centre {At(950, 500)}");
        Assert.True(Near(At(1150, 540), (255, 118, 54), 16), $"hole shows the stripe {At(1150, 540)}");
        Assert.True(At(1058, 612).r < 20, $"fog around the hole {At(1058, 612)}");
        Assert.True(Near(At(790, 560), (56, 69, 97)), $"first card {At(790, 560)}");
        Assert.True(Near(At(640, 30), background), $"below the list {At(640, 30)}");
        var onRoute = At(1060, 175);
        Assert.True(onRoute.b > 200 && onRoute.r < 80, $"route {onRoute}");
        int white = 0;
        // Counts bright pixels in a 110×70 block where the first card's name is drawn. A count
        // over 100 shows text is there without tying the test to exact glyph shapes.
        for (int y = 530; y < 600; y++) for (int x = 590; x < 700; x++) if (At(x, y) is ( > 200, > 200, > 200)) white++;
        Assert.True(white > 100, $"first card's name drawn ({white} white pixels)");
    }
}
