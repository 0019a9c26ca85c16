using Velto;
using Velto.UI;

namespace Brisvale.UIControl
{
    /// <summary>Holds a landscape and a portrait panel, forwards to both and shows the one that fits the screen.</summary>
    public class ControlPanelMgr : PanoramaMediaControlPanel
    {
        public const string MatchSwitchingScene = "DellmarVideo2";

        public CanvasScaler? _canvasScaler;
        public PanoramaMediaControlPanel? _landscapePanel;
        public PanoramaMediaControlPanel? _portraitPanel;
        public Image? _vrMiddleLine;

        public override void SetMovementControl(IMovementController controller)
        {
            base.SetMovementControl(controller);
            _landscapePanel?.SetMovementControl(controller);
            _portraitPanel?.SetMovementControl(controller);
        }

        public override void SetPanoramaMedia(IPanoramaMedia media)
        {
            base.SetPanoramaMedia(media);
            _landscapePanel?.SetPanoramaMedia(media);
            _portraitPanel?.SetPanoramaMedia(media);
        }

        public override void SetSceneLoader(ISceneLoader loader)
        {
            base.SetSceneLoader(loader);
            _landscapePanel?.SetSceneLoader(loader);
            _portraitPanel?.SetSceneLoader(loader);
        }

        public override void SetCrossPointManager(ICrossPointManager manager)
        {
            base.SetCrossPointManager(manager);
            _landscapePanel?.SetCrossPointManager(manager);
            _portraitPanel?.SetCrossPointManager(manager);
        }

        public override void InitUIEvents()
        {
            _landscapePanel?.InitUIEvents();
            _portraitPanel?.InitUIEvents();
            base.InitUIEvents();
        }

        public override void UpdateByControllerInfo(IMovementController controller)
        {
            _landscapePanel?.UpdateByControllerInfo(controller);
            _portraitPanel?.UpdateByControllerInfo(controller);
        }

        public override void UpdateByCrossPointsInfo(ICrossPointManager manager)
        {
            _landscapePanel?.UpdateByCrossPointsInfo(manager);
            _portraitPanel?.UpdateByCrossPointsInfo(manager);
        }

        public override void UpdateByMediaInfo(IPanoramaMedia media)
        {
            _landscapePanel?.UpdateByMediaInfo(media);
            _portraitPanel?.UpdateByMediaInfo(media);
            _vrMiddleLine?.GameObject.SetActive(media.IsVRMode);
        }

        public void ScreenChangeEvent(DeviceOrientation orientation)
        {
            Log.Info("畫面轉置觸發");
            bool landscape = orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
            if (GameObject.Scene.Name == MatchSwitchingScene)
            {
                if (_canvasScaler is not null) _canvasScaler.MatchWidthOrHeight = landscape ? 1 : 0;
                return;
            }
            _landscapePanel?.GameObject.SetActive(landscape);
            _portraitPanel?.GameObject.SetActive(orientation == DeviceOrientation.Portrait);
        }
    }
}
