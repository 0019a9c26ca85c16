using System.Numerics;
using Orvane.App.Viewer;
using Velto;
using Velto.XR;

namespace Orvane.App;

public sealed partial class AppSession
{
    bool _camerasSet;

    /// <summary>
    /// Sets the run's cameras once, before the first scene that opens one: "--camera" when given, else the
    /// desk's own camera, which looks into the sample tour's first photo and turns with the simulated device
    /// (the AR session's pose while it tracks, else the key-driven gyroscope).
    /// </summary>
    public void SetUpCameras()
    {
        if (_camerasSet) return;
        _camerasSet = true;
        var devices = Devices.For(Engine);
        if (!string.IsNullOrWhiteSpace(Options.Camera))
        {
            try { devices.Cameras = CameraProviders.FromSource(Options.Camera); }
            catch (FormatException e)
            {
                Engine.Log.Error(e.Message);
                devices.Cameras = new NoCameraProvider();
            }
            return;
        }
        var engine = Engine;
        devices.Cameras = new PanoramaCameraProvider(() =>
            {
                var photo = CameraProviders.DecodeFile(Viewer.EventGround.EventMedia.DeskFeedPhoto(engine));
                // painting, encoding and decoding the photo leave some tens of MB behind: let the heap shrink again
                Heap.GiveBack();
                return photo;
            },
            () => DeskAttitude(engine));
    }

    /// <summary>Where the desk's simulated device looks (camera looking along +Z).</summary>
    static Quaternion DeskAttitude(Engine engine)
    {
        var ar = ARSystem.For(engine);
        if (ar.State == ARSessionState.SessionTracking) return ar.Backend.CameraPose.Rotation;
        var reported = Input.Gyro.Attitude;
        // Identity: no sensor has reported (a headless run); a reported attitude is in the sensor's frame.
        return reported == Quaternion.Identity ? Quaternion.Identity : MathV.Mul(reported, KeyboardMotionSensors.SensorToEngine);
    }
}
