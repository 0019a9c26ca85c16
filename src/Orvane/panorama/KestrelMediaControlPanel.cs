/*
 * Runs a control panel in a sliding drawer and holds the display code for media, controller and
 * cross-point state in PanelDisplay. InitUIEvents connects the controls; after that the expand
 * toggle drives OpenPanel, which starts a MoveHeight coroutine, and Update switches the toggle off
 * once the drawer has been open long enough. HoldOpen bypasses the animation. Both routes share
 * the closed positions from TakeOrigins, the running coroutine, the showing flag and the idle
 * counter, and these must stay in step.
 */
using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.UIControl;

/// <summary>The full control panel: times, progress, play, joystick, cross points, VR, reset, home, in a drawer that closes when idle.</summary>
public class KestrelMediaControlPanel : MediaActionsPanel
{
    public Image? _joystickToggleBackground;
    public Sprite? _joystickOnSpr, _joystickOffSpr;
    public Toggle? _crossPointVisibilityToggle;
    public Toggle? _crossEnableToggle;
    public RectTransform? _panelTransform;
    public Toggle? _expandToggle;
    public float _expandBtnAngleShowing = 180, _expandBtnAngleHiding;
    public float _expandBtnShowingPosY;
    /// <summary>
    /// Added to the closed Y to get the open one: a panel closed at -100 opens to 20 with the
    /// default 120.
    /// </summary>
    public float _changeHeight = 120;
    private float _originAnchoredPosY;
    private float _expandBtnHidingPosY;

    public bool IsUserDraggingSlider => _isUserDraggingSlider;

    /// <summary>
    /// Guards the stored positions: taking them again with the drawer open would make the open
    /// height the new closed one.
    /// </summary>
    private bool _originsTaken;

    protected override void Awake() => TakeOrigins();

    // The closed positions, taken once; the scene may set the rectangles after creation.
    private void TakeOrigins()
    {
        // Without a panel the flag stays false, so a later call can still take the positions.
        if (_originsTaken || _panelTransform is null) return;
        _originsTaken = true;
        _originAnchoredPosY = _panelTransform.AnchoredPosition.Y;
        if (_expandToggle is not null) _expandBtnHidingPosY = _expandToggle.Transform.LocalPosition.Y;
    }

    public override void InitUIEvents()
    {
        // Catches a panel assigned after Awake, before any listener can move it.
        TakeOrigins();
        ConnectMediaActions(_crossPointVisibilityToggle);
        _crossEnableToggle?.OnValueChanged.AddListener(SwitchCrossPointEnable);
        ConnectButtons();
        base.InitUIEvents();
        if (_expandToggle is not null)
        {
            _expandToggle.OnValueChanged.AddListener(OpenPanel);
            // Adopts the toggle's present state without moving anything; a toggle that starts on
            // also starts the idle countdown in Update.
            _isPanelShowing = _expandToggle.IsOn;
        }
    }

    public override void UpdateByControllerInfo(IMovementController controller)
    {
        if (_joystickToggleBackground is not null) _joystickToggleBackground.Sprite = controller.IsJoystickMode ? _joystickOnSpr : _joystickOffSpr;
        ShowController(controller);
    }

    public override void UpdateByCrossPointsInfo(ICrossPointManager manager)
    {
        PanelDisplay.ShowCrossPointVisibility(manager, _crossPointVisibilityToggle, _crossPointToggleOnClr);
        if (_crossEnableToggle is null) return;
        _crossEnableToggle.IsOn = manager.IsCrossPointEnable;
        if (_crossEnableToggle.TargetGraphic is { } g) g.Color = manager.IsCrossPointEnable ? Color.White : _crossPointToggleOnClr;
    }

    public void OpenPanel(bool isOpen)
    {
        TakeOrigins();
        if (_expandToggle is not null) _expandToggle.Transform.LocalEulerAngles = new Vector3(0, 0, isOpen ? _expandBtnAngleShowing : _expandBtnAngleHiding);
        float panelTarget = _originAnchoredPosY + (isOpen ? _changeHeight : 0);
        float toggleTarget = isOpen ? _expandBtnShowingPosY : _expandBtnHidingPosY;
        // Two running coroutines would pull the panel to different heights, so the old one stops
        // first. The new one starts from wherever the panel stands, so reversing halfway does not
        // jump.
        if (_moveHeightCoroutine is not null) StopCoroutine(_moveHeightCoroutine);
        _moveHeightCoroutine = StartCoroutine(MoveHeight(panelTarget, toggleTarget));
        _isPanelShowing = isOpen;
        // Gives each opening the full idle time; closing leaves the counter at its limit.
        if (isOpen) _panelShrinkTimeCtr = 0;
    }

