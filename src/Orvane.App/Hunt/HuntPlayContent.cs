using System.Numerics;
using Velto;
using Velto.Flow;
using Velto.UI;
using Velto.XR;

namespace Orvane.App.Hunt;

/// <summary>
/// What makes the hunt playable: the screens over the map, the camera view with the catch, the
/// tutorial overlay and the stage flow that leads from one to the next.
/// </summary>
public static class HuntPlayContent
{
    public sealed record Parts(HuntScreens Screens, HuntCameraView View, StateMachine Flow, Teach Teach);

    public static Parts Build(GameManager gm, HuntChrome chrome)
    {
        var canvas = gm.uiCanvas!.RectTransform.Transform;
        var camera = Camera.Main!;
        camera.Transform.Position = Vector3.Zero; // the AR session's origin; the floor lies 4 below

        var templates = new GameObject("Templates", typeof(RectTransform));
        templates.Transform.SetParent(canvas, false);
        templates.SetActive(false);

        var screens = HuntScreens.Build(gm, canvas, templates.Transform);
        var view = HuntCameraView.Build(gm, canvas, camera);
        HuntMapChests.Build(gm, screens.ChestSheet);
        // the target card and the buttons lie over the map: a fitted route stays clear of them
        foreach (Transform over in screens.MapUi.Transform)
            if (over.GameObject.GetComponent<RectTransform>() is { } rect) gm.mapView?.covers.Add(rect);
        var art = new GameObject("CatalogueArt").AddComponent<HuntCatalogueArt>();
        art.gm = gm;
        art.models = view.Models;
        art.sheet = screens.BalloonSheet;
        var detail = HuntBalloonDetail.Build(gm, canvas, view.Models, screens.BalloonSheet, HuntArt.Badges());
        art.detail = detail.Models;
        var teach = Tutorial(gm, canvas);
        var flow = HuntStageFlow.Build(gm, screens, view, chrome);
        HuntBack.Install(gm, screens, flow, teach, detail.Close);

        // the busy indicator, tutorial and notices stay above every screen, the notices on top; the welcome
        // card covers the indicator, which would otherwise turn over the card's text
        foreach (var top in new[] { gm.loading?.GameObject, gm.StartButton?.Transform.Parent?.GameObject, teach.teachObj, gm.pointObj, gm.alert, gm.noNet, gm.noGps, gm.noCam })
            top?.Transform.SetAsLastSibling();
        // the points notice leaves the rest of the camera view usable (its own button still closes it)
        if (gm.pointObj?.GetComponent<Image>() is { } dim) dim.RaycastTarget = false;
        // the steps begin when the player leaves the start card, so the first one is not shown over it
        teach.GameObject.SetActive(false);
        gm.StartButton?.OnClick.AddListener(() => teach.GameObject.SetActive(true));
        return new Parts(screens, view, flow, teach);
    }

    static Teach Tutorial(GameManager gm, Transform canvas)
    {
        var overlay = UIFactory.CreateStretchedRect("Teach", canvas);
        UIFactory.AddImage(overlay, new Color(0, 0, 0, 0.86f)); // dark enough that the buttons below do not read through
        var page = UIFactory.CreateStretchedRect("Page", overlay.Transform, null, null, new Vector2(60, 200), new Vector2(-60, -200));
        var image = UIFactory.AddImage(page, Color.White);
        image.PreserveAspect = true;
        // on a band of its own under the page, not over whatever lies beneath the overlay
        var hint = UIFactory.CreateRect("Hint", overlay.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 100));
        UIFactory.AddImage(hint, HuntUi.Accent).RaycastTarget = false;
        UIFactory.CreateText("Text", hint.Transform, "點一下畫面繼續", 46, HuntUi.Paper).RaycastTarget = false;
        overlay.GameObject.SetActive(false);
        // the steps live apart from the overlay, which they show and hide
        var teach = new GameObject("TeachSteps").AddComponent<Teach>();
        teach.teachObj = overlay.GameObject;
        teach.image = image;
        var tap = overlay.GameObject.AddComponent<Button>();
        tap.OnClick.AddListener(teach.Next);
        gm.teach = teach;
        return teach;
    }
}
