using System.Numerics;

/// <summary>The way back from the map image to the ground: the geographic point under an image offset.</summary>
public static class MapPoint
{
    /// <summary>The inverse of <see cref="GoogleMap.GetPixelPoint"/> for <paramref name="map"/>'s centre and zoom (x = latitude, y = longitude).</summary>
    public static DoubleVector2 FromPixelPoint(GoogleMap map, Vector2 offset)
    {
        var center = GoogleMap.Project(map.centerLocation.ToVector());
        double scale = Math.Pow(2, map.zoom) * 1.4141414 * 1.5;
        double wx = center.x + offset.X / scale;
        double wy = center.y - offset.Y / scale;
        double lon = (wx / GoogleMap.TILE_SIZE - 0.5) * 360;
        double l = (wy / GoogleMap.TILE_SIZE - 0.5) * -12.566370614359172;
        double lat = Math.Asin(Math.Tanh(l / 2)) * 180 / Math.PI;
        return new DoubleVector2(lat, lon);
    }
}