    /// <summary>Keeps the drawer open where it stands, opening it at once if it is not (a tutorial points at its controls).</summary>
    public void HoldOpen()
    {
        TakeOrigins();
        float open = _originAnchoredPosY + _changeHeight;
        // True when the drawer is closed, still moving or not exactly at the open height. The
        // exact float comparison works because MoveHeight finishes by assigning the target itself,
        // computed from the same sum.
        if (!_isPanelShowing || _moveHeightCoroutine is not null || _panelTransform is { } p && p.AnchoredPosition.Y != open)
        {
            // A normal change would call OpenPanel and start an animation; here the drawer has to
            // be in place at once.
            _expandToggle?.SetIsOnWithoutNotify(true);
            if (_moveHeightCoroutine is not null) StopCoroutine(_moveHeightCoroutine);
            _moveHeightCoroutine = null;
            if (_expandToggle is not null) _expandToggle.Transform.LocalEulerAngles = new Vector3(0, 0, _expandBtnAngleShowing);
            ApplyHeights(open, _expandBtnShowingPosY);
            _isPanelShowing = true;
        }
        // Outside the condition on purpose: repeated calls keep restarting the idle countdown of a
        // drawer that is already open.
        _panelShrinkTimeCtr = 0;
    }

    public IEnumerator MoveHeight(float panelTargetY, float toggleTargetY)
    {
        if (_panelTransform is null) yield break;
        float panelY = _panelTransform.AnchoredPosition.Y;
        // Without a toggle the value starts at its target, so the shared loop has nothing to move.
        float toggleY = _expandToggle?.Transform.LocalPosition.Y ?? toggleTargetY;
        // Only the panel's distance ends the loop; the toggle uses the same fraction each frame
        // and is set to its exact target afterwards.
        while (MathF.Abs(panelY - panelTargetY) > 0.5f)
        {
            // Each frame covers a fraction of what is left, so the motion slows towards the end:
            // at k = 0.25 a distance of 120 shrinks to 90, then 67.5. The cap of 1 stops a long
            // frame from overshooting.
            float k = Math.Clamp(_tweenSpeed * Time.DeltaTime, 0, 1);
            panelY += (panelTargetY - panelY) * k;
            toggleY += (toggleTargetY - toggleY) * k;
            ApplyHeights(panelY, toggleY);
            yield return null;
        }
        ApplyHeights(panelTargetY, toggleTargetY);
        // Tells HoldOpen that no movement is under way.
        _moveHeightCoroutine = null;
    }

    /// <summary>
    /// Moves the panel alone with the same easing, leaving the expand toggle where it is.
    /// </summary>
    public IEnumerator MoveHeight(float targetHeight)
    {
        if (_panelTransform is null) yield break;
        float y = _panelTransform.AnchoredPosition.Y;
        while (MathF.Abs(y - targetHeight) > 0.5f)
        {
            y += (targetHeight - y) * Math.Clamp(_tweenSpeed * Time.DeltaTime, 0, 1);
            _panelTransform.AnchoredPosition = new Vector2(_panelTransform.AnchoredPosition.X, y);
            yield return null;
        }
        _panelTransform.AnchoredPosition = new Vector2(_panelTransform.AnchoredPosition.X, targetHeight);
        _moveHeightCoroutine = null;
    }

    /// <summary>
    /// Moves the expand toggle alone. It neither sets nor clears _moveHeightCoroutine, so OpenPanel
    /// and HoldOpen do not stop it unless its starter stored it there.
    /// </summary>
    public IEnumerator MoveExpandBtnPosY(float targetY)
    {
        if (_expandToggle is null) yield break;
        var t = _expandToggle.Transform;
        float y = t.LocalPosition.Y;
        while (MathF.Abs(y - targetY) > 0.5f)
        {
            y += (targetY - y) * Math.Clamp(_tweenSpeed * Time.DeltaTime, 0, 1);
            t.LocalPosition = new Vector3(t.LocalPosition.X, y, 0);
            yield return null;
        }
        t.LocalPosition = new Vector3(t.LocalPosition.X, targetY, 0);
    }

