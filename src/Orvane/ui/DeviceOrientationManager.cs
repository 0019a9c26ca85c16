using Velto;

/// <summary>
/// One persistent object for the run: polls the device orientation twice a second and lays the screen out
/// to follow it while automatic rotation is on; scenes pin the orientation through <see cref="ForceOrientation"/>.
/// </summary>
public class DeviceOrientationManager : Behaviour
{
    public const float ORIENTATION_CHECK_INTERVAL = 0.5f;

    // Class-wide state of the app, kept per engine so engines in one process (tests) never share it.
    private sealed class Shared
    {
        public ScreenOrientation Current = ScreenOrientation.Unknown;
        public bool AutoRotate = true;
        public Action<ScreenOrientation>? Changed;
        public (float W, float H) Resolution;
        public DeviceOrientationManager? Instance;
    }

    private static Shared S => EngineLocal<Shared>.Current;

    private float nextOrientationCheckTime;

    public static ScreenOrientation m_currentOrientation => S.Current;

    public static ScreenOrientation CurrentOrientation
    {
        get => S.Current;
        set => Apply(value);
    }

    /// <summary>True: the poll follows the device.</summary>
    public static bool AutoRotateScreen
    {
        get => S.AutoRotate;
        set => S.AutoRotate = value;
    }

    public static event Action<ScreenOrientation>? OnScreenOrientationChanged
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>Screen size seen by the last poll that found the phone flat or its position unknown.</summary>
    public static (float Width, float Height) resolution => S.Resolution;

    /// <summary>The manager of the running engine, or null before the first scene.</summary>
    public static DeviceOrientationManager? Instance => S.Instance;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void Init()
    {
        if (VeltoObject.IsAlive(S.Instance)) return;
        var go = new GameObject("DeviceOrientationManager");
        go.AddComponent<DeviceOrientationManager>();
        DontDestroyOnLoad(go);
    }

    protected override void Awake()
    {
        S.Instance = this;
        S.Current = Screen.Orientation;
        nextOrientationCheckTime = Time.RealtimeSinceStartup + 1.0f;
    }

    protected override void Update()
    {
        if (!AutoRotateScreen) return;
        if (Time.RealtimeSinceStartup < nextOrientationCheckTime) return;
        switch (Input.DeviceOrientation)
        {
            case DeviceOrientation.Portrait:
            case DeviceOrientation.PortraitUpsideDown:
            case DeviceOrientation.LandscapeLeft:
            case DeviceOrientation.LandscapeRight:
                var o = (ScreenOrientation)(int)Input.DeviceOrientation;
                if (Screen.AllowsAutorotationTo(o)) CurrentOrientation = o;
                break;
            default:
                var size = ((float)Screen.Width, (float)Screen.Height);
                if (size != S.Resolution)
                {
                    S.Resolution = size;
                    CurrentOrientation = size.Item1 > size.Item2 ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
                }
                break;
        }
        nextOrientationCheckTime = Time.RealtimeSinceStartup + ORIENTATION_CHECK_INTERVAL;
    }

    private static void Apply(ScreenOrientation v)
    {
        var s = S;
        if (v == s.Current) return;
        s.Current = v;
        Screen.Orientation = v;
        s.Changed?.Invoke(v);
        Log.Info("Screen Orientation Changed: " + v);
    }

    /// <summary>Takes the screen's present orientation as the one applied, after code that turned the screen without the manager.</summary>
    public static void Resync() => S.Current = Screen.Orientation;

    /// <summary>Pins an orientation (automatic rotation off), or with auto-rotation lets the poll follow the device again.</summary>
    public static void ForceOrientation(ScreenOrientation orientation)
    {
        if (orientation == ScreenOrientation.Unknown) return;
        if (orientation == ScreenOrientation.AutoRotation)
        {
            AutoRotateScreen = true;
            return;
        }
        AutoRotateScreen = false;
        CurrentOrientation = orientation;
    }
}
