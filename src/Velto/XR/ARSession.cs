using System.Collections;

namespace Velto.XR;

/// <summary>
/// The AR session of a scene. When enabled it checks availability and, on a device with AR,
/// starts tracking: <see cref="State"/> goes CheckingAvailability → Ready → SessionInitializing →
/// SessionTracking; without AR it ends at Unsupported. Disabling stops tracking.
/// </summary>
public sealed class ARSession : Behaviour
{
    /// <summary>The current engine's session state.</summary>
    public static ARSessionState State => ARSystem.Current.State;

    public static event Action<ARSessionState>? stateChanged
    {
        add => ARSystem.Current.StateChanged += value;
        remove => ARSystem.Current.StateChanged -= value;
    }

    /// <summary>
    /// Availability check, an asynchronous routine: CheckingAvailability for one frame, then
    /// Unsupported or Ready. A state past Ready (a running session) is left as it is.
    /// </summary>
    public static IEnumerator CheckAvailability()
    {
        var ar = ARSystem.Current;
        if (ar.State >= ARSessionState.Ready) yield break;
        ar.SetState(ARSessionState.CheckingAvailability);
        yield return null;
        ar.SetState(ar.Backend.IsSupported ? ARSessionState.Ready : ARSessionState.Unsupported);
    }

    bool _started;

    protected override void OnEnable()
    {
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return CheckAvailability();
        var ar = ARSystem.Current;
        if (ar.State == ARSessionState.Unsupported) yield break;
        ar.SetState(ARSessionState.SessionInitializing);
        ar.Backend.StartSession();
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        var ar = ARSystem.Current;
        ar.Backend.Update(Time.DeltaTime, InputState.Current);
        ar.SetState(ar.Backend.IsTracking ? ARSessionState.SessionTracking : ARSessionState.SessionInitializing);
    }

    protected override void OnDisable()
    {
        if (!_started) return;
        _started = false;
        var ar = ARSystem.Current;
        ar.Backend.StopSession();
        ar.SetState(ar.Backend.IsSupported ? ARSessionState.Ready : ARSessionState.Unsupported);
    }
}

/// <summary>Marks the camera the AR session drives; its object also carries a <see cref="TrackedPoseDriver"/>.</summary>
public sealed class ARCamera : Behaviour
{
    public Camera? Camera => GetComponent<Camera>();

    /// <summary>The scene's AR camera, if it has one.</summary>
    public static Camera? Find() => FindObjectOfType<ARCamera>()?.Camera;
}

/// <summary>
/// Puts its transform at the tracked camera pose while the session tracks, relative to the
/// parent (the session origin); otherwise leaves it where it is.
/// </summary>
public sealed class TrackedPoseDriver : Behaviour
{
    protected override void LateUpdate()
    {
        var ar = ARSystem.Current;
        if (ar.State != ARSessionState.SessionTracking) return;
        var pose = ar.Backend.CameraPose;
        Transform.LocalPosition = pose.Position;
        Transform.LocalRotation = pose.Rotation;
    }
}
