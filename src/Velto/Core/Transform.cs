/*
 * Stores local position, rotation, scale and the parent link, and derives world values on demand
 * by walking up the parents. World setters convert into the parent's space and go through the
 * local setters, which raise Changed and use NoteChanged to request a frame. SetParent keeps the
 * child lists, the scene's roots and the activation state in step with the link.
 */
using System.Numerics;

namespace Velto;

/// <summary>Position, rotation and scale of a game object, and its place in the hierarchy.</summary>
public sealed partial class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// List order is sibling order. An entry here and the child's _parent must agree, so both
    /// change together in SetParent.
    /// </summary>
    internal readonly List<Transform> ChildList = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Grows whenever this transform's local values or parent change.</summary>
    public int Changed { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => index >= 0 && index < ChildList.Count
        ? ChildList[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {ChildList.Count} children; no child {index}.");

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or remove children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)ChildList.ToArray()).GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public int GetSiblingIndex() => _parent is not null ? _parent.ChildList.IndexOf(this) : GameObject.Scene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene.SetRootIndex(GameObject, index); return; }
        var list = _parent.ChildList;
        // Removed first, so the index counts places among the other siblings. With three children,
        // int.MaxValue is clamped to 2, the last place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Changed++;
        NoteChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path "child/grandchild" (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children and the first match is final: if two
        // children are named "a" and only the second has "b", "a/b" returns null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself; SetParent relies on that to
        // refuse itself as parent.
        for (var t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make each walk up the parents endless.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot make '{parent.Name}' the parent of its ancestor '{Name}'.");
        var go = GameObject;
        // Activation, world pose and scene all depend on the current parent, so they are read
        // before the link changes.
        bool wasActive = go.ActiveInHierarchy;
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        var scene = go.Scene;
        var oldParent = _parent;
        if (_parent is not null) _parent.ChildList.Remove(this);
        else scene.RemoveRoot(go);
        _parent = parent;
        if (parent is not null) { parent.ChildList.Add(this); go.OwnScene = null; }
        else go.Engine.Scenes.AddRoot(go, scene);
        if (worldPositionStays)
        {
            // These setters convert through the new parent, so _parent must already be assigned.
            // For scale, a world 2 under a parent of 4 becomes a local 0.5.
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed++;
        NoteMoved(oldParent);
        bool isActive = go.ActiveInHierarchy;
        // Compared only after the links and pose are complete, so activation code sees the final
        // hierarchy.
        if (wasActive != isActive)
        {
            if (isActive) Lifecycle.Activate(go);
            else Lifecycle.Deactivate(go);
        }
    }

    /// <summary>
    /// A parent axis of zero scale cannot be undone; the value is kept instead of becoming infinite
    /// or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Only drops the list entry: the child's _parent, the scene's roots and activation stay
    /// untouched.
    /// </summary>
    internal void DetachChildQuietly(Transform child)
    {
        ChildList.Remove(child);
        NoteChanged();
    }

    /// <summary>
    /// Skips the cycle check, pose keeping and activation, and removes nothing from a former
    /// parent's list, so the caller must have dealt with these.
    /// </summary>
    internal void SetParentQuietly(Transform? parent)
    {
        _parent = parent;
        parent?.ChildList.Add(this);
        NoteMoved(null);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // Writing an equal value raises Changed but requests no frame.
        set { if (_localPosition != value) NoteChanged(); _localPosition = value; Changed++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalising keeps repeated multiplication from drifting away from unit length.
        set { var q = Quaternion.Normalize(value); if (_localRotation != q) NoteChanged(); _localRotation = q; Changed++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) NoteChanged(); _localScale = value; Changed++; }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathV.ToEuler(_localRotation);
        set => LocalRotation = MathV.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : MathV.Mul(_parent.Rotation, _localRotation);
        set => LocalRotation = _parent is null ? value : MathV.Mul(Quaternion.Inverse(_parent.Rotation), value);
    }

    public Vector3 EulerAngles
    {
        get => MathV.ToEuler(Rotation);
        set => Rotation = MathV.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only approximate for a rotated
    /// child under a non-uniformly scaled parent.
    /// </summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathV.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathV.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathV.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Each local write raises Changed, so equal counts mean the cache is current. A
            // parent's move does not matter, as only local values go in.
            if (_localMatrixAt != Changed)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixAt = Changed;
            }
            return _localMatrix;
        }
    }

    // the local matrix as of the change count it was made at
    private Matrix4x4 _localMatrix;
    /// <summary>
    /// Changed starts at 0, so -1 forces the first read to build the matrix.
    /// </summary>
    private int _localMatrixAt = -1;

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * parent.</summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale on some axis leaves no inverse; identity is returned, and world points then
    /// pass through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target at this position gives no direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathV.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// TransformDirection applies rotation without scale, so a delta of length 1 moves one world
    /// unit even on a scaled object.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathV.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = MathV.Mul(_localRotation, q);
        else Rotation = MathV.Mul(q, Rotation);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathV.Deg2Rad * degrees);
        // Turns the offset from the point, then the object itself by the same rotation, so it
        // keeps the same side towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = MathV.Mul(q, Rotation);
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only; vectors take
    /// rotation and scale.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    internal void CopyLocalFrom(Transform other)
    {
        // Writes the fields directly so the copy counts as one change; the parent is not copied.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changed++;
        NoteChanged();
    }
}
