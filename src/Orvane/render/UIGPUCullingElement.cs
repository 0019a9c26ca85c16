using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>A UI element that takes part in view culling: registered in <see cref="UIGPUCulling.elements"/> while enabled.</summary>
public class UIGPUCullingElement : Behaviour
{
    public RectTransform? self;
    public CanvasGroup? group;

    protected override void Awake()
    {
        self = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable() => UIGPUCulling.elements.Add(this);
    protected override void OnDisable() => UIGPUCulling.elements.Remove(this);

    public float Alpha
    {
        get => group?.Alpha ?? 0f;
        set { if (group is not null) group.Alpha = value; }
    }

    /// <summary>World x and y of the pivot, then the rectangle's own (unscaled) width and height.</summary>
    public Vector4 UIRectData
    {
        get
        {
            var p = Transform.Position;
            var r = self!.Rect;
            return new Vector4(p.X, p.Y, r.Width, r.Height);
        }
    }

    /// <summary>
    /// 1 when the top-right or the bottom-left corner (half the rectangle scaled by <paramref name="scaleFactor"/>
    /// either way, at the pivot's depth) is in front of the camera and inside its viewport, borders included; else 0.
    /// </summary>
    public float CPUCullingAlpha(Camera uiCamera, Vector2 scaleFactor)
        => CPUCullingAlpha(uiCamera.WorldToCameraMatrix, uiCamera.ProjectionMatrix, scaleFactor);

    /// <summary>The same test with the camera's matrices taken once for all elements.</summary>
    internal float CPUCullingAlpha(in Matrix4x4 view, in Matrix4x4 projection, Vector2 scaleFactor)
    {
        var p = Transform.Position;
        var r = self!.Rect;
        float hx = scaleFactor.X * r.Width * 0.5f, hy = scaleFactor.Y * r.Height * 0.5f;
        return InView(new Vector3(p.X + hx, p.Y + hy, p.Z), view, projection) || InView(new Vector3(p.X - hx, p.Y - hy, p.Z), view, projection) ? 1f : 0f;
    }

    // A point behind the camera projects mirrored into the viewport; it is not in view.
    static bool InView(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var v = CameraMath.WorldToViewport(world, view, projection);
        return v.Z > 0 && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }
}
