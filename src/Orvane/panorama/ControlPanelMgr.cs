/*
 * Makes two differently laid out panels act as one: what a caller sets or updates here goes
 * through ForBoth to the landscape panel and then the portrait one. The setters and InitUIEvents
 * also run the base version, while the update methods leave the drawing to the inner panels.
 * ScreenChangeEvent decides which of the two is active, so both must be kept up to date even while
 * one is hidden.
 */
using Velto;
using Velto.UI;

namespace Brisvale.UIControl;

/// <summary>Holds a landscape and a portrait panel, forwards to both and shows the one that fits the screen.</summary>
public class ControlPanelMgr : PanoramaMediaControlPanel
{
    /// <summary>
    /// In the scene of this name, rotation changes the canvas scaling and leaves both panels'
    /// active state alone.
    /// </summary>
    public const string MatchSwitchingScene = "DellmarVideo2";

    public CanvasScaler? _canvasScaler;
    public PanoramaMediaControlPanel? _landscapePanel;
    public PanoramaMediaControlPanel? _portraitPanel;
    public Image? _vrMiddleLine;

    // The landscape panel first, then the portrait one; static calls, so the per-frame updates allocate nothing.
    private void ForBoth<T>(T arg, Action<PanoramaMediaControlPanel, T> call)
    {
        // Either panel may be unassigned; the other still gets the call.
        if (_landscapePanel is not null) call(_landscapePanel, arg);
        if (_portraitPanel is not null) call(_portraitPanel, arg);
    }

    public override void SetMovementControl(IMovementController controller)
    {
        base.SetMovementControl(controller);
        ForBoth(controller, static (p, a) => p.SetMovementControl(a));
    }

    public override void SetPanoramaMedia(IPanoramaMedia media)
    {
        base.SetPanoramaMedia(media);
        ForBoth(media, static (p, a) => p.SetPanoramaMedia(a));
    }

    public override void SetSceneLoader(ISceneLoader loader)
    {
        base.SetSceneLoader(loader);
        ForBoth(loader, static (p, a) => p.SetSceneLoader(a));
    }

    public override void SetCrossPointManager(ICrossPointManager manager)
    {
        base.SetCrossPointManager(manager);
        ForBoth(manager, static (p, a) => p.SetCrossPointManager(a));
    }

    public override void InitUIEvents()
    {
        ForBoth(0, static (p, _) => p.InitUIEvents());
        base.InitUIEvents();
    }

    public override void UpdateByControllerInfo(IMovementController controller)
    {
        ForBoth(controller, static (p, a) => p.UpdateByControllerInfo(a));
    }

    public override void UpdateByCrossPointsInfo(ICrossPointManager manager)
    {
        ForBoth(manager, static (p, a) => p.UpdateByCrossPointsInfo(a));
    }

    public override void UpdateByMediaInfo(IPanoramaMedia media)
    {
        ForBoth(media, static (p, a) => p.UpdateByMediaInfo(a));
        // Read after both panels have updated, because PanelDisplay.ShowMedia can switch IsVRMode
        // off when VR is not enabled for the medium.
        _vrMiddleLine?.GameObject.SetActive(media.IsVRMode);
    }

    public void ScreenChangeEvent(DeviceOrientation orientation)
    {
        Log.Info("畫面轉置觸發");
        bool landscape = orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
        if (GameObject.Scene.Name == MatchSwitchingScene)
        {
            // LandscapeLeft and LandscapeRight give 1, every other orientation 0; the return keeps
            // the panel switching below from running.
            if (_canvasScaler is not null) _canvasScaler.MatchWidthOrHeight = landscape ? 1 : 0;
            return;
        }
        _landscapePanel?.GameObject.SetActive(landscape);
        _portraitPanel?.GameObject.SetActive(orientation == DeviceOrientation.Portrait);
    }
}
