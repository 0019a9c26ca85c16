namespace Orvane.Backend.Maps;

/// <summary>Spherical Web Mercator with a 256-pixel world at zoom 0, y growing southwards.</summary>
public static class Mercator
{
    public const int TileSize = 256;

    /// <summary>Position in the unit square: (0, 0) north-west corner, (1, 1) south-east.</summary>
    public static (double U, double V) ToUnit(double latitude, double longitude)
    {
        var s = Math.Clamp(Math.Sin(latitude * Math.PI / 180), -0.9999, 0.9999);
        return (longitude / 360 + 0.5, 0.5 - Math.Log((1 + s) / (1 - s)) / (4 * Math.PI));
    }

    public static (double Latitude, double Longitude) FromUnit(double u, double v)
    {
        var lon = (u - 0.5) * 360;
        var lat = Math.Atan(Math.Sinh((0.5 - v) * 2 * Math.PI)) * 180 / Math.PI;
        return (lat, lon);
    }

    /// <summary>World pixels at <paramref name="zoom"/>.</summary>
    public static double WorldSize(int zoom) => TileSize * Math.Pow(2, zoom);
}
