/*
 * Polls the touch input once per frame and turns it into movement of one model through a small
 * state machine. The first frame of a touch records where it began and casts a ray; later frames
 * act only if that ray hit the model. WAITING then becomes ROTATING or MOVING and stays so until
 * all fingers have lifted, which resets everything. Pinching is handled beside these states and
 * shares the model's camera distance with MOVING. The camera has to be set before the model, or
 * the model is stored without being placed.
 */
using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.PhotoBooth;

/// <summary>
/// Touch handling of the booth's one model: a press on it then a sideways swipe spins it, a press held
/// still fills the ring and then carries it across the screen at its distance, a pinch moves it nearer
/// or farther within limits.
/// </summary>
public class DragInputHandler : Behaviour
{
    public enum EControlState { WAITING = 0, MOVING = 1, ROTATING = 2 }

    public Camera? _viewCam;
    public GameObject? _objToObserve;
    public float _minScale, _maxScale;
    public float _scaleSpeed = 0.05f;
    public float _minDistance = 1.5f, _maxDistance = 12f;
    public float _touchesDistanceThreshold = 8f;
    public float _draggingThreshold = 10f;
    public float _longPressTime = 0.8f;
    public float _startLoadingTime = 0.2f;
    public float _objDefaultOffset = 5f;
    public Image? _movingImg;
    public Image? _loadingImg;

    public Action<Vector3>? OnObjDrag;
    public Action<float>? OnObjZoom;
    public Action<Vector3>? OnObjRotate;

    internal Vector2 _touch0BeginPos, _touch1BeginPos;
    internal Vector3 _cursorBeginPos, _cursorLatestPos;
    internal bool _isTouched, _isObjPressed;
    internal EControlState _controlState = EControlState.WAITING;
    /// <summary>
    /// The distance is measured at the press, rewritten by each pinch step, and used as the depth
    /// when the model is carried.
    /// </summary>
    internal float _objToCamDistance, _longPressCtr;
    internal float _touchesDistanceDelta, _latestTouchesDistance;

    public EControlState ControlState => _controlState;

    public void SetCamera(Camera cam) => _viewCam = cam;

