using System.Numerics;

namespace Velto.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Screen-space canvases size themselves to the screen (divided by the
/// scale factor) and are drawn after the cameras (overlay) or in front of their camera at the
/// plane distance; world-space canvases keep their own rectangle and transform.
/// </summary>
public sealed class Canvas : Behaviour
{

    [SerializeField] RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] float _scaleFactor = 1f;
    internal int EnableOrder;

    public RenderMode RenderMode { get => _renderMode; set { if (_renderMode != value) { _renderMode = value; Noted(); } } }
    /// <summary>The camera of a screen-space camera or world-space canvas.</summary>
    public Camera? WorldCamera { get; set { if (field != value) { field = value; Noted(); } } }
    public float PlaneDistance { get; set { if (field != value) { field = value; Noted(); } } } = 100f;
    /// <summary>Canvases with a higher order draw later (on top) and receive pointers first.</summary>
    public int SortingOrder { get; set { if (field != value) { field = value; Noted(); } } }
    /// <summary>Screen pixels per canvas unit (set by a <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor { get => _scaleFactor; set { float v = value > 0 ? value : 1f; if (v != _scaleFactor) { _scaleFactor = v; Noted(); } } }

    void Noted() => GameObjectOrNull?.Transform.NoteChanged();

    /// <summary>When true (the default), enabling a canvas in a scene without an event system creates one.</summary>
    public static bool AutoCreateEventSystem { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>No enabled canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (On(t.GameObject) is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (On(t.GameObject) is { IsActiveAndEnabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>The object's first live canvas (a direct scan: graphics ask for it every frame).</summary>
    internal static Canvas? On(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is Canvas canvas && !canvas.Destroyed) return canvas;
        return null;
    }

    /// <summary>Enabled root canvases in draw order (lowest sorting order first; overlays after the others).</summary>
    public static List<Canvas> RootCanvasesInDrawOrder() => RootCanvasesInDrawOrder(new List<Canvas>());

    /// <summary>The same, into <paramref name="list"/> (cleared first).</summary>
    internal static List<Canvas> RootCanvasesInDrawOrder(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in UIState.Current.Canvases)
            if (IsAlive(c) && c.IsRootCanvas && c.GameObject.ActiveInHierarchy) list.Add(c);
        list.Sort((a, b) =>
        {
            int oa = a.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, ob = b.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            if (oa != ob) return oa.CompareTo(ob);
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return a.EnableOrder.CompareTo(b.EnableOrder);
        });
        return list;
    }

    /// <summary>Brings the layout of every canvas up to date (scalers, rectangles).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in RootCanvasesInDrawOrder()) c.UpdateLayout();
    }

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        var state = UIState.Current;
        EnableOrder = ++state.OrderCounter;
        state.Canvases.Add(this);
        if (EventSystem.Current is null && AutoCreateEventSystem) EventSystem.Ensure();
        UIBackend.EnsureAttached();
    }

    protected override void OnDisable() => UIState.Current.Canvases.Remove(this);

    /// <summary>Generation of this canvas's last layout pass (0: none yet).</summary>
    int _laidOutAt;

    /// <summary>
    /// Scaler, then the root rectangle for the screen, then the rectangles below: only those in
    /// subtrees changed since the last pass (or every one when <paramref name="everything"/>).
    /// </summary>
    internal void UpdateLayout(bool everything = false)
    {
        GameObject.GetComponent<CanvasScaler>()?.Apply(this);
        if (_renderMode != RenderMode.WorldSpace) FitToScreen();
        int since = everything ? 0 : _laidOutAt;
        _laidOutAt = Transform.NextGeneration();
        RectTransform.UpdateHierarchy(since);
    }

    void FitToScreen()
    {
        var screen = UIScreen.Size;
        var rt = RectTransform;
        var size = screen / _scaleFactor;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (_renderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { } cam)
        {
            // stand in front of the camera, scaled so that the canvas exactly fills its view
            var (position, rotation, worldPerPixel) = CanvasCameraMath.Placement(cam, PlaneDistance, screen);
            Transform.Position = position;
            Transform.Rotation = rotation;
            float s = worldPerPixel * _scaleFactor;
            Transform.LocalScale = new Vector3(s, s, s);
            return;
        }
        var scale = new Vector3(_scaleFactor, _scaleFactor, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
        if (rt.AnchoredPosition != screen / 2) rt.AnchoredPosition = screen / 2;
    }

    /// <summary>The camera that shows a camera-bound canvas: its own, or the main camera for world-space canvases.</summary>
    public Camera? EventCamera => _renderMode switch
    {
        RenderMode.ScreenSpaceCamera => WorldCamera,
        RenderMode.WorldSpace => WorldCamera ?? Camera.Main,
        _ => null,
    };

    /// <summary>Converts a screen point (pixels, y up from the bottom-left) to a point in this canvas's world space, or null when it misses the plane.</summary>
    public Vector3? ScreenToWorld(Vector2 screenPoint)
    {
        if (_renderMode == RenderMode.ScreenSpaceOverlay) return new Vector3(screenPoint, 0);
        if (EventCamera is not { } cam)
            return _renderMode == RenderMode.ScreenSpaceCamera ? new Vector3(screenPoint, 0) : null;
        return CanvasCameraMath.ScreenToPlane(cam, screenPoint, Transform.Position, Transform.Forward);
    }
}