    /// <summary>
    /// Changes heights only: both keep their X, while the toggle's local Z is set to 0.
    /// </summary>
    private void ApplyHeights(float panelY, float toggleY)
    {
        if (_panelTransform is not null) _panelTransform.AnchoredPosition = new Vector2(_panelTransform.AnchoredPosition.X, panelY);
        if (_expandToggle is not null)
        {
            var t = _expandToggle.Transform;
            t.LocalPosition = new Vector3(t.LocalPosition.X, toggleY, 0);
        }
    }

    protected override void Update()
    {
        if (!IsInitiated) return;
        // Counts only while the drawer is open. Switching the toggle off afterwards runs
        // OpenPanel(false) through its listener, which clears _isPanelShowing and so ends this
        // branch. Without a toggle the drawer never closes by itself.
        if (_panelShrinkTimeCtr < _panelShrinkTime)
        {
            if (_isPanelShowing) _panelShrinkTimeCtr += Time.DeltaTime;
        }
        else if (_isPanelShowing && _expandToggle is not null) _expandToggle.IsOn = false;
    }
}

/// <summary>What both panel styles show the same way.</summary>
internal static class PanelDisplay
{
    /// <summary>Minutes within the hour and seconds, the time cut (not rounded) to whole milliseconds then seconds.</summary>
    public static string FormatTime(float seconds) =>
        TimeSpan.FromMilliseconds(Math.Max(0, (long)(seconds * 1000.0))).ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture);

    public static void ShowMedia(IPanoramaMedia media, Text? total, Text? current, Slider? bar, bool dragging,
        Toggle? play, Sprite? playSpr, Sprite? pauseSpr, Button? vrButton, Image? vrIcon, Color vrOn)
    {
        // A photo has nothing to play, pause or seek: its panel shows no playback controls.
        bool video = media.MediaType == Brisvale.PanoramicMapping.PanoramicMediaType.Video;
        // Visibility is switched only where it differs, as this runs on every media update.
        foreach (var part in new Component?[] { total, current, bar, play })
            if (part is not null && part.GameObject.ActiveSelf != video) part.GameObject.SetActive(video);
        float t = media.TotalMediaTime, c = media.CurrentMediaTime;
        if (total is not null) total.Value = FormatTime(t);
        if (current is not null) current.Value = FormatTime(c);
        // Left alone during a drag, or playback would pull the handle from under the finger. 30 of
        // 120 seconds gives 0.25; a total of 0 or less divides by 1, which avoids a division by
        // zero before the length is known.
        if (!dragging && bar is not null) bar.Value = c / (t <= 0 ? 1 : t);
        bool playing = media.IsPlaying;
        if (play is not null)
        {
            // The icon shows what a press will do: pause while playing, play while stopped.
            if (play.TargetGraphic is Image icon) icon.Sprite = playing ? pauseSpr : playSpr;
            if (play.IsOn != playing) play.IsOn = playing;
        }
        vrButton?.GameObject.SetActive(media.IsVRModeEnable);
        // VR cannot stay on for a medium that does not offer it. Done before the icon is coloured,
        // so the icon turns white in the same pass.
        if (!media.IsVRModeEnable && media.IsVRMode) media.IsVRMode = false;
        if (vrIcon is not null) vrIcon.Color = media.IsVRMode ? vrOn : Color.White;
    }

    public static void ShowController(IMovementController controller, Toggle? joystick, GameObject? joystickCanvas, StopWarning? wall)
    {
        if (joystick is not null) joystick.IsOn = controller.IsJoystickMode;
        joystickCanvas?.SetActive(controller.IsJoystickMode);
        // The warning follows the wall contact on each update, so it disappears with the first
        // update after the contact ends.
        if (controller.IsTouchingWall) wall?.ShowWarning();
        else wall?.HideWarning();
    }

    public static void ShowCrossPointVisibility(ICrossPointManager manager, Toggle? toggle, Color onColor)
    {
        if (toggle is null) return;
        // The tint depends on the manager's state, not on the toggle's, and is skipped for a
        // toggle without a graphic.
        if (toggle.TargetGraphic is { } g) g.Color = manager.IsShowingCrossPoint ? onColor : Color.White;
        toggle.IsOn = manager.IsShowingCrossPoint;
    }
}
