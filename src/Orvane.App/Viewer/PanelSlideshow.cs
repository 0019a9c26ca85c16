/*
 * Builds the control panel's tutorial in code and returns its TutorialSlideshow component. One
 * layer is created under the canvas; the component goes on the layer's root and is handed its
 * timing, fog and cut-out shapes, captions, drag hint, the transforms of the real panel controls,
 * and two buttons. The object is activated and HideAllUI called only after those assignments, so a
 * newly added reference belongs before that point.
 */
using System.Numerics;
using Brisvale.Testing;
using Brisvale.UIControl;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>The panel's six-slide slideshow, laid over the landscape drawer's controls.</summary>
internal static class PanelSlideshow
{
    /// <summary>
    /// The panel's controls and the screen's effects must be built first, because their transforms
    /// are read once here. A panel control that is null simply leaves a null transform, while an
    /// empty SpecialEffects throws at index 0.
    /// </summary>
    public static TutorialSlideshow Build(Transform canvas, KestrelMediaControlPanel panel, ViewerScreen screen)
    {
        var (layer, root) = TutorialArt.Layer("Panel Slideshow", canvas);
        var t = root.Transform;
        var go = root.GameObject;
        var s = go.AddComponent<TutorialSlideshow>();
        s._tutorialCanvas = layer;
        s._slideCount = 6;
        s._fadeTime = 0.3f;
        s._arrFogCircleCutoff = [TutorialArt.Circle("Fog Circle 0", t), TutorialArt.Circle("Fog Circle 1", t), TutorialArt.Circle("Fog Circle 2", t)];
        s._circleCutoff = TutorialArt.Circle("Circle Cut-out", t);
        s._horizontalBarCutoff = TutorialArt.Bar("Horizontal Bar Cut-out", t);
        s._verticalBarCutoff = TutorialArt.Bar("Vertical Bar Cut-out", t);

        s._joystickMoveTxtImg = TutorialArt.Caption("joystick-move", t, new Vector2(520, 380));
        s._joystickToggleTxtImg = TutorialArt.Caption("joystick-toggle", t, new Vector2(520, 220));
        s._crossPointTxtImg = TutorialArt.Caption("cross-point", t, new Vector2(640, 230));
        s._spEffectsTxtImg = TutorialArt.Caption("sp-effects", t, new Vector2(900, 420));
        // Shares its position with the sp-effects caption, so the two would overlap if shown
        // together.
        s._spEffectsPhotoTxtImg = TutorialArt.Caption("sp-effects-photo", t, new Vector2(900, 420));
        s._progressBarTxtImg = TutorialArt.Caption("progress-bar", t, new Vector2(640, 300));
        s._playToggleTxtImg = TutorialArt.Caption("play-toggle", t, new Vector2(300, 300));
        s._resetTxtImg = TutorialArt.Caption("reset", t, new Vector2(740, 270));
        s._vrTxtImg = TutorialArt.Caption("vr", t, new Vector2(1000, 560));
        s._lockTxtImg = TutorialArt.Caption("lock", t, new Vector2(600, 240));
        s._pointShowTxtImg = TutorialArt.Caption("point-show", t, new Vector2(300, 400));
        s._homeTxtImg = TutorialArt.Caption("home", t, new Vector2(1030, 330));

        // the cross point shown in the picture rides with its caption
        var point = UIFactory.CreateImage("Cross Point Picture", s._crossPointTxtImg.Transform, new Vector2(0, 170), new Vector2(90, 90), Color.White);
        point.Sprite = ViewerIcons.CrossPoint;
        // Without this the picture could take pointer hits meant for what lies beneath it.
        point.RaycastTarget = false;
        s._crossPointTransform = point.RectTransform;

        var drag = UIFactory.CreateRect("Screen Drag Hint", t, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(220, 220));
        var cross = UIFactory.CreateStretchedRect("Dragging Cross", drag.Transform).GameObject.AddComponent<Image>();
        cross.Sprite = TutorialArt.Picture("dragging-cross");
        cross.RaycastTarget = false;
        var dragText = TutorialArt.Caption("drag-rotate", drag.Transform, Vector2.Zero);
        // Anchors the caption to the bottom centre of the 220-unit hint square; the next step
        // moves it 90 units down from there.
        dragText.RectTransform.AnchorMin = dragText.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        dragText.RectTransform.AnchoredPosition = new Vector2(0, -90);
        // The caption's own flag is on, so from here the parent hint alone decides whether it is
        // seen.
        dragText.GameObject.SetActive(true);
        drag.GameObject.SetActive(false);
        s._screenDragGroupTransform = drag;

        s._playToggleTransform = panel._playToggle?.RectTransform;
        s._progressBarTransform = panel._mediaProgressBar?.RectTransform;
        s._spEffectGroupTransform = screen.SpecialEffects[0].GetComponent<RectTransform>();
        // Found by object name under the joystick canvas; renaming that child yields null here
        // instead of a compile error.
        s._joystickTransform = panel._joyStickCanvas?.Transform.Find("Landscape Joystick")?.GameObject.GetComponent<RectTransform>();
        s._joystickToggleTransform = panel._joystickToggle?.RectTransform;
        s._resetBtnTransform = panel._resetCamBtn?.RectTransform;
        s._vrBtnTransform = panel._switchVRBtn?.RectTransform;
        s._lockToggleTransform = panel._crossEnableToggle?.RectTransform;
        s._pointShowToggleTransform = panel._crossPointVisibilityToggle?.RectTransform;
        s._homeBtnTransform = panel._homeBtn?.RectTransform;

        s._endSlideBtn = TutorialArt.Button("End Slideshow", "plain", "結束說明", t, new Vector2(-130, -60));
        s._nextSlideBtn = TutorialArt.Button("Next Slide", "next", "下一步", t, new Vector2(130, -60));
        go.SetActive(true);
        s.HideAllUI();
        return s;
    }
}
