/*
 * Turns user actions on the media widgets into calls on the interfaces held by the base panel, and
 * passes the viewer's state back to the widgets through PanelDisplay. A derived panel calls
 * ConnectMediaActions, then ConnectButtons, and supplies the controller and cross-point updates
 * itself, with ShowController for the part they share. Handlers do nothing to a target that has
 * not been set, and all but the home button and the start of a drag set _panelShrinkTimeCtr back
 * to 0.
 */
using Velto;
using Velto.UI;

namespace Brisvale.UIControl;

/// <summary>What both panel styles share: the media widgets, the user-action handlers and the idle timer they restart.</summary>
public abstract class MediaActionsPanel : PanoramaMediaControlPanel
{
    public Slider? _mediaProgressBar;
    public EventTrigger? _progressBarTrigger;
    public Text? _currentTimeTxt, _totalTimeTxt;
    public Sprite? _playSpr, _pauseSpr;
    public Toggle? _playToggle;
    public Button? _homeBtn;
    public Toggle? _joystickToggle;
    public Color _crossPointToggleOnClr = new(1f, 0.75f, 0.2f);
    public Button? _switchVRBtn;
    public Image? _vrModeBtnIcon;
    public Color _VRModeOnClr = new(0.4f, 0.9f, 1f);
    public Button? _resetCamBtn;
    public GameObject? _joyStickCanvas;
    public StopWarning? _wallWarning;
    public float _tweenSpeed = 5;
    public float _panelShrinkTime = 5;
    /// <summary>
    /// True between pointer down and pointer up on the progress bar; UpdateByMediaInfo hands it to
    /// PanelDisplay together with the slider, so the display code can tell a user's drag from
    /// playback.
    /// </summary>
    protected bool _isUserDraggingSlider;
    protected Coroutine? _moveHeightCoroutine;
    protected float _panelShrinkTimeCtr;
    protected bool _isPanelShowing;

    public bool IsPanelShowing => _isPanelShowing;

    /// <summary>Connects the progress bar, the play, joystick and cross-point visibility toggles and the reset, VR and home buttons.</summary>
    protected void ConnectMediaActions(Toggle? crossPointVisibilityToggle)
    {
        if (_progressBarTrigger is not null)
        {
            _progressBarTrigger.AddListener(EventTriggerType.PointerUp, ChangeProgress);
            _progressBarTrigger.AddListener(EventTriggerType.PointerDown, StartDraggingProgressBar);
        }
        _isUserDraggingSlider = false;
        _playToggle?.OnValueChanged.AddListener(SwitchPlayingState);
        _joystickToggle?.OnValueChanged.AddListener(SwitchJoystickMode);
        crossPointVisibilityToggle?.OnValueChanged.AddListener(SwitchCrossPointVisibility);
    }

    /// <summary>The buttons come after the cross-point enable toggle a panel may connect in between.</summary>
    protected void ConnectButtons()
    {
        _resetCamBtn?.OnClick.AddListener(ResetCameraTransform);
        _switchVRBtn?.OnClick.AddListener(SwitchVRMode);
        _homeBtn?.OnClick.AddListener(BackToHome);
    }

    public void SwitchPlayingState(bool toggleIsOn)
    {
        if (_panoramaMedia is not null) _panoramaMedia.IsPlaying = toggleIsOn;
        _panelShrinkTimeCtr = 0;
    }

    public void SwitchJoystickMode(bool toggleIsOn)
    {
        if (_movementControl is not null) _movementControl.IsJoystickMode = toggleIsOn;
        _panelShrinkTimeCtr = 0;
    }

    public void SwitchCrossPointVisibility(bool toggleIsOn)
    {
        if (_crossPointManager is not null) _crossPointManager.IsShowingCrossPoint = toggleIsOn;
        _panelShrinkTimeCtr = 0;
    }

    public void SwitchCrossPointEnable(bool toggleIsOn)
    {
        if (_crossPointManager is not null) _crossPointManager.IsCrossPointEnable = toggleIsOn;
        _panelShrinkTimeCtr = 0;
    }

    public void ResetCameraTransform()
    {
        _movementControl?.ResetTransform();
        _panelShrinkTimeCtr = 0;
    }

    /// <summary>
    /// A button carries no on or off state, unlike the toggles above, so the new mode is the
    /// inverse of what the medium reports at the moment of the click.
    /// </summary>
    public void SwitchVRMode()
    {
        if (_panoramaMedia is not null) _panoramaMedia.IsVRMode = !_panoramaMedia.IsVRMode;
        _panelShrinkTimeCtr = 0;
    }

    public void BackToHome() => _sceneLoader?.BackToHome();

    /// <summary>
    /// The idle timer restarts on release, in ChangeProgress, and not here.
    /// </summary>
    public void StartDraggingProgressBar(BaseEventData obj) => _isUserDraggingSlider = true;

    /// <summary>
    /// Seeks once, on release, rather than during the drag. The slider's value goes unscaled to
    /// SetMediaProgress, which takes 0 to 1, so the slider must have that range: 0.25 seeks to a
    /// quarter of the medium. The drag flag is cleared even when there is no medium or slider, so a
    /// drag cannot stay open.
    /// </summary>
    public void ChangeProgress(BaseEventData obj)
    {
        if (_panoramaMedia is not null && _mediaProgressBar is not null) _panoramaMedia.SetMediaProgress(_mediaProgressBar.Value);
        _isUserDraggingSlider = false;
        _panelShrinkTimeCtr = 0;
    }

    public override void UpdateByMediaInfo(IPanoramaMedia media) => PanelDisplay.ShowMedia(media, _totalTimeTxt, _currentTimeTxt, _mediaProgressBar,
        _isUserDraggingSlider, _playToggle, _playSpr, _pauseSpr, _switchVRBtn, _vrModeBtnIcon, _VRModeOnClr);

    /// <summary>Joystick toggle, joystick canvas and wall warning; the panel's own joystick indication comes first.</summary>
    protected void ShowController(IMovementController controller) =>
        PanelDisplay.ShowController(controller, _joystickToggle, _joyStickCanvas, _wallWarning);
}
