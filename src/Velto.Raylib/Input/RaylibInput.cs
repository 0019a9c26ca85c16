using System.Numerics;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Velto.Raylib.Input;

/// <summary>
/// Feeds raylib's keyboard, mouse and touch state into the engine before every frame. Without a touch screen
/// the left mouse button is touch 0; holding Ctrl adds finger 1 mirrored about the window centre (pinch/turn),
/// holding Shift adds finger 1 a fixed distance to the right (two-finger drag). Motion sensors come from keys
/// (see <see cref="KeyboardMotionSensors"/>).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    public const float ParallelFingerOffset = 120f;
    private readonly Engine _engine;
    private readonly TouchEmulator _emulator = new();
    private readonly KeyboardMotionSensors _sensors = new();
    private readonly Dictionary<int, Touch> _realTouches = new();
    private readonly HashSet<Raylib_cs.KeyboardKey> _pressed = new();
    private bool _mouseSeen;
    private Vector2? _mouseAtStart;

    public RaylibInput(Engine engine)
    {
        _engine = engine;
        engine.BeforeFrame += Poll;
        if (!ButtonPressLog.TryInstall(out var why)) engine.Log.Warning($"Mouse clicks shorter than a frame may be missed: {why}.");
    }

    private void Poll()
    {
        var s = InputState.Of(_engine);
        s.BeginFrame();
        // A key pressed and let go between two frames is down for one frame, not lost; a new press of a key
        // still shown as held (its release fell between two frames) is a new press.
        _pressed.Clear();
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed()) _pressed.Add((Raylib_cs.KeyboardKey)k);
        foreach (var (key, rl) in KeyMap.Keys)
        {
            bool pressedNow = _pressed.Contains(rl);
            if (pressedNow && s.GetKey(key)) s.SetKey(key, false);
            s.SetKey(key, RL.IsKeyDown(rl) || pressedNow);
        }
        var sb = new StringBuilder();
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed()) sb.Append(char.ConvertFromUtf32(c));
        s.InputString = sb.ToString();

        float h = RL.GetRenderHeight();
        var m = RL.GetMousePosition();
        var pointer = new Vector2(m.X, h - m.Y);
        s.SetMousePosition(pointer);
        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            s.SetMouseButton(b, ButtonPressLog.Installed ? ButtonPressLog.Button(b).Next(s.GetMouseButton(b), down) : down);
        }
        // The pointer is there once it has moved or clicked in the window and while it stays over it: where the
        // system cursor happens to rest at start, or where it last was before leaving, hovers over nothing.
        _mouseAtStart ??= pointer;
        _mouseSeen |= pointer != _mouseAtStart || s.GetMouseButton(0) || s.GetMouseButton(1) || s.GetMouseButton(2);
        s.MousePresent = _mouseSeen && (RL.IsCursorOnScreen() || s.GetMouseButton(0));
        var wheel = RL.GetMouseWheelMoveV();
        s.MouseScrollDelta = new Vector2(wheel.X, wheel.Y);

        float dt = _engine.Time.UnscaledDeltaTime;
        int realCount = RL.GetTouchPointCount();
        if (realCount > 0 && !RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left)) s.SetTouches(RealTouches(realCount, h, dt));
        else
        {
            var screen = new Vector2(RL.GetRenderWidth(), h);
            bool mirrored = s.GetKey(KeyCode.LeftControl) || s.GetKey(KeyCode.RightControl);
            bool parallel = s.GetKey(KeyCode.LeftShift) || s.GetKey(KeyCode.RightShift);
            s.SetTouches(_emulator.Update(pointer, s.GetMouseButton(0), mirrored ? TouchEmulator.SecondFinger.Mirrored
                : parallel ? TouchEmulator.SecondFinger.Parallel : TouchEmulator.SecondFinger.None, screen, dt, ParallelFingerOffset));
        }
        _sensors.Update(s, dt);
        if (_pressed.Count > 0 || InputArrived(s, wheel, realCount)) _engine.Frames.Request();
    }

    /// <summary>
    /// Anything pressed, held, released, typed, scrolled or touched: the frame is drawn. The pointer
    /// merely moving, the window gaining focus or being resized are not input here (raylib places the
    /// pointer and the window takes focus once it opens); what they change (hover, a drag with a button
    /// held, the screen size, the app's focus handling) shows through what it changes.
    /// </summary>
    private static bool InputArrived(InputState s, Vector2 wheel, int touches)
    {
        if (wheel != Vector2.Zero || touches > 0 || s.InputString.Length > 0) return true;
        for (int b = 0; b < 3; b++)
            if (s.GetMouseButton(b) || s.GetMouseButtonUp(b) || RL.IsMouseButtonReleased((Raylib_cs.MouseButton)b)
                || (ButtonPressLog.Installed && ButtonPressLog.Button(b).Pending > 0)) return true;
        foreach (var (_, rl) in KeyMap.Keys)
            if (RL.IsKeyDown(rl) || RL.IsKeyReleased(rl)) return true;
        return false;
    }

    private List<Touch> RealTouches(int count, float height, float dt)
    {
        var result = new List<Touch>(count);
        var seen = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            var p = RL.GetTouchPosition(i);
            var pos = new Vector2(p.X, height - p.Y);
            seen.Add(id);
            Touch t = _realTouches.TryGetValue(id, out var last)
                ? last with { Position = pos, RawPosition = pos, DeltaPosition = pos - last.Position, DeltaTime = dt, Phase = pos == last.Position ? TouchPhase.Stationary : TouchPhase.Moved }
                : new Touch { FingerId = id, Position = pos, RawPosition = pos, Phase = TouchPhase.Began, TapCount = 1, DeltaTime = dt };
            _realTouches[id] = t;
            result.Add(t);
        }
        foreach (var id in _realTouches.Keys.Where(k => !seen.Contains(k)).ToArray())
        {
            result.Add(_realTouches[id] with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero });
            _realTouches.Remove(id);
        }
        return result;
    }

    public void Dispose() => _engine.BeforeFrame -= Poll;
}
