using System.Numerics;
using Velto.UI;

namespace Velto.Raylib.Tests.UI;

/// <summary>Lays out test screens in pixels from the lower-left corner of the parent.</summary>
static class UIPlace
{
    /// <summary>A new child rectangle with its corner at <paramref name="min"/>; the component asked for, or the rectangle itself.</summary>
    public static T Place<T>(Transform parent, string name, Vector2 min, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = min;
        rt.SizeDelta = size;
        return typeof(T) == typeof(RectTransform) ? (T)(object)rt : go.AddComponent<T>();
    }
}
