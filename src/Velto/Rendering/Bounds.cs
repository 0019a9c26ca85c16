/*
 * Stores a box as centre and half-size and derives Min, Max and Size from them. Colliders use
 * IntersectRay on local boxes and Transformed to get world bounds.
 */
using System.Numerics;

namespace Velto;

/// <summary>Axis-aligned box given by centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size, not the half-size that is stored.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public Vector3 Size { get => Extents * 2; set => Extents = value * 0.5f; }
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Grows the box in place. A default box is a point at the origin, so adding (2, 0, 0) to it
    /// spans 0 to 2 in x.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        this = FromMinMax(min, max);
    }

    /// <summary>Slab test. Gives the entry distance, or 0 when the origin lies inside.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        // Starting at 0 rejects boxes behind the origin and yields 0 from inside. Each axis then
        // narrows the interval: for a box from -0.5 to 0.5, origin -2.5 and direction 1 give 2 to
        // 3, so the entry is 2. The result is in multiples of the direction's length.
        float tMin = 0f, tMax = float.PositiveInfinity;
        var min = Min; var max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis];
            // A ray parallel to this slab never crosses its planes, so it misses if it starts
            // outside and otherwise leaves the interval alone. Dividing here could give NaN.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) { distance = 0; return false; }
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0; return false; }
        }
        distance = tMin;
        return true;
    }

    /// <summary>Bounds of this box after transforming its eight corners.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var lo = Min; var hi = Max;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose low or high for x, y and z, so 0 to 7 visits each
            // corner once.
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(c, m);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    /// <summary>
    /// Compares floats exactly, without tolerance.
    /// </summary>
    public bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Extents);
}
