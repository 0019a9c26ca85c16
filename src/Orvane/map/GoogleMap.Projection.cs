using System.Numerics;

public partial class GoogleMap
{
    // The displayed image's units per world pixel: this exact constant, then 1.5 in 32-bit floats.
    const double ImageScale = 1.4141414;
    const float ImageScale32 = 1.5f;

    /// <summary>World coordinates of the Google tile scheme at zoom 0 (x = latitude, y = longitude in).</summary>
    public static DoubleVector2 Project(DoubleVector2 latLng)
    {
        double s = Math.Sin(latLng.x * Math.PI / 180);
        s = Math.Min(Math.Max(s, -0.9999), 0.9999);
        return new DoubleVector2(
            (latLng.y / 360 + 0.5) * TILE_SIZE,
            (Math.Log((1 + s) / (1 - s)) / -12.566370614359172 + 0.5) * TILE_SIZE);
    }

    /// <summary>Offset of a point from the live map's centre on the displayed image, north up.</summary>
    public static Vector2 GetPixelPoint(DoubleVector2 location)
    {
        var map = data;
        if (map == null) return Vector2.Zero;
        return PixelPoint(Project(map.centerLocation.ToVector()), Math.Pow(2, map.zoom), location);
    }

    public static List<Vector2> GetPixelPoints(List<DoubleVector2> points)
    {
        var result = new List<Vector2>(points.Count);
        var map = data;
        if (map == null)
        {
            foreach (var _ in points) result.Add(Vector2.Zero);
            return result;
        }
        var center = Project(map.centerLocation.ToVector());
        double scale = Math.Pow(2, map.zoom);
        foreach (var p in points) result.Add(PixelPoint(center, scale, p));
        return result;
    }

    static Vector2 PixelPoint(DoubleVector2 center, double scale, DoubleVector2 location)
    {
        var d = Project(location) - center;
        d = new DoubleVector2(d.x * scale, -d.y * scale) * ImageScale;
        return new Vector2((float)d.x, (float)d.y) * ImageScale32;
    }
}
