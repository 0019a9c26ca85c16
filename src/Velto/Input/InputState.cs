using System.Numerics;

namespace Velto;

/// <summary>Input of one engine for the current frame, filled by a backend (or by tests).</summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new(), _down = new(), _up = new();
    // what the platform reports, kept apart so injected keys and fingers can lie over it
    private readonly HashSet<KeyCode> _hostKeys = new();
    private readonly List<Touch> _hostTouches = new();
    private bool _polled;
    private readonly bool[] _buttons = new bool[3], _buttonsDown = new bool[3], _buttonsUp = new bool[3];
    private readonly List<Touch> _touches = new();

    public static InputState Of(Engine engine) => EngineLocal<InputState>.For(engine);
    internal static InputState Current => EngineLocal<InputState>.Current;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseScrollDelta { get; set; }
    public bool MousePresent { get; set; } = true;
    public bool TouchSupported { get; set; } = true;
    public bool MultiTouchEnabled { get; set; } = true;
    public IReadOnlyList<Touch> Touches => _touches;
    public Gyroscope Gyro { get; } = new();
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);
    public DeviceOrientation DeviceOrientation { get; set; } = DeviceOrientation.Portrait;
    public string InputString { get; set; } = "";

    /// <summary>Starts a frame: clears the pressed and released edges.</summary>
    public void BeginFrame()
    {
        _polled = true;
        _down.Clear(); _up.Clear();
        Array.Clear(_buttonsDown); Array.Clear(_buttonsUp);
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held) _hostKeys.Add(key); else _hostKeys.Remove(key);
        Apply(key, held || Injector?.IsKeyHeld(key) == true);
    }

    private void Apply(KeyCode key, bool held)
    {
        if (held && _held.Add(key)) _down.Add(key);
        else if (!held && _held.Remove(key)) _up.Add(key);
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= 3) return;
        if (held && !_buttons[button]) _buttonsDown[button] = true;
        if (!held && _buttons[button]) _buttonsUp[button] = true;
        _buttons[button] = held;
        SetKey(KeyCode.Mouse0 + button, held);
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _hostTouches.Clear();
        _hostTouches.AddRange(touches);
        ComposeTouches();
    }

    /// <summary>Injected fingers, once there are any, stand in for the platform's (one hand on the screen at a time).</summary>
    private void ComposeTouches()
    {
        _touches.Clear();
        if (Injector is { HasTouches: true } injector) _touches.AddRange(injector.Touches);
        else _touches.AddRange(_hostTouches);
    }

    /// <summary>Set once something injects input into this engine.</summary>
    internal InputInjector? Injector { get; set; }

    /// <summary>
    /// Called by the engine after the backends polled: lays the injected input over theirs. Without a backend
    /// (headless) nobody began the frame, so the edges of the last one are cleared here.
    /// </summary>
    internal void ApplyInjected(float deltaTime)
    {
        if (Injector is not { } injector) return;
        if (!_polled) BeginFrame();
        _polled = false;
        foreach (var key in injector.Step(deltaTime)) Apply(key, _hostKeys.Contains(key) || injector.IsKeyHeld(key));
        ComposeTouches();
    }

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool AnyKey => _held.Count > 0;
    public bool AnyKeyDown => _down.Count > 0;
    public bool GetMouseButton(int b) => (uint)b < 3 && _buttons[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _buttonsDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _buttonsUp[b];
}

/// <summary>Device attitude and rates. On the desktop they come from keys.</summary>
public sealed class Gyroscope
{
    public bool Enabled { get; set; }
    public Quaternion Attitude { get; set; } = Quaternion.Identity;
    public Vector3 RotationRate { get; set; }
    public Vector3 RotationRateUnbiased { get; set; }
    public Vector3 Gravity { get; set; } = new(0, -1, 0);
    public Vector3 UserAcceleration { get; set; }
    public float UpdateInterval { get; set; } = 1f / 60f;
}
