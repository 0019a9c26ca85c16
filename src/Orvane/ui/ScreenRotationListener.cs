using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>A scene event carrying a device orientation; handlers are bound when the scene is built.</summary>
[Serializable]
public class DeviceOrientationEvent : UIEvent<DeviceOrientation> { }

/// <summary>
/// Watches the screen size and tells the scene's handlers whether the screen is now portrait or landscape:
/// once when enabled, then on every size change (the first listener to see a change reports it).
/// </summary>
public class ScreenRotationListener : Behaviour
{
    private sealed class Shared
    {
        public Action<Vector2>? ResolutionChange;
        public Action<DeviceOrientation>? OrientationChange;
        public Vector2 Resolution;
        public DeviceOrientation Orientation;
        public float CheckDelay = 0.5f;
    }

    private static Shared S => EngineLocal<Shared>.Current;

    public static event Action<Vector2>? OnResolutionChange { add => S.ResolutionChange += value; remove => S.ResolutionChange -= value; }
    /// <summary>Declared for listeners of device turns; nothing raises it.</summary>
    public static event Action<DeviceOrientation>? OnOrientationChange { add => S.OrientationChange += value; remove => S.OrientationChange -= value; }

    public DeviceOrientationEvent _deviceOrientationEvent = new();
    /// <summary>Seconds between two looks at the screen size; per engine, as the rest of the listener's state.</summary>
    public static float CheckDelay { get => S.CheckDelay; set => S.CheckDelay = value; }
    public static Vector2 resolution => S.Resolution;
    public static DeviceOrientation orientation => S.Orientation;
    private bool isAlive = true;

    protected override void OnEnable()
    {
        StartCoroutine(CheckForChange());
        TriggerDeviceOrientation();
    }

    protected override void OnDestroy() => isAlive = false;

    public IEnumerator CheckForChange()
    {
        var s = S;
        s.Resolution = new Vector2(Screen.Width, Screen.Height);
        s.Orientation = Input.DeviceOrientation;
        while (isAlive)
        {
            var now = new Vector2(Screen.Width, Screen.Height);
            if (s.Resolution != now)
            {
                s.Resolution = now;
                s.ResolutionChange?.Invoke(now);
                TriggerDeviceOrientation();
            }
            yield return new WaitForSeconds(s.CheckDelay);
        }
    }

    public void TriggerDeviceOrientation() =>
        _deviceOrientationEvent.Invoke(Screen.Width > Screen.Height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait);
}
