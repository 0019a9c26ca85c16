using System.Numerics;

namespace Velto.UI;

/// <summary>
/// The anchor arithmetic of UI rectangles. A child rectangle is defined against its parent's
/// rectangle by anchors (fractions of the parent), a pivot (fraction of itself), the anchored
/// position (pivot offset from the anchor reference point) and the size relative to the anchors.
/// </summary>
public static class RectLayoutMath
{
    /// <summary>The child's rectangle in its own local space (pivot at the origin) and its pivot position in the parent's local space.</summary>
    public static (Rect rect, Vector2 localPosition) Resolve(Rect parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var reference = Vector2.Lerp(aMin, aMax, pivot);
        var local = reference + anchoredPosition;
        return (new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), local);
    }

    /// <summary>The anchored position that puts the pivot at <paramref name="localPosition"/>.</summary>
    public static Vector2 AnchoredFromLocal(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 localPosition)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        return localPosition - Vector2.Lerp(aMin, aMax, pivot);
    }

    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition - sizeDelta * pivot;

    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition + sizeDelta * (Vector2.One - pivot);

    /// <summary>New (anchored position, size delta) after moving the lower-left edge to <paramref name="offsetMin"/>; the upper-right edge stays.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) WithOffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot, Vector2 offsetMin)
    {
        var d = offsetMin - OffsetMin(anchoredPosition, sizeDelta, pivot);
        return (anchoredPosition + d * (Vector2.One - pivot), sizeDelta - d);
    }

    /// <summary>New (anchored position, size delta) after moving the upper-right edge to <paramref name="offsetMax"/>; the lower-left edge stays.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) WithOffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot, Vector2 offsetMax)
    {
        var d = offsetMax - OffsetMax(anchoredPosition, sizeDelta, pivot);
        return (anchoredPosition + d * pivot, sizeDelta + d);
    }
}
