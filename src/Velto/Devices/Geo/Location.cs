namespace Velto.Geo;

/// <summary>How a location's altitude is read.</summary>
public enum AltitudeMode
{
    GroundRelative = 0,
    DeviceRelative = 1,
    Absolute = 2,
    Ignore = 3,
}

/// <summary>A geographic position: degrees on WGS 84, altitude in metres.</summary>
public sealed class Location
{
    public double Latitude;
    public double Longitude;
    public double Altitude;
    public AltitudeMode AltitudeMode = AltitudeMode.GroundRelative;
    public string Label = "";

    public Location() { }

    public Location(double latitude, double longitude, double altitude = 0)
    {
        Latitude = latitude;
        Longitude = longitude;
        Altitude = altitude;
    }

    public Location Clone() => new(Latitude, Longitude, Altitude) { AltitudeMode = AltitudeMode, Label = Label };

    /// <summary>
    /// Horizontal distance in metres: both points to Earth-centred coordinates (altitude ignored),
    /// the difference projected onto the east–north plane at <paramref name="from"/>.
    /// </summary>
    public static double HorizontalDistance(Location from, Location to)
    {
        var (east, north) = EastNorth(from.Latitude, from.Longitude, to.Latitude, to.Longitude);
        return Math.Sqrt(east * east + north * north);
    }

    /// <summary>East and north offsets in metres of <c>to</c> seen from <c>from</c>.</summary>
    public static (double East, double North) EastNorth(double fromLat, double fromLon, double toLat, double toLon)
    {
        var a = Wgs84.ToEcef(fromLat, fromLon);
        var b = Wgs84.ToEcef(toLat, toLon);
        double dx = b.X - a.X, dy = b.Y - a.Y, dz = b.Z - a.Z;
        double phi = fromLat * Math.PI / 180, lambda = fromLon * Math.PI / 180;
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi);
        double sinLam = Math.Sin(lambda), cosLam = Math.Cos(lambda);
        double east = -sinLam * dx + cosLam * dy;
        double north = -sinPhi * cosLam * dx - sinPhi * sinLam * dy + cosPhi * dz;
        return (east, north);
    }

    public override string ToString() => $"({Latitude}, {Longitude}, {Altitude})";
}
