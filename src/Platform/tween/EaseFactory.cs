namespace StoryHost.Platform.Tween;

/// <summary>Builds custom eases.</summary>
public static class EaseFactory
{
    /// <summary>An ease that moves in steps, as if animated at <paramref name="motionFps"/> frames per second.</summary>
    public static EaseFunction StopMotion(int motionFps, Ease? ease = null)
    {
        var curve = ease ?? Tweens.defaultEaseType;
        return StopMotion(motionFps, (t, d, o, p) => EaseCurves.Evaluate(curve, null, t, d, o, p));
    }

    public static EaseFunction StopMotion(int motionFps, EaseFunction customEase)
    {
        var step = 1f / Math.Max(1, motionFps);
        return (time, duration, overshoot, period) =>
        {
            var stepped = time < duration ? MathF.Floor(time / step) * step : time;
            return customEase(stepped, duration, overshoot, period);
        };
    }
}
