using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Brisvale.UIControl;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// Keeps the viewer still behind a showing tutorial: the drawer held open (the highlights lie over its controls),
/// the desktop keys off, and for the panel slideshow the media paused and the camera input off until it ends.
/// </summary>
public sealed class TutorialHold : Behaviour
{
    public TutorialSlideshow? Slideshow;
    public LandscapeTutorial? Landscape;
    public KestrelMediaControlPanel? Panel;
    public PanoramaNewMgr? Mgr;
    public CamController? Cam;
    public ViewerKeys? Keys;
    /// <summary>Highlights laid again each frame over controls that move (the drawer's row, the corner's sparkles) while shown.</summary>
    public List<(Graphic Highlight, RectTransform Target, Vector2 Scale)> Follow = new();

    bool _slideshowWasShowing, _resumeAfterSlideshow;

    public bool AnyShowing => (Slideshow?.IsShowing ?? false) || (Landscape?.IsShowing ?? false);

    protected override void LateUpdate()
    {
        bool slideshow = Slideshow?.IsShowing ?? false;
        if (slideshow != _slideshowWasShowing) SlideshowTurned(slideshow);
        bool showing = AnyShowing;
        if (Keys is not null) Keys.Enabled = !showing;
        if (!showing) return;
        Panel?.HoldOpen();
        foreach (var (highlight, target, scale) in Follow)
            if (highlight.GameObject.ActiveInHierarchy) TutorialLayer.Highlight(highlight, target, scale);
    }

    void SlideshowTurned(bool on)
    {
        _slideshowWasShowing = on;
        if (on)
        {
            _resumeAfterSlideshow = Mgr?.IsPlaying ?? false;
            if (_resumeAfterSlideshow && Mgr is not null) Mgr.IsPlaying = false;
            Cam?.EnableCamMovementInput(false);
            return;
        }
        Cam?.EnableCamMovementInput(true);
        if (_resumeAfterSlideshow && Mgr is not null) Mgr.IsPlaying = true;
    }

    /// <summary>Esc: ends the tutorial on screen; false when none shows.</summary>
    public bool EndShowing()
    {
        if (Landscape is { IsShowing: true } l) { l.EndTutorial(); return true; }
        if (Slideshow is { IsShowing: true } s) { s.StartFadeSlide(false); return true; }
        return false;
    }
}
