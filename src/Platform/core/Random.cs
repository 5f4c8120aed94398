using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Core;

/// <summary>Random numbers of the current engine, in the engine's usual shape; seed it for repeatable tests.</summary>
public static class Random
{
    // With no engine running (command-line tools) the numbers come from the process's own generator.
    private static System.Random _process = new();

    public static void InitState(int seed)
    {
        if (Engine.CurrentOrNull is { } engine) engine.RandomNumbers = new System.Random(seed);
        else _process = new System.Random(seed);
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var rng = Rng;
        lock (rng) return rng.Next(min, max);
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    public static float value => (float)NextDouble();
    public static Vector2 insideUnitCircle
    {
        get
        {
            var a = value * MathF.PI * 2;
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    private static System.Random Rng => Engine.CurrentOrNull?.RandomNumbers ?? _process;

    private static double NextDouble()
    {
        var rng = Rng;
        lock (rng) return rng.NextDouble();
    }
}
