/*
 * Checks that PlaceAtLocation puts its object where its coordinates lie as seen from the device,
 * with X east, Z north and Y the altitude. The object is moved while a frame runs, so each test
 * sets the location first, runs one frame and then reads the position.
 */
using Velto.Geo;

namespace Velto.Tests.Devices;

public class PlaceAtLocationTests : EngineTest
{
    [Fact]
    public void Object_stands_at_its_position_seen_from_the_device()
    {
        var devices = Velto.Devices.For(Engine);
        devices.Location.SetProvider(new FixedLocationProvider(24.662, 121.735));
        devices.Location.Start();
        var place = new GameObject("anchor").AddComponent<PlaceAtLocation>();
        // Measured from LastData, not from the doubles above: its floats can be off by up to about
        // 0.4 m in longitude here, which would break the check to one decimal.
        var (lat, lon) = Wgs84.Offset(devices.Location.LastData.Latitude, devices.Location.LastData.Longitude, 30, 40);
        place.Location = new Location(lat, lon, 2);
        Runner.RunFrames(1);
        var p = place.Transform.Position;
        Assert.Equal(30, p.X, 1);
        Assert.Equal(40, p.Z, 1);
        Assert.Equal(2, p.Y, 3);
        Assert.Same(place.Location, place.LocationOptions.LocationInput.Location);
    }

    [Fact]
    public void Beyond_the_maximum_distance_the_object_stays()
    {
        var place = new GameObject("anchor").AddComponent<PlaceAtLocation>();
        // Replaces the device position directly, so this test needs no running location service.
        place.DevicePosition = () => (0, 0);
        place.LocationOptions.MaxDistance = 100;
        // Far above the limit of 100 m, so the object must keep its starting position at zero.
        place.Location = new Location(0.01, 0); // about 1.1 km north
        Runner.RunFrames(1);
        Assert.Equal(System.Numerics.Vector3.Zero, place.Transform.Position);
    }
}
