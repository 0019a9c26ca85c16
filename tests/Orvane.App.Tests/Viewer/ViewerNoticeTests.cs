/*
 * Checks the notice the viewer lays over the screen when there is nothing to show, and that it
 * stays away when there is. The first class enters the single-medium page with and without a
 * choice from the menu, and also checks the turning limits of a half sphere. The second class
 * breaks a tour's first picture or empties its graph and reads the notice's texts and buttons. The
 * notice is found by its canvas name, so its absence is tested as a null from GameObject.Find.
 */
using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

public class ViewerNoticeTests : ViewerAppTest
{
    [Fact]
    public void The_single_media_page_opened_without_a_choice_says_what_to_do_and_leads_back_to_the_menu()
    {
        // The page is opened directly, so no card has set a medium for it to show.
        Start(new AppOptions { Scene = ViewerScenes.SingleName });
        Runner.RunFrames(3);
        Assert.Equal(ViewerScenes.SingleName, Engine.Scenes.ActiveScene.Name);
        var notice = GameObject.Find(ViewerNotice.CanvasName);
        Assert.NotNull(notice);
        var texts = notice!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains(texts, t => t.Contains("選單"));
        // Single also proves that the way back is the only button on this notice.
        var back = notice.GetComponentsInChildren<Button>().Single();
        back.OnClick.Invoke();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.MenuName));
    }

    [Fact]
    public void A_half_sphere_chosen_on_the_menu_turns_only_over_its_half()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        VeltoObject.FindObjectsOfType<global::ScenePageButton>().Single(p => p.View == 0.5f).Click();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.SingleName && Mgr is { IsSceneLocked: false }));
        var cam = Mgr!._camControll!;
        // A view of 0.5 is half of the 360 degrees round the viewer.
        Assert.Equal(180, cam.View.HeadingSpan);
        // A drag far wider than the screen, so that the limit and not the length of the drag
        // decides where the view stops.
        cam.TurnByDrag(new System.Numerics.Vector2(20000, 0));
        // The half sphere reaches 90 degrees to each side, and half the view's width is taken off
        // so that its edge does not pass the picture's edge: with a half width of 40, yaw stops at
        // 50. The 0.01 allows for rounding.
        Assert.True(cam.View.Yaw <= 90 - cam.View.HalfViewWidth + 0.01f, $"yaw {cam.View.Yaw}");
    }

    [Fact]
    public void A_chosen_medium_shows_no_notice()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        VeltoObject.FindObjectsOfType<global::ScenePageButton>().First().Click();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.SingleName && Mgr is { IsSceneLocked: false }));
        // Null means something only after the scene has unlocked; before that, a notice might
        // still be to come.
        Assert.Null(GameObject.Find(ViewerNotice.CanvasName));
    }
}

public class ViewerTroubleTests : ViewerAppTest
{
    // Scene 0's picture is missing or not a picture; scenes 1 and 2 are fine.
    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    public void A_medium_that_cannot_be_opened_says_so_with_a_retry_and_the_way_on(string fault)
    {
        string dir = Path.Combine(Engine.Application.DataPath, "tour");
        var json = MakeTour(dir, ThreeScenes);
        // The fault is made after MakeTour has written its pictures and before Start, so the first
        // load already meets it.
        if (fault == "missing") File.Delete(Path.Combine(dir, "scene-0.png"));
        else File.WriteAllText(Path.Combine(dir, "scene-0.png"), "not a picture");
        Start(new AppOptions { Scene = "1", Json = json });
        Assert.True(RunUntil(() => GameObject.Find(ViewerNotice.CanvasName) is not null));
        var notice = GameObject.Find(ViewerNotice.CanvasName)!;
        var texts = notice.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains(ViewerTrouble.FailedTitle, texts);
        // The text must name the file that failed and mention the other scenes, which are still
        // open to the viewer.
        Assert.Contains(texts, t => t.Contains("scene-0.png") && t.Contains("其他場景"));
        var buttons = notice.GetComponentsInChildren<Button>();
        Assert.Equal(["重試", "關閉", "返回"], buttons.Select(b => b.GetComponentInChildren<Text>()!.Value));
        // The scene's cross points stand, so scenes 1 and 2 stay reachable.
        Assert.False(Mgr!.IsSceneLocked);
        // Both connections of scene 0 keep their points although its own picture failed.
        Assert.Equal(2, Mgr.ScenePoints.Count(p => p.GameObject.ActiveSelf));

        // Once the picture is there, the retry shows it and the notice goes.
        var (rgba, w, h) = PanoramaPainter.Paint(256, 128, 0, true);
        // The picture is written to the same path, as the retry loads the document's unchanged
        // node again.
        File.WriteAllBytes(Path.Combine(dir, "scene-0.png"), ImageCodec.EncodePng(rgba, w, h));
        buttons.Single(b => b.GameObject.Name == "重試").OnClick.Invoke();
        Assert.True(RunUntil(() => GameObject.Find(ViewerNotice.CanvasName) is null && Mgr is { IsSceneLocked: false }));
    }

    [Fact]
    public void An_empty_graph_says_so_on_screen()
    {
        var json = MakeTour(Path.Combine(Engine.Application.DataPath, "tour"), ThreeScenes);
        Start(new AppOptions { Scene = "1", Json = json });
        Assert.True(RunUntil(() => Mgr is { Data.Length: 3, IsSceneLocked: false }));
        // The empty graph goes straight to the manager after a good tour has loaded, so the points
        // of that tour are there to be cleared.
        Mgr!.SetPanoramaMgrData(new Brisvale.PanoramicMapping.PanoramaMgrData { Data = [], Textures = new() });
        Runner.RunFrames(1);
        var notice = GameObject.Find(ViewerNotice.CanvasName);
        Assert.NotNull(notice);
        Assert.Contains(ViewerTrouble.EmptyTitle, notice!.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.DoesNotContain(Mgr.ScenePoints, p => p.GameObject.ActiveSelf);
    }
}
