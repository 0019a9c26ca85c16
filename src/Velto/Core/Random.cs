using System.Numerics;

namespace Velto;

/// <summary>The engine's uniform generator; <see cref="Random"/> is its static face.</summary>
public sealed class RandomSource
{
    private System.Random _rng;

    internal RandomSource(int seed) => _rng = new System.Random(Spread(seed));

    public void InitState(int seed) => _rng = new System.Random(Spread(seed));

    /// <summary>
    /// The seeded System.Random gives nearly the same first numbers for nearby seeds, so a generator
    /// reseeded from its own small outputs got stuck on one value; the seed's bits are mixed first
    /// (SplitMix64's finaliser). The same seed still gives the same sequence.
    /// </summary>
    static int Spread(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive == minInclusive) return minInclusive;
        if (maxExclusive < minInclusive) return _rng.Next(maxExclusive + 1, minInclusive + 1);
        return _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)(_rng.NextInt64(0, (1L << 24) + 1) / (double)(1 << 24));

    public Vector2 InsideUnitCircle
    {
        get
        {
            double a = _rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(_rng.NextDouble());
            return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            double z = _rng.NextDouble() * 2 - 1, a = _rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(1 - z * z);
            return new Vector3((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r), (float)z);
        }
    }

    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}

/// <summary>The current engine's uniform generator. Write <c>Velto.Random</c> where System is imported too.</summary>
public static class Random
{
    private static RandomSource S => Engine.Require().Random;

    public static void InitState(int seed) => S.InitState(seed);
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => S.Range(min, max);
    public static float Value => S.Value;
    public static Vector2 InsideUnitCircle => S.InsideUnitCircle;
    public static Vector3 OnUnitSphere => S.OnUnitSphere;
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere;
}
