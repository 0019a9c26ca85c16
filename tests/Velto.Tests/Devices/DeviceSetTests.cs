/*
 * Checks that the location service of an engine's device set is tied to the engine: its frames
 * move the service along, quitting stops it, and a denied permission disables it. The tests take
 * the set from Velto.Devices.For and never call Update themselves, so the changes they see come
 * from running frames.
 */
using System.Numerics;

namespace Velto.Tests.Devices;

public class DeviceSetTests : EngineTest
{
    [Fact]
    public void Engine_frames_drive_the_location_service_on_real_time()
    {
        var devices = Velto.Devices.For(Engine);
        var walk = new WalkLocationProvider(22.75, 121.15, () => new Vector2(1, 0));
        devices.Location.SetProvider(walk);
        // An update distance of 0 lets every small step through, so LastData can be compared with
        // the walker's latest position.
        devices.Location.Start(10, 0);
        Runner.RunFrames(60); // one second on the manual clock
        var (east, _) = Velto.Geo.Location.EastNorth(22.75, 121.15, walk.Latitude, walk.Longitude);
        Assert.InRange(east, WalkLocationProvider.WalkingSpeed * 0.95, WalkLocationProvider.WalkingSpeed * 1.05);
        Assert.Equal((float)walk.Longitude, devices.Location.LastData.Longitude);
    }

    [Fact]
    public void Quitting_stops_the_service()
    {
        var devices = Velto.Devices.For(Engine);
        devices.Location.SetProvider(new FixedLocationProvider(1, 2));
        devices.Location.Start();
        Application.Quit();
        Runner.RunFrames(1);
        Assert.Equal(LocationServiceStatus.Stopped, devices.Location.Status);
    }

    [Fact]
    public void Refused_location_permission_disables_the_service()
    {
        var devices = Velto.Devices.For(Engine);
        Assert.True(devices.Location.IsEnabledByUser);
        // Denied after the service was seen enabled, so the permission is read anew and not just
        // once at creation.
        Engine.Permissions.Deny("location");
        Assert.False(devices.Location.IsEnabledByUser);
        // Start on a disabled service leaves it Stopped, not Failed, and does not throw.
        devices.Location.Start();
        Assert.Equal(LocationServiceStatus.Stopped, devices.Location.Status);
    }
}
