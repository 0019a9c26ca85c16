/*
 * Checks the distance and offset arithmetic on the WGS 84 ellipsoid. Distances are measured in the
 * east-north plane at the first point, so they are close to ground distance over short spans but
 * depend on the order of the points over long ones. Wgs84.Offset and Location.EastNorth are tested
 * as inverses of each other.
 */
using Velto.Geo;

namespace Velto.Tests.Devices;

public class GeoDistanceTests
{
    // Reference values: one degree of latitude/longitude on WGS 84 (standard geodesy tables).
    [Theory]
    [InlineData(0, 0, 1, 0, 110574, 60)]          // 1° north at the equator
    [InlineData(0, 0, 0, 1, 111320, 60)]          // 1° east at the equator
    [InlineData(45, 10, 45.001, 10, 111.13, 0.05)] // 0.001° of latitude at 45°
    [InlineData(60, 20, 60, 20.001, 55.8, 0.1)]    // 0.001° of longitude at 60°
    [InlineData(22.75, 121.15, 22.75, 121.15, 0, 1e-9)]
    public void Horizontal_distance_matches_ellipsoid(double lat1, double lon1, double lat2, double lon2, double metres, double tolerance)
    {
        double d = Location.HorizontalDistance(new Location(lat1, lon1), new Location(lat2, lon2));
        Assert.InRange(d, metres - tolerance, metres + tolerance);
    }

    [Fact]
    public void Altitude_is_ignored_and_projection_is_at_the_first_point()
    {
        var a = new Location(22.75, 121.15, 0);
        var b = new Location(22.7509, 121.1512, 900);
        var flat = new Location(22.7509, 121.1512, 0);
        // Compared to nine decimals, so the 900 m of height in b must have no effect at all.
        Assert.Equal(Location.HorizontalDistance(a, flat), Location.HorizontalDistance(a, b), 9);
        // Over a long baseline the east-north plane of the first point differs from the second's.
        var far1 = new Location(0, 0);
        var far2 = new Location(40, 60);
        // With precision 0 the two values must differ even after rounding to whole metres.
        Assert.NotEqual(Location.HorizontalDistance(far1, far2), Location.HorizontalDistance(far2, far1), 0);
    }

    [Fact]
    public void Clone_is_independent()
    {
        var a = new Location(1, 2, 3) { AltitudeMode = AltitudeMode.Absolute };
        var b = a.Clone();
        // Changing the copy must leave the first object at latitude 1, while the other values,
        // altitude mode included, were carried over.
        b.Latitude = 9;
        Assert.Equal(1, a.Latitude);
        Assert.Equal((2.0, 3.0, AltitudeMode.Absolute), (b.Longitude, b.Altitude, b.AltitudeMode));
    }

    [Theory]
    [InlineData(22.75, 121.15, 30, 40)]
    [InlineData(-33.9, 151.2, -500, 120)]
    public void Offset_moves_by_the_given_metres(double lat, double lon, double east, double north)
    {
        var (lat2, lon2) = Wgs84.Offset(lat, lon, east, north);
        var (e, n) = Location.EastNorth(lat, lon, lat2, lon2);
        // One decimal, so the round trip has to agree to about a tenth of a metre, also for
        // negative offsets and southern latitudes.
        Assert.Equal(east, e, 1);
        Assert.Equal(north, n, 1);
    }
}
