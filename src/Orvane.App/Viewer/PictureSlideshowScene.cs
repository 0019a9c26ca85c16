using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// The viewer's picture guide, reached from the menu page: the tutorial pages one after another in portrait
/// (<see cref="Slideshow"/>), then a choice of seeing them again or going back to the menu (Esc does that too).
/// </summary>
public static class PictureSlideshowScene
{
    public const int BuildIndex = 15;
    public const string Name = "PanoramaGuide";
    public const string EntryLabel = "導覽使用教學";
    public const int PageCount = 4;
    static readonly Vector2 Reference = new(720, 1280);

    public static void Build()
    {
        var canvas = UIFactory.CreateCanvas("Picture Guide", Reference, 0.5f);
        var root = canvas.Transform;
        UIFactory.CreateStretchedRect("Background", root).GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.12f, 0.22f);

        var go = new GameObject("Slideshow");
        go.SetActive(false);
        var show = go.AddComponent<Slideshow>();
        show._fadeTime = 0.4f;
        for (int i = 1; i <= PageCount; i++)
        {
            var page = UIFactory.CreateStretchedRect($"Page {i}", root).GameObject.AddComponent<Image>();
            page.Sprite = Resources.Load<Sprite>($"Tutorial/Pages/{i}");
            page.PreserveAspect = true;
            page.RaycastTarget = false;
            page.GameObject.SetActive(false);
            show._listTutorialSlides.Add(page);
        }
        show._nextSlideBtn = UIFactory.CreateButton("Next Page", root, "下一張", new Vector2(140, 150), new Vector2(240, 80), show.NextSlide, new Vector2(0.5f, 0));
        show._endSlideBtn = UIFactory.CreateButton("End Guide", root, "結束", new Vector2(-140, 150), new Vector2(240, 80), show.EndSlide, new Vector2(0.5f, 0));
        show._nextSlideBtn.GameObject.AddComponent<TemporaryDisableBtn>();
        show._nextSlideBtn.GameObject.SetActive(false);
        show._endSlideBtn.GameObject.SetActive(false);

        // after the last page (or 結束): see the pages again, or back to the menu
        var done = UIFactory.CreateStretchedRect("Finished", root).GameObject;
        var title = UIFactory.CreateText("Finished Title", done.Transform, "看完了！", 56, Color.White);
        title.RectTransform.AnchoredPosition = new Vector2(0, 160);
        UIFactory.CreateButton("Again", done.Transform, "再看一次", new Vector2(0, 0), new Vector2(320, 90), () => { done.SetActive(false); show.StartSlideshow(); });
        UIFactory.CreateButton("Back", done.Transform, "回選單", new Vector2(0, -130), new Vector2(320, 90), () => BackToMenu(show));
        done.SetActive(false);
        var finished = go.AddComponent<SlideshowFinished>();
        finished.Show = show;
        finished.Panel = done;

        go.SetActive(true);
        go.AddComponent<Host.BackRule>().OnBack = () => { BackToMenu(show); return true; };
        show.StartSlideshow();
    }

    /// <summary>
    /// The menu is a landscape page: the show lets go of portrait (its leaving turns automatic rotation back on,
    /// which would follow the portrait window), then landscape is pinned for the menu.
    /// </summary>
    static void BackToMenu(Slideshow show)
    {
        show.Enabled = false;
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.LandscapeLeft);
        SceneManager.LoadScene(ViewerScenes.MenuIndex);
    }
}

/// <summary>Offers the finished panel once the slideshow has run out of pages or was ended (both its buttons gone).</summary>
public sealed class SlideshowFinished : Behaviour
{
    public Slideshow? Show;
    public GameObject? Panel;
    bool _seenButtons;

    protected override void Update()
    {
        if (Show is null || Panel is null) return;
        bool buttons = Show._nextSlideBtn is { GameObject.ActiveSelf: true } || Show._endSlideBtn is { GameObject.ActiveSelf: true };
        if (buttons) { _seenButtons = true; return; }
        bool pagesGone = Show._listTutorialSlides.TrueForAll(p => !p.GameObject.ActiveSelf);
        if (_seenButtons && pagesGone && !Panel.ActiveSelf) { Panel.SetActive(true); _seenButtons = false; }
    }
}
