/*
 * Carries coordinate pairs in double precision through the route and map projection code, with
 * arithmetic that works on each component separately. Narrowing to a 32-bit Vector2 has to be
 * asked for, by ToVector2 or a cast.
 */
using System.Numerics;

/// <summary>Two 64-bit floats; as a geographic point x is the latitude and y the longitude.</summary>
[Serializable]
public struct DoubleVector2 : IEquatable<DoubleVector2>
{
    public double x;
    public double y;

    public DoubleVector2(double x, double y)
    {
        this.x = x;
        this.y = y;
    }

    public static DoubleVector2 one => new(1, 1);

    public static DoubleVector2 operator +(DoubleVector2 a, DoubleVector2 b) => new(a.x + b.x, a.y + b.y);
    public static DoubleVector2 operator -(DoubleVector2 a, DoubleVector2 b) => new(a.x - b.x, a.y - b.y);
    public static DoubleVector2 operator *(DoubleVector2 a, double s) => new(a.x * s, a.y * s);
    public static DoubleVector2 operator *(double s, DoubleVector2 a) => new(a.x * s, a.y * s);
    public static DoubleVector2 operator /(DoubleVector2 a, double s) => new(a.x / s, a.y / s);
    public static bool operator ==(DoubleVector2 a, DoubleVector2 b) => a.Equals(b);
    public static bool operator !=(DoubleVector2 a, DoubleVector2 b) => !a.Equals(b);

    /// <summary>
    /// Loses precision: near longitude 139 neighbouring floats lie about 0.000015 degrees apart, so
    /// subtract a nearby origin before narrowing.
    /// </summary>
    public Vector2 ToVector2() => new((float)x, (float)y);
    public static explicit operator Vector2(DoubleVector2 v) => v.ToVector2();

    /// <summary>
    /// Compares exactly, without tolerance, and by double.Equals, so NaN equals NaN; the ==
    /// operator follows the same rule.
    /// </summary>
    public bool Equals(DoubleVector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override bool Equals(object? obj) => obj is DoubleVector2 o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
