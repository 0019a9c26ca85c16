using System.Numerics;

namespace Velto.UI;

/// <summary>Walks canvases: graphics in draw order, clip rectangles, ray casts.</summary>
public static class UIGraph
{
    /// <summary>The live graphics under a canvas in draw order (depth first, siblings in order).</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        if (!canvas.GameObject.ActiveInHierarchy) return;
        Walk(canvas.Transform, into);
    }

    static void Walk(Transform t, List<Graphic> into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.IsActiveAndEnabled) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
    }

    /// <summary>True when the point lies inside every clipping rectangle above the graphic.</summary>
    public static bool InsideClips(Graphic g, Vector3 canvasWorldPoint)
    {
        for (var t = g.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } m
                && !Graphic.ContainsWorldPoint(m.RectTransform, canvasWorldPoint))
                return false;
        return true;
    }

    /// <summary>Every UI element under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> into)
    {
        into.Clear();
        var canvases = Canvas.RootCanvasesInDrawOrder();
        var graphics = new List<Graphic>();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var world = canvas.ScreenToWorld(screenPoint);
            if (world is null) continue;
            canvas.UpdateLayout();
            graphics.Clear();
            CollectGraphics(canvas, graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.RaycastTarget) continue;
                if (!CanvasGroup.Combined(g.Transform).blocksRaycasts) continue;
                if (!g.Raycast(screenPoint)) continue;
                if (!InsideClips(g, world.Value)) continue;
                into.Add(new RaycastResult(g.GameObject, g, canvas, screenPoint, i));
            }
        }
    }
}
