using System.Numerics;

namespace Velto.Geo;

/// <summary>
/// Keeps its object at a geographic position in world space, relative to the device's last fix:
/// x east, z north, y the altitude for <see cref="AltitudeMode.GroundRelative"/> (the device stands at the origin).
/// </summary>
public class PlaceAtLocation : Behaviour
{
    public sealed class LocationSettings
    {
        public Location? Location;
    }

    public sealed class PlaceAtOptions
    {
        public LocationSettings LocationInput = new();
        /// <summary>Beyond this many metres the object is not moved (0 = no limit).</summary>
        public double MaxDistance;
    }

    public PlaceAtOptions LocationOptions = new();

    /// <summary>The position the object is anchored at.</summary>
    public Location? Location
    {
        get => LocationOptions.LocationInput.Location;
        set => LocationOptions.LocationInput.Location = value;
    }

    /// <summary>Where the device is; the location service's last fix unless set.</summary>
    public Func<(double Latitude, double Longitude)>? DevicePosition { get; set; }

    protected override void LateUpdate()
    {
        var target = Location;
        if (target == null) return;
        var (lat, lon) = DevicePosition?.Invoke() ?? DefaultDevicePosition();
        var (east, north) = Geo.Location.EastNorth(lat, lon, target.Latitude, target.Longitude);
        if (LocationOptions.MaxDistance > 0 && Math.Sqrt(east * east + north * north) > LocationOptions.MaxDistance) return;
        float y = target.AltitudeMode == AltitudeMode.Ignore ? Transform.Position.Y : (float)target.Altitude;
        Transform.Position = new Vector3((float)east, y, (float)north);
    }

    static (double, double) DefaultDevicePosition()
    {
        var fix = Devices.Location.LastData;
        return (fix.Latitude, fix.Longitude);
    }
}
