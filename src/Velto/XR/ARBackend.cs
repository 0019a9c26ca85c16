namespace Velto.XR;

/// <summary>
/// What a device's AR support offers the engine: whether it exists, the tracked camera pose
/// (relative to where the session started) and the planes detected so far.
/// </summary>
public interface IARBackend
{
    string Name { get; }
    bool IsSupported { get; }

    /// <summary>Starts tracking; from then on <see cref="Update"/> is called once a frame.</summary>
    void StartSession();

    void StopSession();

    /// <summary>Advances tracking by <paramref name="deltaTime"/> seconds with this frame's input.</summary>
    void Update(float deltaTime, InputState input);

    /// <summary>True once the pose is known (the session tracks).</summary>
    bool IsTracking { get; }

    Pose CameraPose { get; }

    IReadOnlyList<ARPlane> Planes { get; }
}

/// <summary>The default: a device without AR. Sessions never start and nothing is tracked.</summary>
public sealed class UnsupportedARBackend : IARBackend
{
    public string Name => "unsupported";
    public bool IsSupported => false;
    public void StartSession() { }
    public void StopSession() { }
    public void Update(float deltaTime, InputState input) { }
    public bool IsTracking => false;
    public Pose CameraPose => Pose.Identity;
    public IReadOnlyList<ARPlane> Planes => [];
}

/// <summary>The AR support of one engine: its backend and the session state.</summary>
public sealed class ARSystem
{
    IARBackend _backend = new UnsupportedARBackend();

    public static ARSystem Current => EngineLocal<ARSystem>.Current;
    public static ARSystem For(Engine engine) => EngineLocal<ARSystem>.For(engine);

    public IARBackend Backend
    {
        get => _backend;
        set
        {
            _backend.StopSession();
            _backend = value ?? new UnsupportedARBackend();
            if (State is not ARSessionState.None) SetState(ARSessionState.None);
        }
    }

    public ARSessionState State { get; private set; } = ARSessionState.None;

    /// <summary>Raised on the main thread whenever <see cref="State"/> changes.</summary>
    public event Action<ARSessionState>? StateChanged;

    internal void SetState(ARSessionState state)
    {
        if (state == State) return;
        State = state;
        StateChanged?.Invoke(state);
    }
}
