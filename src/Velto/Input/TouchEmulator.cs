using System.Numerics;

namespace Velto;

/// <summary>
/// Turns the mouse into touch 0 and, while the modifier is held, adds finger 1 mirrored about the
/// window centre, so pinches and two-finger drags can be made with one pointer.
/// </summary>
public sealed class TouchEmulator
{
    private readonly Touch?[] _last = new Touch?[2];
    private float _sinceLastTap = float.MaxValue;
    private int _tapCount;

    /// <summary>Touches for this frame from the pointer state. Positions in pixels from the bottom-left.</summary>
    public IReadOnlyList<Touch> Update(Vector2 pointer, bool pressed, bool secondFinger, Vector2 screenSize, float deltaTime)
    {
        _sinceLastTap += deltaTime;
        var result = new List<Touch>(2);
        var mirrored = screenSize - pointer;
        Step(0, pointer, pressed, deltaTime, result);
        Step(1, mirrored, pressed && secondFinger, deltaTime, result);
        return result;
    }

    private void Step(int finger, Vector2 position, bool down, float dt, List<Touch> into)
    {
        var last = _last[finger];
        bool wasDown = last is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) };
        if (!down && !wasDown) { _last[finger] = null; return; }
        Touch t;
        if (down && !wasDown)
        {
            if (finger == 0) { _tapCount = _sinceLastTap < 0.3f ? _tapCount + 1 : 1; _sinceLastTap = 0; }
            t = new Touch { FingerId = finger, Position = position, RawPosition = position, Phase = TouchPhase.Began, DeltaTime = dt, TapCount = finger == 0 ? _tapCount : 1 };
        }
        else
        {
            var delta = position - last!.Value.Position;
            var phase = !down ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            t = last.Value with { Position = position, RawPosition = position, DeltaPosition = delta, DeltaTime = dt, Phase = phase };
        }
        _last[finger] = t;
        into.Add(t);
    }
}
