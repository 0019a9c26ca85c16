using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>What a media scene's tutorials are: the panel slideshow always, the landscape tutorial in the host-fed viewer.</summary>
public sealed class ViewerTutorialSet
{
    public required TutorialSlideshow Slideshow;
    public required Button HelpButton;
    public LandscapeTutorial? Landscape;
    public Button? RestartButton;
    public required TutorialHold Hold;
}

/// <summary>
/// Builds the viewer's tutorials over its screen: a canvas above the panels with one layer per tutorial, the
/// help button (panel slideshow) and, where the landscape tutorial is, the button that shows it again.
/// Esc ends a showing tutorial before it would leave the scene.
/// </summary>
public static class ViewerTutorials
{
    public const int SortingOrder = 40;
    const string HelpWord = "說明", RestartWord = "教學";

    public static ViewerTutorialSet Attach(PanoramaNewMgr mgr, ViewerWorld world, ViewerScreen screen, bool landscapeTutorial)
    {
        var canvas = UIFactory.CreateCanvas("Viewer Tutorials", new Vector2(1280, 720), 0.5f, SortingOrder);
        var panel = screen.Landscape;
        var slideshow = PanelSlideshow.Build(canvas.Transform, panel, screen);
        var help = CornerButton("Help", panel.Transform, "？", HelpWord, new Vector2(60, -56));
        help.OnClick.AddListener(() => slideshow.StartFadeSlide(true));

        var follow = new List<(Graphic, RectTransform, Vector2)>();
        LandscapeTutorial? landscape = null;
        Button? restart = null;
        if (landscapeTutorial)
        {
            landscape = LandscapeTutorialBuilder.Build(canvas.Transform, panel, screen, world, follow);
            restart = CornerButton("Restart Tutorial", panel.Transform, "▶", RestartWord, new Vector2(160, -56));
            var l = landscape;
            restart.OnClick.AddListener(l.StartTutorial);
        }

        var hold = canvas.GameObject.AddComponent<TutorialHold>();
        hold.Slideshow = slideshow;
        hold.Landscape = landscape;
        hold.Panel = panel;
        hold.Mgr = mgr;
        hold.Cam = world.Cam;
        hold.Keys = mgr.GameObject.GetComponent<ViewerKeys>();
        hold.Follow = follow;
        // the screen's canvas is older than the manager, so this rule is asked before the viewer's own
        screen.Canvas.GameObject.AddComponent<Host.BackRule>().OnBack = hold.EndShowing;
        return new ViewerTutorialSet { Slideshow = slideshow, HelpButton = help, Landscape = landscape, RestartButton = restart, Hold = hold };
    }

    /// <summary>A round button in the panel's top-left corner with its word under it.</summary>
    static Button CornerButton(string name, Transform panel, string glyph, string word, Vector2 pos)
    {
        var back = UIFactory.CreateImage(name, panel, pos, new Vector2(76, 76), new Color(1, 1, 1, 0.08f), new Vector2(0, 1));
        back.Sprite = UISprites.Circle();
        var icon = UIFactory.CreateText("Icon", back.Transform, glyph, 40, Color.White);
        icon.RaycastTarget = false;
        var label = UIFactory.CreateText("Label", back.Transform, word, 20, new Color(1, 1, 1, 0.85f));
        label.RectTransform.AnchorMin = new Vector2(0, 0);
        label.RectTransform.AnchorMax = new Vector2(1, 0);
        label.RectTransform.SizeDelta = new Vector2(40, 30);
        label.RectTransform.AnchoredPosition = new Vector2(0, -20);
        label.RaycastTarget = false;
        return back.GameObject.AddComponent<Button>();
    }
}
