/*
 * Holds a camera's settings and derives its view matrix, projection matrix, pixel rectangle and
 * the conversions between world, viewport and screen points, leaving the arithmetic to CameraMath.
 * Derived values are worked out again at each read from the transform, the settings and the target
 * size, so a moved object or resized window shows at once, unless an override is set. Property
 * setters call Redraw.Note. Enabled cameras sit in the engine's RenderState list, which Main and
 * AllCameras read, while Render hands the camera to the graphics backend.
 */
using System.Numerics;

namespace Velto;

/// <summary>Draws the scene from its transform. Looks along the transform's forward (+Z) axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>
    /// Null means no override: Aspect then follows the pixel rectangle.
    /// </summary>
    private float? _aspect;
    /// <summary>
    /// A set override wins until its Reset method clears it; meanwhile moving the transform or
    /// changing the lens settings leaves that matrix as it is.
    /// </summary>
    private Matrix4x4? _projectionOverride, _viewOverride;

    /// <summary>
    /// Vertical angle in degrees; the horizontal one follows from Aspect. At 60 the half angle is
    /// 30°, so the projection scales y by 1 / tan 30° ≈ 1.73. Assigning an equal value notes no
    /// redraw, here and in the like setters below.
    /// </summary>
    public float FieldOfView { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 60f;
    /// <summary>
    /// Must differ from FarClipPlane, since both projections divide by the difference of the two.
    /// </summary>
    public float NearClipPlane { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 0.3f;
    public float FarClipPlane { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 1000f;
    public bool Orthographic { get; set { if (!EqualityComparer<bool>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    /// <summary>
    /// Half the visible height in world units, read only when Orthographic is true: 5 shows 10
    /// units from bottom to top.
    /// </summary>
    public float OrthographicSize { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 5f;
    public CameraClearFlags ClearFlags { get; set { if (!EqualityComparer<CameraClearFlags>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set { if (!EqualityComparer<Color>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras render in ascending depth.</summary>
    public float Depth { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    /// <summary>Normalised viewport rectangle on the target.</summary>
    public Rect Rect { get; set { if (!EqualityComparer<Rect>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = new(0, 0, 1, 1);
    /// <summary>
    /// Null means the screen, whose size then sets PixelRect and the default Aspect.
    /// </summary>
    public RenderTexture? TargetTexture { get; set { if (!EqualityComparer<RenderTexture?>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set { if (!EqualityComparer<int>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = -1;
    public CameraRenderType RenderType { get; set { if (!EqualityComparer<CameraRenderType>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = CameraRenderType.Base;
    /// <summary>Overlay cameras drawn after this base camera, in list order, on the same target.</summary>
    public List<Camera> CameraStack { get; } = new();
    /// <summary>Custom passes run during this camera's rendering (see <see cref="RenderPass.Event"/>).</summary>
    public List<RenderPass> RenderPasses { get; } = new();

    /// <summary>
    /// Raised after each camera of the current engine has rendered; code may draw at once with that camera's
    /// matrices. The handlers are kept per engine: one engine's camera never calls another's.
    /// </summary>
    public static event Action<Camera>? PostRender
    {
        // The handler joins the engine current at this moment, so it must be removed while that
        // same engine is current.
        add => EngineLocal<RenderState>.Current.PostRender += value;
        remove => EngineLocal<RenderState>.Current.PostRender -= value;
    }

    internal static void RaisePostRender(Camera camera)
    {
        // Looks up the camera's own engine, not the current one, to keep handlers per engine.
        var handlers = EngineLocal<RenderState>.For(camera.GameObject.Engine).PostRender;
        if (handlers is null) return;
        // Handlers are called one by one so that an exception is logged and the remaining ones
        // still run; a plain invoke would stop at the first throw.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Camera>)h)(camera); }
            catch (Exception e) { Log.Exception(e, "Camera.PostRender"); }
        }
    }

    /// <summary>
    /// Scans the enabled cameras tagged MainCamera for the lowest Depth, or gives null when there
    /// is none. The strict comparison lets the earliest in the list win a tie: depths 0, -1, -1
    /// give the second.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in EngineLocal<RenderState>.Current.Cameras)
                if (c.GameObject.CompareTag("MainCamera") && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The camera being rendered right now, else null.</summary>
    public static Camera? Current => EngineLocal<RenderState>.Current.RenderingCamera;

    /// <summary>
    /// A copy, so callers may enable or disable cameras while looping over it.
    /// </summary>
    public static Camera[] AllCameras => EngineLocal<RenderState>.Current.Cameras.ToArray();
    public static int AllCamerasCount => EngineLocal<RenderState>.Current.Cameras.Count;

    /// <summary>
    /// Appends, so list order is the order of enabling, which decides ties in Main.
    /// </summary>
    protected override void OnEnable() => EngineLocal<RenderState>.Current.Cameras.Add(this);
    protected override void OnDisable() => EngineLocal<RenderState>.Current.Cameras.Remove(this);

    /// <summary>
    /// The fraction is cut off, not rounded: a third of 1280 gives 426.
    /// </summary>
    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>
    /// Clipped to the target: a Rect at x 0.5 with width 1 on a 1280 pixel wide target covers
    /// pixels 640 to 1280.
    /// </summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return CameraMath.PixelRect(Rect, w, h);
        }
    }

    internal (int Width, int Height) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    public float Aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var r = PixelRect;
            // An empty rectangle, such as one wholly outside the target, gives 1 instead of
            // dividing by zero.
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set { _aspect = value; Redraw.Note(this); }
    }

    public void ResetAspect() { _aspect = null; Redraw.Note(this); }

    public Matrix4x4 WorldToCameraMatrix
    {
        // The z axis is flipped on the way, so a point 5 units ahead has camera-space z of -5; an
        // override must keep to this.
        get => _viewOverride ?? CameraMath.WorldToCamera(Transform.Position, Transform.Rotation);
        set { _viewOverride = value; Redraw.Note(this); }
    }

    public void ResetWorldToCameraMatrix() { _viewOverride = null; Redraw.Note(this); }

    /// <summary>
    /// A view override that can't be inverted yields the identity.
    /// </summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var m) ? m : Matrix4x4.Identity;

    public Matrix4x4 ProjectionMatrix
    {
        // An override wins over Orthographic too. It must use CameraMath's row-vector form with
        // depth -1 to 1, because the unprojecting methods rely on both.
        get => _projectionOverride ?? (Orthographic
            ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
            : CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set { _projectionOverride = value; Redraw.Note(this); }
    }

    public void ResetProjectionMatrix() { _projectionOverride = null; Redraw.Note(this); }

    /// <summary>
    /// Points behind the camera still get an x and y, so test z &gt; 0 before using them.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => CameraMath.WorldToViewport(world, WorldToCameraMatrix, ProjectionMatrix);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = CameraMath.ViewportToScreen(new Vector2(v.X, v.Y), PixelRect);
        // Keeps z as the distance, so the result can go straight back into ScreenToWorldPoint.
        return new Vector3(s, v.Z);
    }

    /// <summary>
    /// Viewport z is measured from the camera, not from the near plane. Values outside the clip
    /// range are extrapolated along the same line.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraMath.ViewportToWorld(viewport, WorldToCameraMatrix, ProjectionMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(CameraMath.ScreenToViewport(new Vector2(screen.X, screen.Y), PixelRect), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(CameraMath.ViewportToScreen(new Vector2(viewport.X, viewport.Y), PixelRect), viewport.Z);

    /// <summary>
    /// Ignores viewport z; the ray starts on the near plane, not at the camera's position.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 viewport) => CameraMath.ViewportRay(new Vector2(viewport.X, viewport.Y), WorldToCameraMatrix, ProjectionMatrix);

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Renders this camera now (into its target texture when set).</summary>
    public void Render()
    {
        Graphics.Backend.RenderCamera(this);
        // what it drew into shows on screen only in a frame drawn after
        Redraw.Note(this);
    }

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;
}
