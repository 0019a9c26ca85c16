/*
 * Turns touches and joystick positions into the move, rotate and drag events that CamController
 * subscribes to. Each Update polls the walking joystick, then the finger drag. A drag is
 * remembered between frames by its touch index and last position, so a second finger can look
 * around while the first one holds the joystick. ScreenChangeEvent only swaps which joystick is
 * polled.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.PanoramicMapping;

/// <summary>On-screen joystick for walking and a finger drag (the mouse on the desktop) for looking.</summary>
public class JoystickInputHandler : MovementInputHandler
{
    public const float SCREEN_DRAG_INPUT_SCALE = 0.05f;

    public Joystick? _moveJoystick;
    public Joystick? _rotateJoystick;
    public Joystick? _portraitJoystick;
    public Joystick? _landscapeJoystick;
    private bool _isDragging;
    private Vector3 _latestTouchPos;
    /// <summary>
    /// Index into the current touches, not a finger's identity: it has to be lowered when an
    /// earlier finger lifts. Meaningful only while _isDragging is true.
    /// </summary>
    private int _touchTargetIndex;

    public bool IsDragging => _isDragging;

    protected override void Start() => IsInputSupported = true;

    protected override void Update()
    {
        CheckMoveJoystick(_moveJoystick);
        CheckTouchDrag();
    }

    public void CheckMoveJoystick(Joystick? j)
    {
        // The stick's vertical axis goes into Z, which CamController.MoveCam applies along the
        // rig's forward direction; Y stays 0, so walking adds no movement along the rig's up axis.
        if (j is not null && j.IsPressed) OnMoveInput?.Invoke(new Vector3(j.X, 0, j.Y));
    }

    public void CheckRotateJoystick(Joystick? j)
    {
        // X carries pitch and Y heading, as CamController.RotateCam reads them; the minus makes
        // pushing the stick up lower the pitch.
        if (j is not null && j.IsPressed) OnRotateInput?.Invoke(new Vector3(-j.Y, j.X, 0));
    }

    public void CheckMovementJoystick(Joystick? movementJoystick, Joystick? rotationJoystick)
    {
        CheckMoveJoystick(movementJoystick);
        CheckRotateJoystick(rotationJoystick);
    }

    public void CheckScreenDrag() => CheckTouchDrag();

    public void CheckTouchDrag()
    {
        int count = Input.TouchCount;
        if (count is 1 or 2)
        {
            if (!_isDragging)
            {
                // Looks at the last touch in the list: with one finger already on the joystick,
                // count is 2 and index 1 is tested. Only a touch that begins off the UI may start
                // a drag.
                var t = Input.GetTouch(count - 1);
                if (t.Phase == TouchPhase.Began && !EventSystem.IsOverUI(t.Position))
                {
                    _isDragging = true;
                    _touchTargetIndex = count - 1;
                    _latestTouchPos = new Vector3(t.Position, 0);
                }
            }
            else if (_touchTargetIndex < count)
            {
                var t = Input.GetTouch(_touchTargetIndex);
                SendDrag(t.Position);
            }
        }
        if (!_isDragging) return;
        // Fewer touches than the index needs means a finger has gone. With index 1 and one touch
        // left, the index becomes 0 and the drag goes on with that finger next frame; with no
        // touches left it falls to -1 and the drag ends.
        if (_touchTargetIndex >= count)
        {
            _touchTargetIndex--;
            if (_touchTargetIndex < 0) _isDragging = false;
        }
        else
        {
            var phase = Input.GetTouch(_touchTargetIndex).Phase;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _isDragging = false;
        }
    }

    public void CheckMouseDrag()
    {
        var pos = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        // The press frame only records the start position; movement is sent from the next frame on
        // while the button is held.
        if (Input.GetMouseButtonDown(0) && !_isDragging)
        {
            if (EventSystem.IsOverUI(pos)) return;
            _isDragging = true;
            _latestTouchPos = new Vector3(pos, 0);
        }
        else if (Input.GetMouseButton(0) && _isDragging) SendDrag(pos);
        else if (!Input.GetMouseButton(0)) _isDragging = false;
    }

    private void SendDrag(Vector2 pos)
    {
        // A drag turns by the distance moved (see DragTurn); a per-frame rate would turn twice as far at 30 fps as at 60.
        OnDragInput?.Invoke(new Vector2(pos.X - _latestTouchPos.X, pos.Y - _latestTouchPos.Y));
        // Moves the reference point on, so each stretch is sent once: 400 to 412 sends 12, then
        // 412 to 415 sends 3.
        _latestTouchPos = new Vector3(pos, 0);
    }

    public override void ResetHandler()
    {
        foreach (var j in new[] { _moveJoystick, _rotateJoystick })
            j?.ResetInput();
    }

    /// <summary>Landscape (3, 4) walks with the landscape joystick, every other orientation with the portrait one.</summary>
    public void ScreenChangeEvent(DeviceOrientation orientation)
    {
        // May assign null when that joystick is not set; CheckMoveJoystick then sends nothing.
        _moveJoystick = orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight ? _landscapeJoystick : _portraitJoystick;
    }
}
