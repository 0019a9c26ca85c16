/*
 * Registers enabled shapes in the current engine's PhysicsState, where the Physics queries find
 * them, and answers ray tests per shape. Boxes and meshes share RaycastLocalBox, which tests in
 * local space and measures the hit in world space, while spheres are solved directly in world
 * space. Raycast implementations set the hit to default on a miss and report distance 0 when the
 * ray starts inside the shape.
 */
using System.Numerics;

namespace Velto;

/// <summary>A shape that ray casts can hit. No simulation.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>
    /// Read by the Physics queries, which pass over triggers. Calling Raycast on the collider
    /// itself does not check it.
    /// </summary>
    public bool IsTrigger { get; set; }

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    /// <summary>
    /// The list belongs to whichever engine is current during the call, so enabling and disabling
    /// must run under the same engine for Remove to find the entry.
    /// </summary>
    protected override void OnEnable() => EngineLocal<PhysicsState>.Current.Colliders.Add(this);
    protected override void OnDisable() => EngineLocal<PhysicsState>.Current.Colliders.Remove(this);

    /// <summary>Hit of a ray against an axis-aligned box in this object's local space, reported in world space.</summary>
    private protected bool RaycastLocalBox(Ray worldRay, Vector3 center, Vector3 size, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(worldRay.Origin, toLocal);
        var d = Vector3.TransformNormal(worldRay.Direction, toLocal);
        // A zero direction, or one flattened by the transform, has no usable length and would turn
        // into NaN when normalized below.
        if (d.LengthSquared() < 1e-20f) return false;
        var box = new Bounds(center, size);
        if (!box.IntersectRay(new Ray(o, d), out float tLocal)) return false;
        var localPoint = o + Vector3.Normalize(d) * tLocal;
        // Scale makes local and world lengths differ, so the distance is measured again between
        // world points. With scale 2 and a unit box at the origin, a ray from z = -5 starts at
        // local -2.5 and enters at local -0.5: 2 local units, but world z = -1 and distance 4.
        // Only this world distance may be compared with maxDistance.
        var world = Transform.TransformPoint(localPoint);
        float dist = Vector3.Distance(worldRay.Origin, world);
        if (dist > maxDistance) return false;
        hit = new RaycastHit { Point = world, Distance = dist, Collider = this, Normal = BoxNormal(localPoint, box) };
        return true;
    }

    private Vector3 BoxNormal(Vector3 p, Bounds box)
    {
        // Dividing by the half-size puts each face at ±1, so the axis with the largest share names
        // the face that was hit. With extents (5, 1, 1) and offset (3, 1, 0) the shares are (0.6,
        // 1, 0), which picks Y although X is the larger offset. Ties go to X, then Y. The 1e-6
        // floor avoids dividing by zero on a flat box.
        var rel = (p - box.Center) / Vector3.Max(box.Extents, new Vector3(1e-6f));
        var a = Vector3.Abs(rel);
        var n = a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(rel.X), 0, 0)
              : a.Y >= a.Z ? new Vector3(0, MathF.Sign(rel.Y), 0) : new Vector3(0, 0, MathF.Sign(rel.Z));
        var w = Transform.TransformDirection(n);
        return w.LengthSquared() > 0 ? Vector3.Normalize(w) : n;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Encloses the turned box, so it grows with rotation: a unit cube turned 45° about y is about
    /// 1.41 wide in x and z.
    /// </summary>
    public override Bounds Bounds => new Bounds(Center, Size).Transformed(Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => RaycastLocalBox(ray, Center, Size, maxDistance, out hit);
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            // The shape stays a sphere under uneven scale by taking the largest axis, and Abs
            // keeps mirrored axes positive. Radius 0.5 with scale (1, -3, 2) gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius * 2));

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var c = Transform.TransformPoint(Center);
        float r = WorldRadius;
        var oc = ray.Origin - c;
        // Solves t² + 2bt + cc = 0, which takes ray.Direction to be of unit length. From z = -5
        // towards a unit sphere at the origin, b = -5, cc = 24 and disc = 1, so t = 4.
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        // A negative near root means the origin is inside (cc <= 0), reported as 0, or the sphere
        // lies behind. In the second case the far root is negative too, and the next line rejects
        // it.
        if (t < 0) t = cc <= 0 ? 0 : -b + sq;
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        var n = p - c;
        hit = new RaycastHit { Point = p, Distance = t, Collider = this, Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction };
        return true;
    }
}

/// <summary>Hit test against the local bounds of a mesh (the mesh filter's when none is set).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    private Mesh? Mesh => SharedMesh ?? GetComponent<MeshFilter>()?.SharedMesh;

    /// <summary>
    /// Without a mesh this is a zero-size box at the object's position, and Raycast reports no hit.
    /// </summary>
    public override Bounds Bounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return Mesh is { } m && RaycastLocalBox(ray, m.Bounds.Center, m.Bounds.Size, maxDistance, out hit);
    }
}
