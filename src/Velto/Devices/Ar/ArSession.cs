using System.Numerics;

namespace Velto.XR;

/// <summary>States of the AR session, with a phone framework's numbering.</summary>
public enum ARSessionState
{
    None = 0,
    Unsupported = 1,
    CheckingAvailability = 2,
    NeedsInstall = 3,
    Installing = 4,
    Ready = 5,
    SessionInitializing = 6,
    SessionTracking = 7,
}

/// <summary>Where the device's tracked pose comes from; the desktop has none unless simulated.</summary>
public interface IArTracking
{
    bool IsSupported { get; }
    /// <summary>Advances the tracked pose by one frame.</summary>
    void Update(InputState input, float deltaTime);
    /// <summary>Device position in the session's world, metres.</summary>
    Vector3 Position { get; }
    /// <summary>Device rotation in the session's world (engine frame).</summary>
    Quaternion Rotation { get; }
}

/// <summary>A device without AR: the availability check answers unsupported.</summary>
public sealed class UnsupportedArTracking : IArTracking
{
    public bool IsSupported => false;
    public void Update(InputState input, float deltaTime) { }
    public Vector3 Position => Vector3.Zero;
    public Quaternion Rotation => Quaternion.Identity;
}

/// <summary>
/// Simulated tracking for the desktop: the device turns with the emulated gyroscope (I/J/K/L/U/O) and
/// walks with W/A/S/D along its heading at <see cref="WalkSpeed"/> (Shift: three times as fast).
/// </summary>
public sealed class SimulatedArTracking : IArTracking
{
    public const float WalkSpeed = 1f;
    public bool IsSupported => true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public void Update(InputState input, float deltaTime)
    {
        Rotation = MathV.Mul(input.Gyro.Attitude, KeyboardMotionSensors.SensorToEngine);
        float f = (input.GetKey(KeyCode.W) ? 1 : 0) - (input.GetKey(KeyCode.S) ? 1 : 0);
        float r = (input.GetKey(KeyCode.D) ? 1 : 0) - (input.GetKey(KeyCode.A) ? 1 : 0);
        if (f == 0 && r == 0) return;
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        forward = new Vector3(forward.X, 0, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        float speed = WalkSpeed * (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? 3 : 1);
        var step = f * forward + r * right;
        Position += Vector3.Normalize(step) * speed * deltaTime;
    }
}

/// <summary>The AR session of one engine: its state, its tracking and the availability check.</summary>
public sealed class ArDevice
{
    public ARSessionState State { get; internal set; } = ARSessionState.None;
    public IArTracking Tracking { get; private set; } = new UnsupportedArTracking();

    public static ArDevice For(Engine engine) => EngineLocal<ArDevice>.For(engine);
    public static ArDevice Current => EngineLocal<ArDevice>.Current;

    public void SetTracking(IArTracking tracking)
    {
        Tracking = tracking;
        State = ARSessionState.None;
    }

    /// <summary>Answers on the next frame: Ready when tracking is supported, else Unsupported.</summary>
    public AsyncOperation CheckAvailability()
    {
        var op = new ArAvailabilityOperation();
        if (State is ARSessionState.None or ARSessionState.CheckingAvailability) State = ARSessionState.CheckingAvailability;
        var engine = Engine.Require();
        engine.MainThread.Post(() =>
        {
            if (State == ARSessionState.CheckingAvailability)
                State = Tracking.IsSupported ? ARSessionState.Ready : ARSessionState.Unsupported;
            op.Finish();
        });
        return op;
    }

    private sealed class ArAvailabilityOperation : AsyncOperation
    {
        public void Finish() { Progress = 1; Complete(); }
    }
}

/// <summary>The session component: while enabled on a supported device it tracks and moves the tracked camera.</summary>
public class ARSession : Behaviour
{
    public static ARSessionState State => ArDevice.Current.State;

    public static AsyncOperation CheckAvailability() => ArDevice.Current.CheckAvailability();

    /// <summary>The object that follows the device pose (the AR camera).</summary>
    public Transform? TrackedTransform { get; set; }

    protected override void OnEnable()
    {
        var d = ArDevice.Current;
        if (d.State is ARSessionState.Ready) d.State = ARSessionState.SessionTracking;
    }

    protected override void OnDisable()
    {
        var d = ArDevice.Current;
        if (d.State is ARSessionState.SessionTracking or ARSessionState.SessionInitializing) d.State = ARSessionState.Ready;
    }

    protected override void Update()
    {
        var d = ArDevice.Current;
        if (d.State != ARSessionState.SessionTracking) return;
        d.Tracking.Update(InputState.Of(Engine), Time.DeltaTime);
        if (TrackedTransform is null) return;
        TrackedTransform.LocalPosition = d.Tracking.Position;
        TrackedTransform.LocalRotation = d.Tracking.Rotation;
    }
}
