/*
 * Turns elapsed time into an eased fraction, without keeping any state. The first Evaluate hands
 * over to a custom function if there is one, otherwise divides time by duration and lets the
 * second pick the formula; bounce, elastic and flash have helpers. Sequence multiplies the result
 * by its duration to bend its timeline, and EaseFactory calls in with stepped time. Back and
 * elastic curves can leave the range 0 to 1 on the way, and a flash with an even count ends at 0.
 */
namespace StoryHost.Platform.Tween;

/// <summary>The easing curves as functions of the elapsed fraction: 0 gives 0, 1 gives 1.</summary>
internal static class EaseCurves
{
    private const float HalfPi = MathF.PI / 2;
    private const float TwoPi = MathF.PI * 2;

    /// <summary>The eased fraction at <paramref name="time"/> of <paramref name="duration"/>.</summary>
    public static float Evaluate(Ease ease, EaseFunction? custom, float time, float duration, float overshootOrAmplitude, float period)
    {
        // A custom ease gets the raw time and duration, before the zero check below.
        if (custom != null) return custom(time, duration, overshootOrAmplitude, period);
        // A tween without length counts as finished, which also avoids dividing by zero.
        if (duration <= 0) return 1;
        return Evaluate(ease, time / duration, overshootOrAmplitude, period);
    }

    /// <summary>
    /// The meaning of s depends on the curve: overshoot for back, amplitude for elastic, count for
    /// flash. The fraction is not clamped here; some curves guard their own ends.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float s, float p)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad: return t * t;
            // An unset ease behaves as OutQuad: half the time gives 0.75.
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2);
            // Both halves give 0.5 at the middle, so the curve has no jump there.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -2 * t * t + 4 * t - 1;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 + 4 * Cube(t - 1);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = t - 1; return 1 - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8 * t * t * t * t; var u = t - 1; return 1 - 8 * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = t - 1; return u * u * u * u * u + 1; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16 * t * t * t * t * t; var u = t - 1; return 1 + 16 * u * u * u * u * u; }
            // The power is still about 0.001 at t = 0, so the start is returned exactly.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? 0.5f * MathF.Pow(2, 10 * (2 * t - 1)) : 0.5f * (2 - MathF.Pow(2, -10 * (2 * t - 1)));
            // The floor of 0 keeps a fraction slightly over 1 from giving the root of a negative
            // number, which is NaN.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));
            case Ease.OutCirc: { var u = t - 1; return MathF.Sqrt(MathF.Max(0, 1 - u * u)); }
            case Ease.InOutCirc:
                {
                    var u = t * 2;
                    if (u < 1) return -0.5f * (MathF.Sqrt(MathF.Max(0, 1 - u * u)) - 1);
                    u -= 2;
                    return 0.5f * (MathF.Sqrt(MathF.Max(0, 1 - u * u)) + 1);
                }
            case Ease.InElastic: return InElastic(t, s, p);
            case Ease.OutElastic: return OutElastic(t, s, p);
            case Ease.InOutElastic: return InOutElastic(t, s, p);
            // Dips below 0 first when s is positive: s = 1.7 at t = 0.5 gives -0.0875.
            case Ease.InBack: return t * t * ((s + 1) * t - s);
            case Ease.OutBack: { var u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
                {
                    // Both halves share the enlarged overshoot; with s = 0 the curve is the same
                    // as InOutCubic.
                    var k = s * 1.525f;
                    var u = t * 2;
                    if (u < 1) return 0.5f * (u * u * ((k + 1) * u - k));
                    u -= 2;
                    return 0.5f * (u * u * ((k + 1) * u + k) + 2);
                }
            // OutBounce mirrored in time and value.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half is a whole bounce at double speed and half height, meeting at 0.5.
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) * 0.5f : OutBounce(2 * t - 1) * 0.5f + 0.5f;
            case Ease.Flash: return Flash(t, s);
            // The flash variants bend the time with a quadratic ease first, then flash.
            case Ease.InFlash: return Flash(t * t, s);
            case Ease.OutFlash: return Flash(-t * (t - 2), s);
            case Ease.InOutFlash: return Flash(t < 0.5f ? 2 * t * t : -2 * t * t + 4 * t - 1, s);
            // Gives the end value at every moment.
            case Ease.INTERNAL_Zero: return 1;
            default: return t;
        }
    }

    private static float Cube(float u) => u * u * u;

    /// <summary>
    /// Four parabolas that meet at height 1. Each later one moves t to its own lowest point and
    /// adds the height there: the second bottoms out at 0.75 when t is 1.5 / 2.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1 / 2.75f) return k * t * t;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    // Penner's elastic: amplitude below 1 is raised to 1, a period of 0 means 0.3 of the duration.
    private static void ElasticShape(float defaultPeriod, ref float a, ref float p, out float phase)
    {
        if (p == 0) p = defaultPeriod;
        // The phase makes amplitude times sine equal 1 at the start of the swing, so the curve
        // joins its resting value. Amplitude 2 with period 0.3 gives a phase of 0.025.
        if (a < 1) { a = 1; phase = p / 4; }
        else phase = p / TwoPi * MathF.Asin(1 / a);
    }

    private static float InElastic(float t, float a, float p)
    {
        // The decaying power does not reach zero, so both ends are returned exactly.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        ElasticShape(0.3f, ref a, ref p, out var phase);
        var u = t - 1;
        return -(a * MathF.Pow(2, 10 * u) * MathF.Sin((u - phase) * TwoPi / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        ElasticShape(0.3f, ref a, ref p, out var phase);
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t - phase) * TwoPi / p) + 1;
    }

    private static float InOutElastic(float t, float a, float p)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // The period is measured on u, which spans 2, so the default 0.45 is 0.225 of the
        // duration.
        ElasticShape(0.45f, ref a, ref p, out var phase);
        var u = t * 2 - 1;
        if (u < 0) return -0.5f * (a * MathF.Pow(2, 10 * u) * MathF.Sin((u - phase) * TwoPi / p));
        return a * MathF.Pow(2, -10 * u) * MathF.Sin((u - phase) * TwoPi / p) * 0.5f + 1;
    }

    // Flashes back and forth n times: an odd count ends on the end value, an even one on the start value.
    private static float Flash(float t, float count)
    {
        var n = Math.Max(1, (int)MathF.Round(count));
        var steps = Math.Clamp(t, 0, 1) * n;
        // The cap keeps t = 1 in the last flash: with 3 flashes k is 2 and the result 1, with 2
        // flashes k is 1 and the result 0.
        var k = Math.Min(n - 1, (int)MathF.Floor(steps));
        var f = steps - k;
        return k % 2 == 0 ? f : 1 - f;
    }
}
