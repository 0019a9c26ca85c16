using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// Desktop stand-ins in a media scene: the wheel zooms, V switches VR, Space plays or pauses, X turns the drag
/// direction round (kept in the settings), B switches the glow. Where the device
/// has no AR tracking and the viewer is not in joystick mode, the arrows and W/A/S/D move it (the AR handler's
/// keyboard test input) and a drag still turns it, so a tour of several scenes stays walkable.
/// </summary>
public sealed class ViewerKeys : Behaviour
{
    public PanoramaNewMgr? Mgr;
    public ViewerWorld? World;
    private Vector2? _drag;

    /// <summary>F1's list: what each key does in a media scene.</summary>
    public static readonly (string Keys, string What)[] Help =
    [
        ("拖曳（左鍵）", "環顧四周"),
        ("方向鍵", "轉向（上下左右看）"),
        ("W / A / S / D", "前後左右移動"),
        ("滾輪", "拉近／拉遠"),
        ("空白鍵", "影片播放／暫停"),
        ("V", "VR 分割畫面開／關"),
        ("X", "反轉拖曳方向"),
        ("L", "地名開／關"),
        ("B", "光暈開／關"),
        ("Esc", "返回"),
    ];

    public static ViewerKeys Attach(PanoramaNewMgr mgr, ViewerWorld world)
    {
        // No corner tab: the VR button stands there; the hint names F1 instead.
        Host.KeyHelp.Add(Help, shownAtStart: false);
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
        if (Input.GetKeyDown(KeyCode.X)) DragTurn.Inverted = !DragTurn.Inverted;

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
                    cam.TurnByDrag(pos - last);
                    _drag = pos;
                }
                break;
        }
    }
}
