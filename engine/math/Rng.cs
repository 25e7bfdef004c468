using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The engine's one random source. Seed it for repeatable runs; <see cref="Reset"/> returns it to seed 0.
/// Main thread only.
/// </summary>
public static class Rng
{
    static Random _random = new(0);

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        _random = new Random(seed);
    }

    public static void Reset() => Seed(0);

    /// <summary>An integer in [min, max); max itself is never returned. Returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Between(min, max, Value);

    /// <summary>The point at <paramref name="t"/> (0..1) from min to max; rounding never steps past either end.</summary>
    internal static float Between(float min, float max, float t)
    {
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
