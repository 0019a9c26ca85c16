using Velto;
using Velto.UI;

namespace Brisvale.UIControl;

/// <summary>The control panel without a drawer; its one cross-point toggle shows and hides the points.</summary>
public class SimpleStylePanel : MediaActionsPanel
{
    public Color _joystickOnClr = new(0.4f, 0.9f, 1f), _joystickOffClr = Color.White;
    public Toggle? _crossPointEnableToggle;
    public float _expandBtnAngleShowing, _expandBtnAngleHiding;
    public float _expandBtnShowingPosY;
    public float _changeHeight;

    /// <summary>Time since the last handled action; nothing closes this panel by it.</summary>
    public float IdleTime => _panelShrinkTimeCtr;

    public override void InitUIEvents()
    {
        ConnectMediaActions(_crossPointEnableToggle);
        ConnectButtons();
        base.InitUIEvents();
    }

    public void OpenPanel(bool isOpen)
    {
        if (_moveHeightCoroutine is not null) StopCoroutine(_moveHeightCoroutine);
        _moveHeightCoroutine = null;
        _isPanelShowing = isOpen;
        if (isOpen) _panelShrinkTimeCtr = 0;
    }

    public override void UpdateByControllerInfo(IMovementController controller)
    {
        if (_joystickToggle?.TargetGraphic is { } g) g.Color = controller.IsJoystickMode ? _joystickOnClr : _joystickOffClr;
        ShowController(controller);
    }

    public override void UpdateByCrossPointsInfo(ICrossPointManager manager) =>
        PanelDisplay.ShowCrossPointVisibility(manager, _crossPointEnableToggle, _crossPointToggleOnClr);
}
