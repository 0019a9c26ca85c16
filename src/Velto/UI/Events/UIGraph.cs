/*
 * Flattens a canvas's transform tree into a list of graphics, and finds which graphics lie under a
 * pointer. RaycastAll goes through the root canvases from last drawn to first, turns the screen
 * point into a world point on each and lets Hit descend the tree; it then appends the hits in
 * reverse, so later siblings and children come first. An inactive object cuts off its whole
 * subtree in both walks. InsideClips answers the clip question for one graphic by climbing its
 * parents instead.
 */
using System.Numerics;

namespace Velto.UI;

/// <summary>Walks canvases: graphics in draw order, clip rectangles, ray casts.</summary>
public static class UIGraph
{
    /// <summary>The live graphics under a canvas in draw order (depth first, siblings in order).</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        // Checks the canvas's ancestors once; below it Walk passes only through active objects, so
        // ActiveSelf is enough there.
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
        // Starts at the parent, so a mask does not clip a graphic on its own object.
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
        var hits = new List<(Graphic g, int order)>();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var world = canvas.ScreenToWorld(screenPoint);
            if (world is null) continue;
            // Hit reads LayoutRect as it stands, so the layout must be current before the descent.
            canvas.UpdateLayout();
            hits.Clear();
            int order = 0;
            // Hit multiplies in the canvas's own LocalMatrix, so the descent starts from the
            // matrix above it.
            var parentWorld = canvas.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Hit(canvas.Transform, parentWorld, world.Value, true, true, hits, ref order);
            for (int i = hits.Count - 1; i >= 0; i--)
                into.Add(new RaycastResult(hits[i].g.GameObject, hits[i].g, canvas, screenPoint, hits[i].order));
        }
    }

    /// <summary>Depth first, carrying the world matrix, whether groups still block, and whether the clips contain the point.</summary>
    static void Hit(Transform t, Matrix4x4 parentWorld, Vector3 point, bool blocks, bool insideClips, List<(Graphic, int)> hits, ref int order)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var world = t.LocalMatrix * parentWorld;
        // With blocking off above, a group that blocks still yields false, unless it ignores
        // parent groups, which turns blocking on again for its subtree.
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var g = go.GetComponent<Graphic>();
        var mask = go.GetComponent<RectMask2D>();
        bool needLocal = (g is { IsActiveAndEnabled: true, RaycastTarget: true } && blocks && insideClips) || mask is { IsActiveAndEnabled: true };
        if (needLocal && Matrix4x4.Invert(world, out var inv))
        {
            var p = Vector3.Transform(point, inv);
            var local = new Vector2(p.X, p.Y);
            var rect = go.GetComponent<RectTransform>()?.LayoutRect ?? default;
            if (g is { IsActiveAndEnabled: true, RaycastTarget: true } && blocks && insideClips && g.HitLocal(local, rect))
                hits.Add((g, order));
            // Tested after the object's own graphic and passed down by value, so it affects
            // descendants but not siblings.
            if (mask is { IsActiveAndEnabled: true } && !Inside(rect, local)) insideClips = false;
        }
        // Counts active objects, hit or not, so orders within a canvas can have gaps.
        order++;
        for (int i = 0; i < t.ChildCount; i++) Hit(t.GetChild(i), world, point, blocks, insideClips, hits, ref order);
    }

    internal static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
