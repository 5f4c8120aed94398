/*
 * Gives derived tests their own engine: xUnit builds a new instance of the class for every test
 * and disposes it afterwards, so no tween or time setting is carried over through the engine.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Tween;

/// <summary>A fresh headless engine per test, stepped in tenths of a second, with helpers for tween targets.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const double Dt = 0.1;

    protected TweenTestBase() => Test = new TestEngine();

    protected TestEngine Test { get; }

    protected void Frames(int n) => Test.Steps(n, Dt);

    protected static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    /// <summary>
    /// The bound is inclusive and absorbs the float error that builds up over repeated 0.1-second
    /// steps; use Assert.Equal where a tween must land exactly.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => Test.Dispose();
}
