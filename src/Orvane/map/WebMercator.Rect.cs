public static partial class WebMercator
{
    /// <summary>An axis-aligned rectangle in 64-bit floats; <c>top</c> is the minimum y and <c>bottom</c> the maximum.</summary>
    public struct Rect : IEquatable<Rect>
    {
        /// <summary>
        /// Only the minimum corner and the extent are stored; the maximum edges are computed from
        /// them, so a setter that moves one edge must adjust the extent to hold the opposite edge.
        /// </summary>
        public double m_XMin;
        public double m_YMin;
        public double m_Width;
        public double m_Height;

        public Rect(double x, double y, double width, double height)
        {
            m_XMin = x;
            m_YMin = y;
            m_Width = width;
            m_Height = height;
        }

        public Rect(DoubleVector2 position, DoubleVector2 size) : this(position.x, position.y, size.x, size.y)
        {
        }

        public Rect(Rect source) : this(source.m_XMin, source.m_YMin, source.m_Width, source.m_Height)
        {
        }

        public static Rect zero => new(0, 0, 0, 0);

        /// <summary>
        /// The corners are not sorted: (2, 3, 10, 7) stores width 8 and height 4, while a maximum
        /// below its minimum stores a negative extent.
        /// </summary>
        public static Rect MinMaxRect(double xmin, double ymin, double xmax, double ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

        public static Rect MinMaxRect(DoubleVector2 min, DoubleVector2 max) => MinMaxRect(min.x, min.y, max.x, max.y);

        public void Set(double x, double y, double width, double height)
        {
            m_XMin = x;
            m_YMin = y;
            m_Width = width;
            m_Height = height;
        }

        /// <summary>
        /// Unlike xMin, this shifts the whole rectangle. With m_XMin 2 and m_Width 8, setting x to
        /// 5 puts the right edge at 13, whereas setting xMin to 5 leaves it at 10 and cuts the
        /// width to 5.
        /// </summary>
        public double x { readonly get => m_XMin; set => m_XMin = value; }
        public double y { readonly get => m_YMin; set => m_YMin = value; }

        public DoubleVector2 position
        {
            readonly get => new(m_XMin, m_YMin);
            set { m_XMin = value.x; m_YMin = value.y; }
        }

        public DoubleVector2 center
        {
            readonly get => new(m_XMin + m_Width * 0.5, m_YMin + m_Height * 0.5);
            // Keeps the size: half the extent is taken off the wanted centre to find the new
            // minimum corner.
            set { m_XMin = value.x - m_Width * 0.5; m_YMin = value.y - m_Height * 0.5; }
        }

        /// <summary>Moving the minimum corner keeps the maximum one.</summary>
        public DoubleVector2 min
        {
            readonly get => new(xMin, yMin);
            set { xMin = value.x; yMin = value.y; }
        }

        public DoubleVector2 max
        {
            readonly get => new(xMax, yMax);
            // Resizes only; the minimum corner stays where it is.
            set { xMax = value.x; yMax = value.y; }
        }

        public double width { readonly get => m_Width; set => m_Width = value; }
        public double height { readonly get => m_Height; set => m_Height = value; }

        public DoubleVector2 size
        {
            readonly get => new(m_Width, m_Height);
            set { m_Width = value.x; m_Height = value.y; }
        }

        /// <summary>Moves the left edge; the right edge stays.</summary>
        public double xMin
        {
            readonly get => m_XMin;
            // The right edge is read first because xMax is computed from m_XMin and would shift
            // once that is overwritten.
            set { double right = xMax; m_XMin = value; m_Width = right - m_XMin; }
        }

        /// <summary>Moves the lower edge; the upper edge stays.</summary>
        public double yMin
        {
            readonly get => m_YMin;
            set { double upper = yMax; m_YMin = value; m_Height = upper - m_YMin; }
        }

        /// <summary>
        /// A value below m_XMin gives a negative width; nothing clamps or swaps the edges.
        /// </summary>
        public double xMax { readonly get => m_Width + m_XMin; set => m_Width = value - m_XMin; }
        public double yMax { readonly get => m_Height + m_YMin; set => m_Height = value - m_YMin; }

        public readonly double left => m_XMin;
        public readonly double right => m_XMin + m_Width;
        public readonly double top => m_YMin;
        public readonly double bottom => m_YMin + m_Height;

        /// <summary>
        /// Exact comparison with no tolerance, so widths of 0.1 + 0.2 and 0.3 make two otherwise
        /// equal rectangles differ.
        /// </summary>
        public static bool operator ==(Rect a, Rect b) =>
            a.m_XMin == b.m_XMin && a.m_YMin == b.m_YMin && a.m_Width == b.m_Width && a.m_Height == b.m_Height;

        public static bool operator !=(Rect a, Rect b) => !(a == b);

        public readonly bool Equals(Rect other) => this == other;
        public override readonly bool Equals(object? obj) => obj is Rect r && this == r;
        /// <summary>
        /// Hashes the same four fields that == compares, so it has to change together with it.
        /// </summary>
        public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);
    }
}
