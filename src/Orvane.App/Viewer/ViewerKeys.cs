using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// Desktop stand-ins in a media scene: the wheel zooms, V switches VR, Space plays or pauses, B switches the glow. Where the device
/// has no AR tracking and the viewer is not in joystick mode, the arrows and W/A/S/D move it (the AR handler's
/// keyboard test input) and a drag still turns it, so a tour of several scenes stays walkable.
/// </summary>
public sealed class ViewerKeys : Behaviour
{
    public PanoramaNewMgr? Mgr;
    public ViewerWorld? World;
    private Vector2? _drag;

    public static ViewerKeys Attach(PanoramaNewMgr mgr, ViewerWorld world)
    {
        var keys = mgr.GameObject.AddComponent<ViewerKeys>();
        keys.Mgr = mgr;
        keys.World = world;
        return keys;
    }

    protected override void Update()
    {
        if (Mgr is null || World is null) return;
        var cam = World.Cam;
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0 && cam._mainCamera is not null) cam.Zoom(cam._mainCamera.FieldOfView - wheel * 4);
        if (Input.GetKeyDown(KeyCode.V)) Mgr.IsVRMode = !Mgr.IsVRMode;
        if (Input.GetKeyDown(KeyCode.Space)) Mgr.IsPlaying = !Mgr.IsPlaying;
        if (Input.GetKeyDown(KeyCode.B)) Effects.AppBloom.Enabled = !Effects.AppBloom.Enabled;

        bool fallback = !cam.IsJoystickMode && !cam.IsARModeSupported && World.Ar.Enabled;
        if (!fallback) { _drag = null; return; }
        World.Ar.CheckKeyboardMove();
        // Finger 0 is also the mouse on the desktop, so scripted and real drags both turn the view.
        if (Input.TouchCount == 0) { _drag = null; return; }
        var touch = Input.GetTouch(0);
        var pos = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _drag = EventSystem.IsOverUI(pos) ? null : pos;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                _drag = null;
                break;
            default:
                if (_drag is { } last)
                {
                    var d = pos - last;
                    const float scale = Brisvale.PanoramicMapping.JoystickInputHandler.SCREEN_DRAG_INPUT_SCALE;
                    cam.RotateCam(new Vector3(-d.Y * scale, d.X * scale, 0));
                    _drag = pos;
                }
                break;
        }
    }
}
