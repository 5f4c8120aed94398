/*
 * Passes reads and writes to the current engine's TimeState and keeps no time of its own. Some
 * setters limit the value first.
 */
using StoryHost.Platform.Core.Timing;

namespace StoryHost.Platform.Core;

/// <summary>Game time of the current engine, in the engine's usual static shape.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;

    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    /// <summary>
    /// During a fixed step this gives the fixed step length, so movement code scaled by deltaTime
    /// works in both kinds of update.
    /// </summary>
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedTime => S.fixedTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    /// <summary>
    /// Negative scales become 0, so game time can stop but not be set to run backwards.
    /// </summary>
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0, value); }
    /// <summary>
    /// The floor keeps the step length above zero.
    /// </summary>
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = Math.Max(1e-4f, value); }
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
}
