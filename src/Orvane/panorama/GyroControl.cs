using System.Numerics;
using Velto;

/// <summary>Turns its object with the device gyroscope, turned from the sensor's frame into the engine's.</summary>
public class GyroControl : Behaviour
{
    public Gyroscope? gyro;
    public Quaternion rot = new(0, 0, 1, 0);

    protected override void OnEnable()
    {
        // Every device this runs on has one: the desktop emulates it from keys.
        gyro = Input.Gyro;
        gyro.Enabled = true;
    }

    protected override void Update()
    {
        if (gyro is not null) Transform.LocalRotation = MathV.Mul(gyro.Attitude, rot);
    }
}
