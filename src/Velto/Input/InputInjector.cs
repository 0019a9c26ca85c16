using System.Numerics;

namespace Velto;

/// <summary>
/// Keys and fingers made by code (scripted input, demos) laid over the platform's input. They reach
/// <see cref="Input"/> and the UI event system exactly as the device's own would, windowed or headless.
/// Requests queue up; each frame takes at most one change per key and per finger, so a press and a release
/// asked for together still make a frame with the key down (a tap is a press frame and a release frame).
/// </summary>
public sealed class InputInjector
{
    private enum Kind { KeyDown, KeyUp, TouchDown, TouchMove, TouchUp }
    private readonly record struct Request(Kind Kind, KeyCode Key, int Finger, Vector2 Position);

    private readonly List<Request> _queue = new();
    private readonly HashSet<KeyCode> _keys = new();
    private readonly SortedDictionary<int, Touch> _fingers = new();
    private readonly List<Touch> _frame = new();
    private readonly List<KeyCode> _changedKeys = new();

    /// <summary>The injector of an engine; created (and hooked into its input) on first use.</summary>
    public static InputInjector Of(Engine engine)
    {
        var state = InputState.Of(engine);
        return state.Injector ??= new InputInjector();
    }

    /// <summary>True while nothing is queued and no injected key or finger is down.</summary>
    public bool IsIdle => _queue.Count == 0 && _keys.Count == 0 && _fingers.Count == 0;

    /// <summary>True while a finger request waits or an injected finger is still on the screen (lifted ones leave a frame later).</summary>
    public bool FingersBusy =>
        _queue.Exists(r => r.Kind is Kind.TouchDown or Kind.TouchMove or Kind.TouchUp)
        || _fingers.Values.Any(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));

    public void PressKey(KeyCode key) => _queue.Add(new Request(Kind.KeyDown, key, 0, default));
    public void ReleaseKey(KeyCode key) => _queue.Add(new Request(Kind.KeyUp, key, 0, default));

    /// <summary>Puts a finger down at a screen point (pixels from the bottom-left, as touches are).</summary>
    public void TouchDown(int finger, Vector2 position) => _queue.Add(new Request(Kind.TouchDown, 0, finger, position));
    public void TouchMove(int finger, Vector2 position) => _queue.Add(new Request(Kind.TouchMove, 0, finger, position));
    public void TouchUp(int finger) => _queue.Add(new Request(Kind.TouchUp, 0, finger, default));

    /// <summary>A finger down and up again at a point: two frames.</summary>
    public void Tap(Vector2 position, int finger = 0)
    {
        TouchDown(finger, position);
        TouchUp(finger);
    }

    internal bool IsKeyHeld(KeyCode key) => _keys.Contains(key);
    internal bool HasTouches => _frame.Count > 0;
    internal IReadOnlyList<Touch> Touches => _frame;

    /// <summary>Advances one frame: takes the next change per key and finger; returns the keys whose injected state changed.</summary>
    internal IReadOnlyList<KeyCode> Step(float dt)
    {
        _changedKeys.Clear();
        // fingers lifted last frame leave; the others stand still unless moved below
        foreach (var (id, t) in _fingers.ToArray())
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.Remove(id);
            else _fingers[id] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero, DeltaTime = dt };
        }
        var usedKeys = new HashSet<KeyCode>();
        var usedFingers = new HashSet<int>();
        for (int i = 0; i < _queue.Count; i++)
        {
            var r = _queue[i];
            bool isKey = r.Kind is Kind.KeyDown or Kind.KeyUp;
            if (isKey ? !usedKeys.Add(r.Key) : !usedFingers.Add(r.Finger)) continue;
            _queue.RemoveAt(i--);
            switch (r.Kind)
            {
                case Kind.KeyDown: if (_keys.Add(r.Key)) _changedKeys.Add(r.Key); break;
                case Kind.KeyUp: if (_keys.Remove(r.Key)) _changedKeys.Add(r.Key); break;
                case Kind.TouchDown:
                    _fingers[r.Finger] = new Touch { FingerId = r.Finger, Position = r.Position, RawPosition = r.Position, Phase = TouchPhase.Began, TapCount = 1, DeltaTime = dt };
                    break;
                case Kind.TouchMove when _fingers.TryGetValue(r.Finger, out var t):
                    _fingers[r.Finger] = t with { Position = r.Position, RawPosition = r.Position, DeltaPosition = r.Position - t.Position, Phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved };
                    break;
                case Kind.TouchUp when _fingers.TryGetValue(r.Finger, out var t):
                    _fingers[r.Finger] = t with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero };
                    break;
            }
        }
        _frame.Clear();
        _frame.AddRange(_fingers.Values);
        return _changedKeys;
    }
}
