/*
 * Turns the change in a tracked transform's pose between physics steps into OnRotateInput and
 * OnMoveInput calls. Start takes the current pose as the baseline and starts the coroutine that
 * settles IsInputSupported. Each FixedUpdate runs CheckARMove, which measures against the stored
 * pose, raises rotation before movement, and stores the new pose. Recent rotation steps stay in a
 * ring buffer that decides whether movement gets the smaller scale used while turning.
 */
using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;
using Velto.XR;

namespace Brisvale.PanoramicMapping;

/// <summary>Turns the phone's tracked pose into movement and rotation requests, in the physics step.</summary>
public class ARInputHandler : MovementInputHandler
{
    public const float AR_ROTATION_INPUT_SCALE = 0.6f;
    public const float AR_MOVE_INPUT_SCALE = 50;
    public const float AR_MOVE_INPUT_SCALE_WHILE_ROTATING = 10;
    public const float AR_ROTATION_THRESHOLD = 12.5f;
    public const int ROTATION_SAMPLE_COUNT = 20;

    public ARSession? _arSession;
    public Transform? _arTransform;
    public GameObject? _arRoot;
    public float _minPosDelta = 0.02f;
    public float _maxPosDelta = 1.5f;
    public float _minRotationDeltaPerAxis;
    public float _maxRotationDeltaPerAxis = 10;
    public Text? _testTxt;
    private Vector3 _latestPos, _latestRotation;
    private Vector3[] _arrRotationTemp = [];
    private int _currenArrIndex;
    private bool _isRotating;

    public bool IsRotating => _isRotating;

    /// <summary>
    /// _CheckIsRotating writes into this ring by index, so it must be allocated before the first
    /// step is measured.
    /// </summary>
    protected override void Awake() => _arrRotationTemp = new Vector3[ROTATION_SAMPLE_COUNT];

    protected override void Start()
    {
        ResetHandler();
        StartCoroutine(CheckARAvailable());
    }

    public IEnumerator CheckARAvailable()
    {
        // The branches below need a settled state, so an undecided one is waited for; after that,
        // any state but Unsupported counts as supported.
        if (ARSession.State is ARSessionState.None or ARSessionState.CheckingAvailability)
            yield return StartCoroutine(ARSession.CheckAvailability());
        if (ARSession.State == ARSessionState.Unsupported)
        {
            Log.Info("不支援ARCore");
            if (_arSession is not null) _arSession.Enabled = false;
            IsInputSupported = false;
        }
        else
        {
            if (_arSession is not null) _arSession.Enabled = true;
            Log.Info("ARCore session state" + ToInfoString(ARSession.State));
            IsInputSupported = true;
        }
    }

    protected override void FixedUpdate()
    {
        CheckARMove();
        if (_testTxt is not null) _testTxt.Value = "AR狀態: " + ToInfoString(ARSession.State);
    }

    public void CheckARMove()
    {
        if (_arTransform is null) return;
        var euler = _arTransform.EulerAngles;
        var steps = new Vector3(RemapAngleDelta(euler.X - _latestRotation.X), RemapAngleDelta(euler.Y - _latestRotation.Y), RemapAngleDelta(euler.Z - _latestRotation.Z));
        OnRotateInput?.Invoke(steps * AR_ROTATION_INPUT_SCALE);
        // Runs before the movement part so that this step's turn already counts when the scale is
        // chosen.
        _CheckIsRotating(steps);

        var pos = _arTransform.Position;
        var local = Vector3.Transform(pos - _latestPos, Quaternion.Inverse(_arTransform.Rotation));
        var move = local * (_isRotating ? AR_MOVE_INPUT_SCALE_WHILE_ROTATING : AR_MOVE_INPUT_SCALE);
        float len = move.Length();
        // The limits apply to the scaled step: 0.01 becomes 0.5 at scale 50 but 0.1 at scale 10.
        // Height still counts towards the length here and is dropped only in the call below. The
        // baseline moves on even when a step is zeroed, so tiny steps do not add up.
        if (len < _minPosDelta) move = Vector3.Zero;
        else if (len > _maxPosDelta) move = move / len * _maxPosDelta;
        OnMoveInput?.Invoke(new Vector3(move.X, 0, move.Z));
        _latestPos = pos;
        _latestRotation = euler;
    }

    /// <summary>Desktop testing: arrows turn, W/A/S/D walk; sent every call, even when zero.</summary>
    public void CheckKeyboardMove()
    {
        var rot = Vector3.Zero;
        if (Input.GetKey(KeyCode.UpArrow)) rot += new Vector3(-1, 0, 0);
        if (Input.GetKey(KeyCode.DownArrow)) rot += new Vector3(1, 0, 0);
        if (Input.GetKey(KeyCode.RightArrow)) rot += new Vector3(0, 1, 0);
        if (Input.GetKey(KeyCode.LeftArrow)) rot += new Vector3(0, -1, 0);
        OnRotateInput?.Invoke(rot);
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += new Vector3(0, 0, 1);
        if (Input.GetKey(KeyCode.S)) move += new Vector3(0, 0, -1);
        if (Input.GetKey(KeyCode.D)) move += new Vector3(1, 0, 0);
        if (Input.GetKey(KeyCode.A)) move += new Vector3(-1, 0, 0);
        OnMoveInput?.Invoke(move * 2.5f);
    }

    /// <summary>An angle step brought into [-180, 180] and capped per axis.</summary>
    public float RemapAngleDelta(float angleDelta)
    {
        // Going from 350 to 10 degrees gives -340, which wraps to 20 and is then capped to 10 by
        // default. The cap must not be negative, or Clamp throws.
        if (angleDelta > 180) angleDelta -= 360;
        else if (angleDelta < -180) angleDelta += 360;
        return Math.Clamp(angleDelta, -_maxRotationDeltaPerAxis, _maxRotationDeltaPerAxis);
    }

    /// <summary>
    /// Sums the signed steps held in the ring, so shaking back and forth cancels out, while a
    /// steady turn averaging over 0.625 degrees across 20 steps passes 12.5. The Z axis is not
    /// counted.
    /// </summary>
    public void _CheckIsRotating(Vector3 rotationDelta)
    {
        if (_currenArrIndex >= ROTATION_SAMPLE_COUNT) _currenArrIndex = 0;
        _arrRotationTemp[_currenArrIndex++] = rotationDelta;
        float x = 0, y = 0;
        foreach (var v in _arrRotationTemp) { x += v.X; y += v.Y; }
        _isRotating = MathF.Abs(x) > AR_ROTATION_THRESHOLD || MathF.Abs(y) > AR_ROTATION_THRESHOLD;
    }

    public override void ResetHandler()
    {
        // Without a fresh baseline the next step would report the whole pose change since the last
        // measurement as input.
        if (_arTransform is not null)
        {
            _latestPos = _arTransform.Position;
            _latestRotation = _arTransform.EulerAngles;
        }
        Array.Clear(_arrRotationTemp);
        _currenArrIndex = 0;
        _isRotating = false;
    }

    public static string ToInfoString(ARSessionState state) =>
        (int)state is >= 1 and <= 7 ? state.ToString() : "None";
}
