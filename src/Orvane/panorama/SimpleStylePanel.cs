using Velto;
using Velto.UI;

namespace Brisvale.UIControl
{
    /// <summary>The control panel without a drawer; its one cross-point toggle shows and hides the points.</summary>
    public class SimpleStylePanel : PanoramaMediaControlPanel
    {
        public Slider? _mediaProgressBar;
        public EventTrigger? _progressBarTrigger;
        public Text? _currentTimeTxt, _totalTimeTxt;
        public Sprite? _playSpr, _pauseSpr;
        public Toggle? _playToggle;
        public Button? _homeBtn;
        public Toggle? _joystickToggle;
        public Color _joystickOnClr = new(0.4f, 0.9f, 1f), _joystickOffClr = Color.White;
        public Toggle? _crossPointEnableToggle;
        public Color _crossPointToggleOnClr = new(1f, 0.75f, 0.2f);
        public Button? _switchVRBtn;
        public Image? _vrModeBtnIcon;
        public Color _VRModeOnClr = new(0.4f, 0.9f, 1f);
        public Button? _resetCamBtn;
        public GameObject? _joyStickCanvas;
        public StopWarning? _wallWarning;
        public float _expandBtnAngleShowing, _expandBtnAngleHiding;
        public float _expandBtnShowingPosY;
        public float _changeHeight;
        public float _tweenSpeed = 5;
        public float _panelShrinkTime = 5;
        private bool _isUserDraggingSlider;
        private Coroutine? _moveHeightCoroutine;
        private float _panelShrinkTimeCtr;
        private bool _isPanelShowing;

        /// <summary>Time since the last handled action; nothing closes this panel by it.</summary>
        public float IdleTime => _panelShrinkTimeCtr;
        public bool IsPanelShowing => _isPanelShowing;

        public override void InitUIEvents()
        {
            if (_progressBarTrigger is not null)
            {
                _progressBarTrigger.AddListener(EventTriggerType.PointerUp, ChangeProgress);
                _progressBarTrigger.AddListener(EventTriggerType.PointerDown, StartDraggingProgressBar);
            }
            _isUserDraggingSlider = false;
            _playToggle?.OnValueChanged.AddListener(SwitchPlayingState);
            _joystickToggle?.OnValueChanged.AddListener(SwitchJoystickMode);
            _crossPointEnableToggle?.OnValueChanged.AddListener(SwitchCrossPointVisibility);
            _resetCamBtn?.OnClick.AddListener(ResetCameraTransform);
            _switchVRBtn?.OnClick.AddListener(SwitchVRMode);
            _homeBtn?.OnClick.AddListener(BackToHome);
            base.InitUIEvents();
        }

        public void SwitchPlayingState(bool toggleIsOn) { if (_panoramaMedia is not null) _panoramaMedia.IsPlaying = toggleIsOn; _panelShrinkTimeCtr = 0; }
        public void SwitchJoystickMode(bool toggleIsOn) { if (_movementControl is not null) _movementControl.IsJoystickMode = toggleIsOn; _panelShrinkTimeCtr = 0; }
        public void SwitchCrossPointVisibility(bool toggleIsOn) { if (_crossPointManager is not null) _crossPointManager.IsShowingCrossPoint = toggleIsOn; _panelShrinkTimeCtr = 0; }
        public void SwitchCrossPointEnable(bool toggleIsOn) { if (_crossPointManager is not null) _crossPointManager.IsCrossPointEnable = toggleIsOn; _panelShrinkTimeCtr = 0; }
        public void ResetCameraTransform() { _movementControl?.ResetTransform(); _panelShrinkTimeCtr = 0; }
        public void SwitchVRMode() { if (_panoramaMedia is not null) _panoramaMedia.IsVRMode = !_panoramaMedia.IsVRMode; _panelShrinkTimeCtr = 0; }
        public void BackToHome() => _sceneLoader?.BackToHome();
        public void StartDraggingProgressBar(BaseEventData obj) => _isUserDraggingSlider = true;

        public void ChangeProgress(BaseEventData obj)
        {
            if (_panoramaMedia is not null && _mediaProgressBar is not null) _panoramaMedia.SetMediaProgress(_mediaProgressBar.Value);
            _isUserDraggingSlider = false;
            _panelShrinkTimeCtr = 0;
        }

        public void OpenPanel(bool isOpen)
        {
            if (_moveHeightCoroutine is not null) StopCoroutine(_moveHeightCoroutine);
            _moveHeightCoroutine = null;
            _isPanelShowing = isOpen;
            if (isOpen) _panelShrinkTimeCtr = 0;
        }

        public override void UpdateByMediaInfo(IPanoramaMedia media) => PanelDisplay.ShowMedia(media, _totalTimeTxt, _currentTimeTxt, _mediaProgressBar,
            _isUserDraggingSlider, _playToggle, _playSpr, _pauseSpr, _switchVRBtn, _vrModeBtnIcon, _VRModeOnClr);

        public override void UpdateByControllerInfo(IMovementController controller)
        {
            if (_joystickToggle?.TargetGraphic is { } g) g.Color = controller.IsJoystickMode ? _joystickOnClr : _joystickOffClr;
            PanelDisplay.ShowController(controller, _joystickToggle, _joyStickCanvas, _wallWarning);
        }

        public override void UpdateByCrossPointsInfo(ICrossPointManager manager) =>
            PanelDisplay.ShowCrossPointVisibility(manager, _crossPointEnableToggle, _crossPointToggleOnClr);
    }
}
