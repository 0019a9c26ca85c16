using System.Numerics;
using Brisvale.Testing;
using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>
/// Moves and turns the viewer's rig from exactly one input handler at a time: the joystick handler in
/// joystick mode, the AR handler otherwise. The rig root carries position and heading, the camera the pitch.
/// </summary>
public class CamController : Behaviour
{
    public JoystickInputHandler? _joystickInput;
    public ARInputHandler? _arInput;
    public BrisvaleVRCam? _vrCam;
    public Transform? _mainCamTransform;
    public Transform? _camRoot;
    public Camera? _mainCamera;
    public float _moveSpeed = 1.5f;
    public float _rotateSpeed = 60;
    public float _limitVerticalRotateAngle = 60;
    public bool _isMovementTranspose;
    private bool _isJoystickMode;
    private bool _isVRMode;

    /// <summary>Heading, pitch and field of view with their limits.</summary>
    public PanoramaViewState View { get; } = new();

    private Transform Root => _camRoot ?? Transform;

    public Vector3 CamPos
    {
        get => Root.Position;
        set => Root.Position = value;
    }

    public bool IsJoystickMode
    {
        get => _isJoystickMode;
        set
        {
            _isJoystickMode = value;
            Route(value ? _joystickInput : _arInput, true);
            Route(value ? _arInput : _joystickInput, false);
        }
    }

    public bool IsARModeSupported => _arInput is not null && _arInput.IsInputSupported;

    public bool IsVRMode
    {
        get => _isVRMode;
        set
        {
            _isVRMode = value;
            _vrCam?.SetVRMode(value);
        }
    }

    // Removing first keeps exactly one connection however often the same mode is set.
    private void Route(MovementInputHandler? handler, bool connect)
    {
        if (handler is null) return;
        handler.OnMoveInput -= MoveCam;
        handler.OnRotateInput -= RotateCam;
        handler.OnDragInput -= TurnByDrag;
        if (!connect) return;
        handler.OnMoveInput += MoveCam;
        handler.OnRotateInput += RotateCam;
        handler.OnDragInput += TurnByDrag;
    }

    protected override void Awake()
    {
        View.PitchLimit = _limitVerticalRotateAngle;
        if (_mainCamera is not null) View.SetFieldOfView(_mainCamera.FieldOfView);
    }

    public void MoveCam(Vector3 vec)
    {
        var root = Root;
        var step = (vec.Z * root.Forward + vec.X * root.Right + vec.Y * root.Up) * Time.DeltaTime * _moveSpeed;
        root.Position += step;
    }

    public void RotateCam(Vector3 vec)
    {
        float rate = Time.DeltaTime * _rotateSpeed;
        Turn(vec.X * rate, vec.Y * rate);
    }

    /// <summary>Turns by a drag of <paramref name="pixels"/> on the screen: across the view turns about its field of view.</summary>
    public void TurnByDrag(Vector2 pixels)
    {
        var d = DragTurn.Degrees(pixels, _mainCamera?.FieldOfView ?? View.FieldOfView);
        Turn(d.X, d.Y);
    }

    // Heading on the rig root, pitch on the camera within its limit.
    private void Turn(float pitch, float yaw)
    {
        if (_isJoystickMode && _isMovementTranspose) (pitch, yaw) = (-yaw, pitch);
        var root = Root;
        var e = root.LocalEulerAngles;
        View.HalfViewWidth = HorizontalFieldOfView() / 2;
        View.SetYaw(e.Y + yaw);
        root.LocalEulerAngles = new Vector3(e.X, View.Yaw, e.Z);
        if (_mainCamTransform is null) return;
        var c = _mainCamTransform.LocalEulerAngles;
        _mainCamTransform.LocalEulerAngles = new Vector3(c.X + pitch, c.Y, c.Z);
        ClampCamRotateX();
    }

    /// <summary>Keeps the heading inside a medium covering <paramref name="span"/> degrees around <paramref name="centre"/>, at once.</summary>
    public void LimitHeading(float centre, float span)
    {
        View.LimitHeading(centre, span);
        Turn(0, 0);
    }

    private float HorizontalFieldOfView()
    {
        float v = _mainCamera?.FieldOfView ?? View.FieldOfView;
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1;
        return DragTurn.HorizontalFieldOfView(v, aspect);
    }

    /// <summary>Keeps the camera's pitch within the limit, yaw and roll unchanged.</summary>
    public void ClampCamRotateX()
    {
        if (_mainCamTransform is null) return;
        View.PitchLimit = _limitVerticalRotateAngle;
        var c = _mainCamTransform.LocalEulerAngles;
        View.SetPitch(c.X);
        _mainCamTransform.LocalEulerAngles = new Vector3(View.Pitch, c.Y, c.Z);
    }

    /// <summary>Sets the field of view within its limits (pinch or wheel).</summary>
    public void Zoom(float fieldOfView)
    {
        View.SetFieldOfView(fieldOfView);
        if (_mainCamera is not null) _mainCamera.FieldOfView = View.FieldOfView;
    }

    public void EnableCamMovementInput(bool isEnable)
    {
        if (_joystickInput is not null) _joystickInput.Enabled = isEnable;
        if (_arInput is not null) _arInput.Enabled = isEnable;
    }

    public void ResetHorizontalLevel()
    {
        if (_mainCamTransform is null) return;
        var c = _mainCamTransform.LocalEulerAngles;
        View.LevelHorizon();
        _mainCamTransform.LocalEulerAngles = new Vector3(0, c.Y, c.Z);
    }
}
