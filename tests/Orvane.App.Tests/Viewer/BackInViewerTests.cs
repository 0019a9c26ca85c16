/*
 * Drives the back key through real viewer scenes, from a page opened off the menu and from the VR
 * split view. The back key is installed after Start, and RunUntil steps the app until a scene
 * change or media load has taken effect.
 */
using Brisvale.Testing;
using Orvane.App.Host;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Tests.Viewer;

/// <summary>Esc, the phone's back button, through the installed back key in the app's own media scenes.</summary>
public class BackInViewerTests : ViewerAppTest
{
    void Back()
    {
        var injector = InputInjector.Of(Engine);
        injector.PressKey(KeyCode.Escape);
        injector.ReleaseKey(KeyCode.Escape);
        Runner.RunFrames(4);
    }

    [Theory]
    [InlineData("360")]
    [InlineData("180")]
    [InlineData("tour")]
    public void A_page_opened_from_the_menu_goes_back_to_the_menu(string page)
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        BackKey.Install(Engine);
        // The tour starts from a button that targets the demo scene; the other pages are picked by
        // view value, 0.5 for "180" and 1 for "360".
        if (page == "tour") VeltoObject.FindObjectsOfType<JsonDemoBtn>().First(b => b._targetSceneIndex == ViewerScenes.DemoIndex).SwitchSceneAndStoreJson();
        else VeltoObject.FindObjectsOfType<ScenePageButton>().Single(b => b.View == (page == "180" ? 0.5f : 1f)).Click();
        // Waits for the scene lock to clear as well as for the menu to be left, so back is pressed
        // on a page that has finished opening.
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name != ViewerScenes.MenuName && Mgr is { IsSceneLocked: false }));
        Back();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.MenuName));
    }

    [Fact]
    public void In_the_vr_split_view_back_leaves_vr_and_stays_in_the_viewer()
    {
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json });
        BackKey.Install(Engine);
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
        Mgr!.IsVRMode = true;
        Back();
        Assert.Equal((ViewerScenes.HostFedName, false), (Engine.Scenes.ActiveScene.Name, Mgr!.IsVRMode));
        // VR is already off by now, so this second press leaves the viewer for Entry.
        Back();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == "Entry"));
    }
}
