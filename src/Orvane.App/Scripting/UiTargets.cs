using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Scripting;

/// <summary>Where scripted taps land: UI elements found by their text, and points given in canvas reference units.</summary>
public static class UiTargets
{
    /// <summary>
    /// The screen point (pixels from the bottom-left) at the centre of a visible, interactable element whose own
    /// text or a child's text is <paramref name="text"/>; null when there is none. "Visible" means a ray cast at
    /// that centre reaches the element first, so one covered by a panel does not count.
    /// </summary>
    public static Vector2? FindByText(string text, out string description)
    {
        description = "";
        var hits = new List<RaycastResult>();
        foreach (var label in VeltoObject.FindObjectsOfType<Text>())
        {
            if (label.Value != text || !label.IsActiveAndEnabled) continue;
            if (Clickable(label.Transform) is not { } target) continue;
            var rt = target.GameObject.GetComponent<RectTransform>();
            if (rt is null || CentreOnScreen(rt) is not { } point) continue;
            UIGraph.RaycastAll(point, hits);
            if (hits.Count == 0 || hits[0].GameObject is not { } top || !IsSelfOrBelow(top.Transform, target)) continue;
            description = target.GameObject.Name;
            return point;
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="t"/> that reacts to a tap and may be used now.</summary>
    static Component? Clickable(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var go = at.GameObject;
            if (go.GetComponent<Selectable>() is { } s)
                return s.IsActiveAndEnabled && s.IsInteractable() ? s : null;
            if (go.GetComponent<IPointerClickHandler>() is Component c && (c is not Behaviour b || b.IsActiveAndEnabled)) return c;
            if (go.GetComponent<Canvas>() is not null && at.Parent is null) break;
        }
        return null;
    }

    static bool IsSelfOrBelow(Transform t, Component target)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == target.Transform) return true;
        return false;
    }

    static Vector2? CentreOnScreen(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        var canvas = RootCanvasOf(rt.Transform);
        if (canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay || canvas.EventCamera is not { } cam)
            return new Vector2(centre.X, centre.Y);
        var s = cam.WorldToScreenPoint(centre);
        return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
    }

    static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var at = t; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) found = c;
        return found;
    }

    /// <summary>
    /// Screen pixels per canvas reference unit: the scale factor of the topmost screen canvas that takes taps
    /// (overlays that only show something, as the key help, do not count; 1 when there is none). Scripts give
    /// points in these units from the top-left, so one script fits every window size.
    /// </summary>
    public static float ReferenceScale()
    {
        var canvases = Canvas.RootCanvasesInDrawOrder().Where(c => c.RenderMode != RenderMode.WorldSpace).ToList();
        var graphics = new List<Graphic>();
        bool TakesTaps(Canvas c)
        {
            graphics.Clear();
            UIGraph.CollectGraphics(c, graphics);
            return graphics.Exists(g => g.RaycastTarget);
        }
        var canvas = canvases.LastOrDefault(TakesTaps) ?? canvases.LastOrDefault();
        if (canvas is null) return 1f;
        return canvas.GameObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler
            ? scaler.ScaleFor(UIScreen.Size)
            : canvas.ScaleFactor;
    }

    /// <summary>A point in reference units from the top-left as screen pixels from the bottom-left.</summary>
    public static Vector2 ToScreen(Vector2 reference)
    {
        float s = ReferenceScale();
        return new Vector2(reference.X * s, UIScreen.Size.Y - reference.Y * s);
    }
}
