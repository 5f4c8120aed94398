using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>Random numbers in the engine's usual shape; seed it for repeatable tests.</summary>
public static class Random
{
    [ThreadStatic] private static System.Random? _rng;
    private static int? _seed;

    private static System.Random Rng => _rng ??= _seed is int s ? new System.Random(s) : new System.Random();

    public static void InitState(int seed)
    {
        _seed = seed;
        _rng = new System.Random(seed);
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public static float value => (float)Rng.NextDouble();
    public static Vector2 insideUnitCircle
    {
        get
        {
            var a = value * MathF.PI * 2;
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
