/*
 * Drives the menu scene on the headless engine of ViewerAppTest and checks what its cards show and
 * where pressing them leads. Each test starts on the menu, picks a button by name, text or the
 * View of its ScenePageButton, invokes it and runs frames until the active scene changes. The
 * choice a card makes lives in SelectPage.Instance, which the last test reads before and after a
 * return to the menu.
 */
using System.Text.RegularExpressions;
using Orvane.App.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Viewer;

public sealed class PanoramaMenuTests : ViewerAppTest
{
    /// <summary>
    /// Searched afresh at each read, so keep the result in a local when the same cards are meant.
    /// </summary>
    GameObject[] Cards => VeltoObject.FindObjectsOfType<Button>().Where(b => b.GameObject.Name.StartsWith("Card ")).Select(b => b.GameObject).ToArray();

    static string Text(GameObject card, string part) => card.Transform.Find(part)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Every_card_has_a_picture_a_chinese_name_and_a_line_and_the_page_a_way_back()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        var cards = Cards;
        Assert.True(cards.Length >= 4);
        foreach (var card in cards)
        {
            Assert.Matches(new Regex(@"\p{IsCJKUnifiedIdeographs}"), Text(card, "Name"));
            Assert.DoesNotMatch(new Regex("Dellmar"), Text(card, "Name"));
            Assert.NotEmpty(Text(card, "Line"));
            Assert.NotNull(card.Transform.Find("Picture")!.GetComponent<Image>()!.Sprite);
        }
        // The single 360° photo is another place than the tour's first scene.
        var photo = VeltoObject.FindObjectsOfType<global::ScenePageButton>().First(p => p.View == 1).VideoKey;
        var tour = JsonRecord.FromJson<Brisvale.Testing.JsonDataFor360Plus>(SampleTour.Document(Engine))!;
        Assert.NotEqual(tour.MediaNodes[0].MediaURL, photo);
        GameObject.Find("Back")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == Orvane.App.Scenes.EntryScene.Name));
    }

    [Fact]
    public void The_qr_scanner_has_a_card_that_opens_it()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        var qr = Cards.Single(c => Text(c, "Name") == "QR 掃描");
        qr.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == PanoramaMenuPage.QrScannerScene));
    }

    [Fact]
    public void Back_on_the_menu_after_the_180_photo_the_next_choice_gets_the_full_sphere()
    {
        Start(new AppOptions { Scene = ViewerScenes.MenuName });
        VeltoObject.FindObjectsOfType<global::ScenePageButton>().First(p => p.View == 0.5f).GetComponent<Button>()!.OnClick.Invoke();
        // Leaving the menu is enough to wait for, because the choice is read from
        // SelectPage.Instance and not from the page that opens.
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name != ViewerScenes.MenuName));
        Assert.Equal(0.5f, global::SelectPage.Instance!.viewRange);
        Engine.Scenes.LoadScene(ViewerScenes.MenuName);
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == ViewerScenes.MenuName));
        // Coming back must reset the range from 0.5 to 1 and drop the key, or the next full
        // panorama would be shown over half a sphere.
        Assert.Equal((1f, (string?)null), (global::SelectPage.Instance!.viewRange, global::SelectPage.Instance.VideoKey));
    }
}
