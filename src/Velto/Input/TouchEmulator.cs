using System.Numerics;

namespace Velto;

/// <summary>
/// Turns the mouse into touch 0 and can add finger 1, mirrored about the window centre (pinch and turn)
/// or at a fixed offset (two-finger drag), so that multi-touch gestures can be made with one pointer.
/// </summary>
public sealed class TouchEmulator
{
    public enum SecondFinger { None, Mirrored, Parallel }

    private readonly Touch?[] _last = new Touch?[2];
    private float _sinceLastTap = float.MaxValue;
    private int _tapCount;

    /// <summary>Touches for this frame from the pointer state. Positions in pixels from the bottom-left.</summary>
    public IReadOnlyList<Touch> Update(Vector2 pointer, bool pressed, SecondFinger second, Vector2 screenSize, float deltaTime, float parallelOffset = 120f)
    {
        _sinceLastTap += deltaTime;
        var result = new List<Touch>(2);
        var other = second == SecondFinger.Parallel ? pointer + new Vector2(parallelOffset, 0) : screenSize - pointer;
        Step(0, pointer, pressed, deltaTime, result);
        Step(1, other, pressed && second != SecondFinger.None, deltaTime, result);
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
