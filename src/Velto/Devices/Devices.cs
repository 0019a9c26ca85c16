using System.Runtime.CompilerServices;

namespace Velto;

/// <summary>The devices of one engine: location service and cameras. Ticked before every frame.</summary>
public sealed class DeviceSet
{
    internal DeviceSet(Engine engine)
    {
        Location = new LocationService
        {
            Clock = () => engine.Time.RealtimeAsDouble,
            EnabledProbe = () => engine.Permissions.HasUserAuthorizedPermission(PermissionSet.FineLocation),
        };
        engine.BeforeFrame += () => Location.Update();
        engine.Application.Quitting += () => Location.Stop();
    }

    public LocationService Location { get; }

    /// <summary>Where camera lists and frames come from; the moving test pattern unless set.</summary>
    public ICameraProvider Cameras { get; set; } = new TestPatternCameraProvider();
}

/// <summary>The devices of the current engine.</summary>
public static class Devices
{
    static readonly ConditionalWeakTable<Engine, DeviceSet> Sets = new();

    public static DeviceSet For(Engine engine) => Sets.GetValue(engine, e => new DeviceSet(e));

    public static DeviceSet Current => For(Engine.Require());

    /// <summary>The device location service (<c>Input.Location</c>).</summary>
    public static LocationService Location => Current.Location;

    public static ICameraProvider Cameras
    {
        get => Current.Cameras;
        set => Current.Cameras = value;
    }
}
