/*
 * A float rectangle stored as minimum corner plus size, from which edges, centre and corners are
 * computed on each read. Nothing normalizes the size, so a negative width puts XMax below XMin.
 */
using System.Numerics;

namespace Velto;

/// <summary>Axis-aligned rectangle: position of the minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Converts edges to a size: 1, 2, 4, 6 becomes position (1, 2) with size (3, 4).
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position { get => new(X, Y); set { X = value.X; Y = value.Y; } }
    /// <summary>
    /// Setting the size keeps the minimum corner fixed, so the centre and maximum edges move.
    /// </summary>
    public Vector2 Size { get => new(Width, Height); set { Width = value.X; Height = value.Y; } }
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(XMin, YMin);
    public Vector2 Max => new(XMax, YMax);

    /// <summary>True when <paramref name="p"/> lies inside; the maximum edges are excluded.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>
    /// The strict comparisons mean rectangles that only touch do not overlap, such as x ranges 0..1
    /// and 1..2.
    /// </summary>
    public bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Exact comparison without tolerance; a NaN field makes a rectangle unequal even to itself.
    /// </summary>
    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
