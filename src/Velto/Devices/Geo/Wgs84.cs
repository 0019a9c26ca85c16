/*
 * Turns degrees on the ellipsoid into Earth-centred metres, and east/north metres back into a
 * shifted latitude and longitude.
 */
namespace Velto.Geo;

/// <summary>The WGS 84 reference ellipsoid.</summary>
public static class Wgs84
{
    public const double SemiMajorAxis = 6378137.0;
    public const double Flattening = 1 / 298.257223563;
    public const double EccentricitySquared = Flattening * (2 - Flattening);

    /// <summary>Earth-centred, Earth-fixed coordinates in metres of a point at height 0.</summary>
    public static (double X, double Y, double Z) ToEcef(double latitudeDeg, double longitudeDeg, double height = 0)
    {
        double phi = latitudeDeg * Math.PI / 180, lambda = longitudeDeg * Math.PI / 180;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi);
        // Distance along the surface normal to the polar axis: 6378137 m at the equator, about
        // 6399594 m at the poles.
        double n = SemiMajorAxis / Math.Sqrt(1 - EccentricitySquared * sinPhi * sinPhi);
        return ((n + height) * cosPhi * Math.Cos(lambda),
                (n + height) * cosPhi * Math.Sin(lambda),
                (n * (1 - EccentricitySquared) + height) * sinPhi);
    }

    /// <summary>Moves a point by east/north metres (small offsets; local tangent plane).</summary>
    public static (double Latitude, double Longitude) Offset(double latitudeDeg, double longitudeDeg, double east, double north)
    {
        double phi = latitudeDeg * Math.PI / 180;
        double s = Math.Sin(phi);
        double w = Math.Sqrt(1 - EccentricitySquared * s * s);
        // Metres per radian going north; about 6335439 at the equator, so 1000 m north adds
        // roughly 0.00904 degrees there.
        double meridian = SemiMajorAxis * (1 - EccentricitySquared) / (w * w * w);
        double prime = SemiMajorAxis / w;
        double lat = latitudeDeg + north / meridian * 180 / Math.PI;
        // The floor keeps the division below finite at the poles, where the cosine reaches zero.
        double cos = Math.Max(Math.Cos(phi), 1e-9);
        double lon = longitudeDeg + east / (prime * cos) * 180 / Math.PI;
        // Longitude wraps across the date line: 181 becomes 721 % 360 - 180 = -179, and 180
        // becomes -180.
        return (Math.Clamp(lat, -90, 90), ((lon + 540) % 360) - 180);
    }
}
