/*
 * Steers the demo camera from touch, keyboard and gyroscope, and tints the screen outside the safe
 * area. PanoramaLook handles keys first in Update, where the notch toggle sets Screen.SafeArea,
 * and then turns fingers into yaw, pitch and field of view. SafeAreaShade reads that rectangle in
 * LateUpdate and so draws the value of the same frame. The two share only the Screen state, and
 * each skips its frame work until its camera field is assigned.
 */
using System.Numerics;
using Velto;

namespace Orvane.App.Scenes.RenderDemo;

/// <summary>
/// Turns the camera by finger drag (touch 0), zooms by pinching (two fingers), follows the gyroscope
/// while G is on, and lays the screen out as a portrait or landscape phone with F2 (F3 toggles a notch).
/// </summary>
public sealed class PanoramaLook : Behaviour
{
    public Camera? Camera;
    private float _yaw, _pitch;
    /// <summary>
    /// Finger distance at the start of the pinch; null means no pinch is running, so the next
    /// two-finger frame records a new baseline together with _fovAtPinch.
    /// </summary>
    private float? _pinchStart;
    private float _fovAtPinch;
    private bool _gyro, _notch;

    protected override void Update()
    {
        if (Camera is null) return;
        if (Input.GetKeyDown(KeyCode.G)) { _gyro = !_gyro; Input.Gyro.Enabled = _gyro; }
        if (Input.GetKeyDown(KeyCode.F2))
            Screen.Orientation = Screen.Width > Screen.Height ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        if (Input.GetKeyDown(KeyCode.F3)) _notch = !_notch;
        ApplySafeArea();

        if (Input.TouchCount == 1)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved)
            {
                // The viewer's rule: by the distance dragged, across the view about its field of view.
                var d = Brisvale.PanoramicMapping.DragTurn.Degrees(t.DeltaPosition, Camera.FieldOfView);
                _yaw += d.Y;
                // Pitch stops one degree short of straight up or down, so the view cannot tip over
                // the pole; yaw has no limit.
                _pitch = Math.Clamp(_pitch + d.X, -89, 89);
            }
            _pinchStart = null;
        }
        else if (Input.TouchCount >= 2)
        {
            float d = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
            // Zoom is measured from the start of the pinch, not from the last frame: fingers going
            // from 200 to 400 apart at a field of view of 60 give 60 * 200 / 400 = 30. Math.Max(1,
            // d) prevents division by zero when the fingers meet.
            if (_pinchStart is null) { _pinchStart = d; _fovAtPinch = Camera.FieldOfView; }
            else Camera.FieldOfView = Math.Clamp(_fovAtPinch * _pinchStart.Value / Math.Max(1, d), 25, 100);
        }
        else _pinchStart = null;

        var look = MathV.Euler(_pitch, _yaw, 0);
        Camera.Transform.Rotation = _gyro ? MathV.Mul(look, MathV.Mul(Input.Gyro.Attitude, KeyboardMotionSensors.SensorToEngine)) : look;
    }

    private void ApplySafeArea()
    {
        if (!_notch) { Screen.ResetSafeArea(); return; }
        const int inset = 80;
        Screen.SafeArea = Screen.Height > Screen.Width
            ? new Rect(0, 0, Screen.Width, Screen.Height - inset)
            : new Rect(inset, 0, Screen.Width - inset, Screen.Height);
    }
}

/// <summary>Shades the parts of the screen outside the safe area, through an overlay camera in pixel units.</summary>
public sealed class SafeAreaShade : Behaviour
{
    public Camera? Overlay;
    private readonly List<Transform> _bands = new();
    private Material? _material;

    protected override void Start()
    {
        _material = new Material(Shader.Find(BuiltinShaders.UnlitTransparent)!) { Color = new Color(1, 0.2f, 0.2f, 0.45f) };
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject($"unsafe {i}") { Layer = RenderDemoScene.OverlayLayer };
            go.Transform.SetParent(Transform, false);
            go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(1, 1);
            go.AddComponent<MeshRenderer>().SharedMaterial = _material;
            _bands.Add(go.Transform);
        }
    }

    protected override void LateUpdate()
    {
        if (Overlay is null) return;
        float w = Screen.Width, h = Screen.Height;
        // Half the height as orthographic size makes one world unit one pixel; it is set each
        // frame because F2 can swap width and height.
        Overlay.OrthographicSize = h / 2;
        var safe = Screen.SafeArea;
        // The side bands take the full height and the other two only the width between them, so
        // the translucent tint never doubles at a corner.
        Place(_bands[0], 0, 0, safe.XMin, h);
        Place(_bands[1], safe.XMax, 0, w - safe.XMax, h);
        Place(_bands[2], safe.XMin, 0, safe.Width, safe.YMin);
        Place(_bands[3], safe.XMin, safe.YMax, safe.Width, h - safe.YMax);

        void Place(Transform t, float x, float y, float bw, float bh)
        {
            t.GameObject.SetActive(bw > 0 && bh > 0);
            // Moves the origin from the screen corner to its centre: a band 80 wide at x 0 on a
            // 1280 screen lands at 40 - 640 = -600.
            t.LocalPosition = new Vector3(x + bw / 2 - w / 2, y + bh / 2 - h / 2, 1);
            t.LocalScale = new Vector3(Math.Max(bw, 0.001f), Math.Max(bh, 0.001f), 1);
        }
    }
}
