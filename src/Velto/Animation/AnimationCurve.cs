/*
 * Turns a set of time/value keys into a function of time. The constructor sorts the keys once, and
 * Evaluate relies on that order to find the pair around a time and blend between them.
 */
namespace Velto;

public readonly record struct Keyframe(float Time, float Value);

/// <summary>Values over time, interpolated linearly (or smoothly) between keys; held before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public bool Smooth { get; init; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Duration => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1)) { Smooth = true };
    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        // Only times between the first and last key get here, so the search stops inside the
        // array, and the divisor below is above zero even when keys share a time.
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1]; var b = _keys[hi];
        float t = (time - a.Time) / (b.Time - a.Time);
        // Smoothstep: 0.25 becomes 0.0625 * 2.5 = 0.15625.
        if (Smooth) t = t * t * (3 - 2 * t);
        return a.Value + (b.Value - a.Value) * t;
    }
}
