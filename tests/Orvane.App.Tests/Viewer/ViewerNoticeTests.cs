using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

public class ViewerNoticeTests : ViewerAppTest
{
    [Fact]
    public void The_single_media_page_opened_without_a_choice_says_what_to_do_and_leads_back_to_the_menu()
    {
        Start(new AppOptions { Scene = ViewerScenes.SingleName });
        Runner.RunFrames(3);
        Assert.Equal(ViewerScenes.SingleName, Engine.Scenes.ActiveScene.Name);
        var notice = GameObject.Find(ViewerNotice.CanvasName);
        Assert.NotNull(notice);
        var texts = notice!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains(texts, t => t.Contains("選單"));
        var back = notice.GetComponentsInChildren<Button>().Single();
        back.OnClick.Invoke();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.MenuName));
    }

    [Fact]
    public void A_chosen_medium_shows_no_notice()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        VeltoObject.FindObjectsOfType<global::ScenePageButton>().First().Click();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.SingleName && Mgr is { IsSceneLocked: false }));
        Assert.Null(GameObject.Find(ViewerNotice.CanvasName));
    }
}
