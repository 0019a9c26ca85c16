/*
 * Holds no input of its own: key, pointer, touch and sensor reads are passed to whichever
 * InputState is current at the call, while location comes from Devices.
 */
using System.Numerics;

namespace Velto;

/// <summary>Keys, mouse, touches and motion sensors of the current frame.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on each access, so reads follow a change of InputState.Current at once.
    /// </summary>
    private static InputState S => InputState.Current;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static string InputString => S.InputString;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    /// <summary>Pointer position in pixels from the bottom-left, z = 0.</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0);
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static bool MousePresent => S.MousePresent;

    public static int TouchCount => S.Touches.Count;
    /// <summary>
    /// The index is a place in the current touch list, 0 to TouchCount - 1, not a finger id: a lone
    /// touch with FingerId 5 is at index 0.
    /// </summary>
    public static Touch GetTouch(int index) => S.Touches[index];
    /// <summary>
    /// Builds a new array on each read; in a loop, keep it in a local.
    /// </summary>
    public static Touch[] Touches => S.Touches.ToArray();
    public static bool TouchSupported => S.TouchSupported;
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }

    public static Gyroscope Gyro => S.Gyro;
    public static Vector3 Acceleration => S.Acceleration;
    public static DeviceOrientation DeviceOrientation => S.DeviceOrientation;

    /// <summary>The device location service.</summary>
    public static LocationService Location => Devices.Location;
}
