using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>
/// A UI marker that points at a scene object: kept inside the screen by half its size and, by
/// default, shown only while the object is out of view, pinned to the side where it lies (the
/// other side when it is behind the camera).
/// </summary>
public class WorldObjectHint : Behaviour
{
    public Camera? worldCamera;
    public Transform? target;
    public RectTransform? rectTransform;
    public RectTransform? mCanvas;
    public CanvasGroup? group;
    public bool onlyAppearWhenOutView = true;

    protected override void OnEnable()
    {
        worldCamera = Camera.Main;
        rectTransform = GetComponent<RectTransform>();
        mCanvas = GetComponentInParent<Canvas>()?.RectTransform;
        group = GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (worldCamera == null || target == null || mCanvas == null || rectTransform == null) return;
        var v = worldCamera.WorldToViewportPoint(target.Position);
        var canvas = mCanvas.Rect;
        var marker = rectTransform.Rect;
        float hw = marker.Width / canvas.Width * 0.5f;
        float hh = marker.Height / canvas.Height * 0.5f;
        float x = Math.Clamp(v.X, hw, 1 - hw);
        float y = Math.Clamp(v.Y, hh, 1 - hh);
        if (onlyAppearWhenOutView)
        {
            if (group != null) group.Alpha = IsInView(worldCamera, target.Position) ? 0 : 1;
            if (IsInForward(worldCamera, target.Position)) x = x > 0.5f ? 1 - hw : hw;
            else x = x > 0.5f ? hw : 1 - hw;
        }
        var s = worldCamera.ViewportToScreenPoint(new Vector3(x, y, v.Z));
        rectTransform.AnchoredPosition = new Vector2(
            s.X * canvas.Width / worldCamera.PixelWidth - canvas.Width * 0.5f,
            s.Y * canvas.Height / worldCamera.PixelHeight - canvas.Height * 0.5f);
    }

    /// <summary>In front of <paramref name="camera"/> and inside the main camera's viewport, edges included.</summary>
    public bool IsInView(Camera camera, Vector3 worldPos)
    {
        var direction = Vector3.Normalize(worldPos - camera.Transform.Position);
        if (Vector3.Dot(direction, camera.Transform.Forward) <= 0) return false;
        var main = Camera.Main ?? camera;
        var v = main.WorldToViewportPoint(worldPos);
        return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    /// <summary>Less than 90 degrees between the camera's forward axis and the direction to the point.</summary>
    public bool IsInForward(Camera camera, Vector3 worldPos)
    {
        var direction = worldPos - camera.Transform.Position;
        if (direction == Vector3.Zero) return false;
        float cos = Vector3.Dot(Vector3.Normalize(direction), camera.Transform.Forward);
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathV.Rad2Deg;
        return angle < 90;
    }
}
