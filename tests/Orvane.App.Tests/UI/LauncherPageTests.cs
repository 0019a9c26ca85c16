using System.Numerics;
using Orvane.App.Scenes;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.UI;

[Collection("Window")]
public class LauncherPageTests
{
    [Fact]
    public void Launcher_buttons_open_registered_scenes_and_grey_out_missing_ones()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        UIScreen.SizeOverride = new Vector2(1280, 720);
        var session = new AppSession(new AppOptions { Headless = true }, engine);
        engine.Scenes.Register(0, EntryScene.Name, s => EntryScene.Build(s, session));
        engine.Scenes.Register(UiDemoScene.BuildIndex, UiDemoScene.Name, UiDemoScene.Build);
        engine.Scenes.LoadScene(0);
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        var pointers = new ManualPointerSource();
        EventSystem.Current!.PointerSource = pointers;

        var hunt = GameObject.Find("Open 熱氣球尋寶")!.GetComponent<Button>()!;
        Assert.False(hunt.Interactable);
        // the fourth button (UI demo) sits 150 − 3 × 90 below the centre
        var at = new Vector2(640, 360 + 150 - 3 * 90);
        pointers.Press(0, at); runner.RunFrames(1);
        pointers.Release(0); runner.RunFrames(2);
        Assert.Equal(UiDemoScene.Name, engine.Scenes.ActiveScene.Name);
    }
}
