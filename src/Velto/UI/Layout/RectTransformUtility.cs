using System.Numerics;

namespace Velto.UI;

/// <summary>Screen ↔ rectangle conversions (screen points in pixels, y up from the bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's local space (on its plane); false when the point misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        Vector3? world = canvas is null ? new Vector3(screenPoint, 0) : canvas.ScreenToWorld(screenPoint);
        if (world is null) return false;
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(world.Value, inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && Inside(rect.Rect, local);

    static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>Where a point of an overlay canvas's world space appears on screen (the identity for overlays).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);
}
