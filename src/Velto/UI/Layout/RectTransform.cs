using System.Numerics;

namespace Velto.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The layout rectangle of a UI object, defined against its parent's rectangle. It drives the
/// local x and y of the object's <see cref="Transform"/>; a direct write to the transform's
/// position is read back as a new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _sizeDelta = new(100, 100);
    [SerializeField] Vector2 _anchoredPosition;
    // transform's local x, y as last written or read here; NaN until first synchronised.
    // Internal so that a clone takes it over along with the transform's position: otherwise a clone
    // under a parent of another size would read that position back as a new anchored position.
    internal Vector2 _syncedLocal = new(float.NaN, float.NaN);
    /// <summary>Grows whenever the rectangle's own values change (not the parent's).</summary>
    int _version;

    public Vector2 AnchorMin { get => _anchorMin; set { Pull(); if (_anchorMin == value) return; _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Pull(); if (_anchorMax == value) return; _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { Pull(); if (_pivot == value) return; _pivot = value; Changed(); } }
    /// <summary>Size relative to the anchors: the rectangle's size minus the anchors' span.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { Pull(); if (_sizeDelta == value) return; _sizeDelta = value; Changed(); } }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Pull(); return _anchoredPosition; }
        set { Pull(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, Transform.LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(p.X, p.Y, value.Z); _syncedLocal = new(p.X, p.Y); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => RectLayoutMath.OffsetMin(AnchoredPosition, _sizeDelta, _pivot);
        set { Pull(); (_anchoredPosition, _sizeDelta) = RectLayoutMath.WithOffsetMin(_anchoredPosition, _sizeDelta, _pivot, value); Changed(); }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => RectLayoutMath.OffsetMax(AnchoredPosition, _sizeDelta, _pivot);
        set { Pull(); (_anchoredPosition, _sizeDelta) = RectLayoutMath.WithOffsetMax(_anchoredPosition, _sizeDelta, _pivot, value); Changed(); }
    }

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var (r, _) = Resolve();
            return r;
        }
    }

    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal int Version => _version;

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot where it is).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectValue();
        var span = (_anchorMax - _anchorMin) * parent.Size;
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - span.X; else d.Y = size - span.Y;
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new(r.XMin, r.YMin, 0); corners[1] = new(r.XMin, r.YMax, 0);
        corners[2] = new(r.XMax, r.YMax, 0); corners[3] = new(r.XMax, r.YMin, 0);
    }

    /// <summary>Brings this rectangle and its ancestors up to date with their parents.</summary>
    public void ForceUpdateRectTransforms()
    {
        ParentRect?.ForceUpdateRectTransforms();
        Resolve();
    }

    /// <summary>
    /// Recomputes this rectangle and the descendant rectangles (parents first), skipping subtrees
    /// unchanged since generation <paramref name="since"/> whose parent rectangle is what it was (0: none skipped).
    /// </summary>
    internal void UpdateHierarchy(int since = 0) => UpdateHierarchy(ParentRectValue(), since);

    // the parent rectangle of the last layout pass over this one
    Rect _laidOutIn;
    bool _laidOut;

    void UpdateHierarchy(Rect parentRect, int since)
    {
        if (since > 0 && _laidOut && parentRect == _laidOutIn && Transform.SubtreeStamp < since) return;
        _laidOut = true;
        _laidOutIn = parentRect;
        Pull(parentRect);
        var (rect, _) = Push(parentRect);
        if (rect != LayoutRect)
        {
            LayoutRect = rect;
            Transform.NoteChanged();
        }
        UpdateChildren(Transform, rect, since);
    }

    static void UpdateChildren(Transform t, Rect rect, int since)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (RectOf(child.GameObject) is { } rt) rt.UpdateHierarchy(rect, since);
            else UpdateChildren(child, default, since); // below a plain object the parent rectangle is empty
        }
    }

    /// <summary>The object's first live rectangle (a direct scan: this runs for every object on every layout pass).</summary>
    static RectTransform? RectOf(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is RectTransform rt && !rt.Destroyed) return rt;
        return null;
    }

    /// <summary>The rectangle as of the last layout pass over its canvas.</summary>
    internal Rect LayoutRect { get; private set; }

    Rect ParentRectValue()
    {
        var p = ParentRect;
        return p is null ? default : p.Rect;
    }

    void Changed()
    {
        _version++;
        Transform.NoteChanged();
        Push(ParentRectValue());
    }

    /// <summary>Reads a position written straight to the transform back into the anchored position.</summary>
    void Pull(Rect? knownParent = null)
    {
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local == _syncedLocal) return;
        var parent = knownParent ?? ParentRectValue();
        // a fresh rectangle keeps its anchored position (0, 0 by default) rather than the transform's origin
        if (float.IsNaN(_syncedLocal.X) && local == Vector2.Zero) { Push(parent); return; }
        _anchoredPosition = RectLayoutMath.AnchoredFromLocal(parent, _anchorMin, _anchorMax, _pivot, local);
        _syncedLocal = local;
    }

    (Rect rect, Vector2 local) Resolve()
    {
        Pull();
        return Push(ParentRectValue());
    }

    (Rect rect, Vector2 local) Push(Rect parent)
    {
        var (rect, local) = RectLayoutMath.Resolve(parent, _anchorMin, _anchorMax, _anchoredPosition, _sizeDelta, _pivot);
        var lp = Transform.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) Transform.LocalPosition = new Vector3(local, lp.Z);
        _syncedLocal = local;
        return (rect, local);
    }
}