    public void SetObjToObserve(GameObject objChosen)
    {
        _objToObserve = objChosen;
        if (_viewCam == null) return;
        var t = objChosen.Transform;
        t.Position = _viewCam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, _objDefaultOffset));
        t.LocalScale = Vector3.One;
        var cam = _viewCam.Transform.Position;
        // The target takes the model's own height, so the model turns to the camera about the
        // vertical only and stays upright.
        var look = new Vector3(cam.X, t.Position.Y, cam.Z) - t.Position;
        // A camera straight above or below leaves a vector of almost no length, which gives no
        // direction to look in.
        if (look.LengthSquared() > 1e-8f) t.Rotation = MathV.LookRotation(look, Vector3.UnitY);
    }

    protected override void Update() => _ScreenTouchControl();

    void _ScreenTouchControl()
    {
        if (Input.TouchCount == 0)
        {
            // The flags are cleared by the reset, so it runs once per release and not on every
            // idle frame.
            if (_isTouched || _isObjPressed) _ResetControlState();
            return;
        }
        var p0 = Input.GetTouch(0).Position;
        if (!_isTouched)
        {
            _isTouched = true;
            _touch0BeginPos = p0;
            _cursorBeginPos = _cursorLatestPos = new Vector3(p0, 0);
            if (_viewCam != null && _objToObserve != null
                && Physics.Raycast(_viewCam.ScreenPointToRay(new Vector3(p0, 0)), out var hit)
                && hit.GameObject == _objToObserve)
            {
                _isObjPressed = true;
                _objToCamDistance = Vector3.Distance(_objToObserve.Transform.Position, _viewCam.Transform.Position);
                _longPressCtr = 0;
            }
            return;
        }
        if (!_isObjPressed || _objToObserve == null || _viewCam == null) return;
        switch (_controlState)
        {
            case EControlState.ROTATING:
                // Uses the movement since the last frame: 50 pixels to the right gives 50 / -5 =
                // -10 about the model's own Y axis.
                _objToObserve.Transform.Rotate(new Vector3(0, (p0.X - _cursorLatestPos.X) / -5f, 0), relativeToSelf: true);
                break;
            case EControlState.MOVING:
                if (_movingImg != null) _movingImg.RectTransform.Transform.Position = _cursorLatestPos;
                _objToObserve.Transform.Position = _viewCam.ScreenToWorldPoint(new Vector3(p0, _objToCamDistance));
                break;
            default:
                // The latest position is stored at the end of the frame, so this check sees the
                // finger where it was one frame ago.
                _CheckControlState(_cursorBeginPos, _cursorLatestPos);
                break;
        }
        if (Input.TouchCount >= 2)
        {
            float spacing = Vector2.Distance(Input.GetTouch(1).Position, Input.GetTouch(0).Position);
            // Zero means no pinch has been measured yet; taking the current spacing makes the
            // first difference 0, so a second finger landing causes no jump.
            if (_latestTouchesDistance == 0) _latestTouchesDistance = spacing;
            _touchesDistanceDelta = spacing - _latestTouchesDistance;
            // The reference spacing moves only when a step is taken, so slow spreading adds up.
            // With a threshold of 8, going from 100 to 105 does nothing, and reaching 109 takes
            // one step and makes 109 the new reference.
            if (_touchesDistanceDelta > _touchesDistanceThreshold)
            {
                _ScaleObj(_scaleSpeed);
                _latestTouchesDistance = spacing;
            }
            else if (_touchesDistanceDelta < -_touchesDistanceThreshold)
            {
                _ScaleObj(-_scaleSpeed);
                _latestTouchesDistance = spacing;
            }
        }
        _cursorLatestPos = new Vector3(p0, 0);
    }

    void _CheckControlState(Vector3 cursorBeginPos, Vector3 cursorCurrentPos)
    {
        // Tested before the timer, so a finger that has moved too far rotates the model even if
        // the hold time is nearly reached.
        if (Vector3.Distance(cursorBeginPos, cursorCurrentPos) > _draggingThreshold)
        {
            _controlState = EControlState.ROTATING;
            StartCoroutine(_LoadingImgFadeOut());
            return;
        }
        _longPressCtr += Time.DeltaTime;
        if (_longPressCtr <= _startLoadingTime) return;
        if (_loadingImg != null)
        {
            if (!_loadingImg.GameObject.ActiveSelf)
            {
                _loadingImg.GameObject.SetActive(true);
                _loadingImg.RectTransform.Transform.Position = _cursorLatestPos;
            }
            // Maps the time between the two limits to 0..1: with 0.2 and 0.8, a press of 0.5
            // seconds fills half the ring.
            _loadingImg.FillAmount = (_longPressCtr - _startLoadingTime) / (_longPressTime - _startLoadingTime);
        }
        if (_longPressCtr > _longPressTime)
        {
            _controlState = EControlState.MOVING;
            StartCoroutine(_LoadingImgFadeOut());
            _movingImg?.GameObject.SetActive(true);
        }
    }

    internal void _ScaleObj(float scaleAmount)
    {
        if (_objToObserve == null || _viewCam == null) return;
        var cam = _viewCam.Transform.Position;
        // A positive amount brings the model nearer: 0.05 turns a distance of 4 into 3.8, and
        // -0.05 turns it into 4.2.
        var v = (1 - scaleAmount) * (_objToObserve.Transform.Position - cam);
        float length = v.Length();
        if (length > _maxDistance) v = v / length * _maxDistance;
        else if (length < _minDistance && length > 0) v = v / length * _minDistance;
        // Stored after clamping, so a model being carried keeps the new distance on the next
        // frame.
        _objToCamDistance = v.Length();
        _objToObserve.Transform.Position = cam + v;
    }

    void _ResetControlState()
    {
        _isTouched = false;
        _isObjPressed = false;
        _longPressCtr = 0;
        _controlState = EControlState.WAITING;
        _movingImg?.GameObject.SetActive(false);
        StartCoroutine(_LoadingImgFadeOut());
        _touchesDistanceDelta = 0;
        _latestTouchesDistance = 0;
    }

    IEnumerator _LoadingImgFadeOut()
    {
        if (_loadingImg == null) yield break;
        float ctr = 0;
        while (ctr < 0.3f)
        {
            _loadingImg.Color = Color.Lerp(Color.White, new Color(1, 1, 1, 0), ctr / 0.3f);
            ctr += Time.DeltaTime;
            yield return null;
        }
        // An inactive ring is what tells the next long press to show it and place it under the
        // finger.
        _loadingImg.GameObject.SetActive(false);
        _loadingImg.Color = Color.White;
        _loadingImg.FillAmount = 0;
    }
}
