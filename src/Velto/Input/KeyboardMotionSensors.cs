using System.Numerics;

namespace Velto;

/// <summary>
/// Desktop stand-in for the gyroscope, accelerometer and device orientation, driven by keys:
/// I/K pitch, J/L yaw, U/O roll (90°/s), Backspace resets the attitude;
/// F5…F10 set the device orientation to portrait, upside down, landscape left, landscape right, face up, face down.
/// </summary>
public sealed class KeyboardMotionSensors
{
    public const float DegreesPerSecond = 90f;

    /// <summary>180° about z: the sensor frame and the engine frame are each other's turn by it.</summary>
    public static readonly Quaternion SensorToEngine = new(0, 0, 1, 0);
    private float _pitch, _yaw, _roll;

    public void Update(InputState input, float deltaTime)
    {
        float step = DegreesPerSecond * deltaTime;
        float dp = Axis(input, KeyCode.K, KeyCode.I) * step;
        float dy = Axis(input, KeyCode.L, KeyCode.J) * step;
        float dr = Axis(input, KeyCode.O, KeyCode.U) * step;
        if (input.GetKeyDown(KeyCode.Backspace)) { _pitch = _yaw = _roll = 0; }
        _pitch = Math.Clamp(_pitch + dp, -89.9f, 89.9f);
        _yaw = (_yaw + dy) % 360f;
        _roll = (_roll + dr) % 360f;

        var attitude = MathV.Euler(_pitch, _yaw, _roll);
        var gyro = input.Gyro;
        // Reported as a phone's sensor does: the engine-frame attitude turned 180° about the view axis,
        // so code written for a device turns it back with attitude × (0, 0, 1, 0).
        gyro.Attitude = MathV.Mul(attitude, SensorToEngine);
        gyro.RotationRate = deltaTime > 0 ? new Vector3(dp, dy, dr) * (MathF.PI / 180f) / deltaTime : Vector3.Zero;
        gyro.RotationRateUnbiased = gyro.RotationRate;
        // Gravity in the phone's axes: x right, y up, z out of the screen (towards the user).
        var g = Vector3.Transform(new Vector3(0, -1, 0), Quaternion.Inverse(attitude));
        var gravity = new Vector3(g.X, g.Y, -g.Z);
        gyro.Gravity = gravity;
        input.Acceleration = gravity;

        KeyCode[] keys = [KeyCode.F5, KeyCode.F6, KeyCode.F7, KeyCode.F8, KeyCode.F9, KeyCode.F10];
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) input.DeviceOrientation = (DeviceOrientation)(i + 1);
    }

    private static float Axis(InputState input, KeyCode positive, KeyCode negative)
        => (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
