using System.Numerics;

namespace Velto;

/// <summary>The engine's uniform generator; <see cref="Random"/> is its static face.</summary>
public sealed class RandomSource
{
    private System.Random _rng;

    internal RandomSource(int seed) => _rng = new System.Random(seed);

    public void InitState(int seed) => _rng = new System.Random(seed);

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
