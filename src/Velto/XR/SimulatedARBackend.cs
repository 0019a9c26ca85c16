using System.Numerics;

namespace Velto.XR;

/// <summary>
/// AR at a desk: the camera pose follows the mouse and keys, and one floor plane is "detected"
/// at a fixed height below where the session started. Right mouse drag (or Q/E, R/F) turns the
/// camera; W/S walk forward and back, A/D sideways.
/// </summary>
public sealed class SimulatedARBackend : IARBackend
{
    public const float DefaultFloorHeight = -1.5f;

    float _yaw, _pitch;
    Vector3 _position;
    Vector2? _lastMouse;
    bool _running;
    ARPlane[] _planes = [];

    public string Name => "simulated";
    public bool IsSupported => true;

    /// <summary>Height of the floor plane in session space (the camera starts at 0).</summary>
    public float FloorHeight { get; set; } = DefaultFloorHeight;

    /// <summary>Half the floor's side length in metres; hits beyond it count only as "infinite extension" hits.</summary>
    public float FloorHalfSize { get; set; } = 5f;

    public float MouseDegreesPerPixel { get; set; } = 0.25f;
    public float TurnDegreesPerSecond { get; set; } = 60f;
    public float WalkMetresPerSecond { get; set; } = 1.4f;

    public bool IsTracking => _running;

    public Pose CameraPose => new(_position, MathV.Euler(_pitch, _yaw, 0));

    public IReadOnlyList<ARPlane> Planes => _planes;

    public void StartSession()
    {
        _running = true;
        _lastMouse = null;
        _planes = [new ARPlane(1, new Vector3(0, FloorHeight, 0), new Vector2(FloorHalfSize))];
    }

    public void StopSession()
    {
        _running = false;
        _planes = [];
    }

    /// <summary>Puts the camera at <paramref name="position"/> looking by <paramref name="yaw"/> and <paramref name="pitch"/> degrees.</summary>
    public void SetPose(Vector3 position, float yaw, float pitch)
    {
        _position = position;
        _yaw = MathV.Wrap360(yaw);
        _pitch = Math.Clamp(pitch, -85, 85);
    }

    public void Update(float deltaTime, InputState input)
    {
        if (!_running) return;
        var mouse = input.MousePosition;
        if (input.GetMouseButton(1) && _lastMouse is { } last)
        {
            var d = mouse - last;
            _yaw += d.X * MouseDegreesPerPixel;
            _pitch -= d.Y * MouseDegreesPerPixel; // screen y grows upwards; dragging up looks up
        }
        _lastMouse = input.GetMouseButton(1) ? mouse : null;

        float turn = TurnDegreesPerSecond * deltaTime;
        if (input.GetKey(KeyCode.Q)) _yaw -= turn;
        if (input.GetKey(KeyCode.E)) _yaw += turn;
        if (input.GetKey(KeyCode.R)) _pitch -= turn;
        if (input.GetKey(KeyCode.F)) _pitch += turn;
        _yaw = MathV.Wrap360(_yaw);
        _pitch = Math.Clamp(_pitch, -85, 85);

        float rad = _yaw * MathV.Deg2Rad;
        var forward = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var move = Vector3.Zero;
        if (input.GetKey(KeyCode.W)) move += forward;
        if (input.GetKey(KeyCode.S)) move -= forward;
        if (input.GetKey(KeyCode.D)) move += right;
        if (input.GetKey(KeyCode.A)) move -= right;
        if (move != Vector3.Zero) _position += Vector3.Normalize(move) * WalkMetresPerSecond * deltaTime;
    }
}
