/*
 * Checks the easing curves in two ways. Some tests ask VirtualTweens.EasedValue for a value
 * between 0 and 1 at a given fraction, or call the function that EaseFactory returns, with no
 * tween involved. The others start a tween and step it with Frames, where one frame is a tenth of
 * a second, so five frames are half of a one-second tween.
 */
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

public class EaseCurvesTests : TweenTestBase
{
    // Values of the standard curves at a quarter, a half and three quarters of the way.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.00390625f, 0.0625f, 0.31640625f)]
    [InlineData(Ease.OutQuart, 0.68359375f, 0.9375f, 0.99609375f)]
    [InlineData(Ease.OutQuint, 0.7626953f, 0.96875f, 0.9990234f)]
    [InlineData(Ease.InSine, 0.07612047f, 0.29289322f, 0.61731657f)]
    [InlineData(Ease.OutSine, 0.38268343f, 0.70710678f, 0.92387953f)]
    [InlineData(Ease.InOutSine, 0.14644661f, 0.5f, 0.85355339f)]
    [InlineData(Ease.InExpo, 0.0055242717f, 0.03125f, 0.17677669f)]
    [InlineData(Ease.OutExpo, 0.8232233f, 0.96875f, 0.99447573f)]
    [InlineData(Ease.InCirc, 0.031754163f, 0.1339746f, 0.33856217f)]
    [InlineData(Ease.OutCirc, 0.66143783f, 0.8660254f, 0.96824584f)]
    [InlineData(Ease.InBack, -0.06413656f, -0.08769750f, 0.18259031f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f)]
    [InlineData(Ease.OutBounce, 0.47265625f, 0.765625f, 0.97265625f)]
    [InlineData(Ease.InBounce, 0.02734375f, 0.234375f, 0.52734375f)]
    [InlineData(Ease.InOutBounce, 0.1171875f, 0.5f, 0.8828125f)]
    public void CurvesMatchTheirFormulasAtSamplePoints(Ease ease, float quarter, float half, float threeQuarters)
    {
        // The range from 0 to 1 makes the eased value equal to the curve's own output, which can
        // go below 0 or above 1 for the Back curves.
        Near(quarter, VirtualTweens.EasedValue(0, 1, 0.25f, ease), 1e-4f);
        Near(half, VirtualTweens.EasedValue(0, 1, 0.5f, ease), 1e-4f);
        Near(threeQuarters, VirtualTweens.EasedValue(0, 1, 0.75f, ease), 1e-4f);
    }

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The flash curves cannot join this check because their end depends on the flash
            // count: an even count finishes at 0. Members added to the enum are picked up by the
            // loop unless they are listed here.
            if (ease is Ease.INTERNAL_Zero or Ease.INTERNAL_Custom or Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash) continue;
            Near(0, VirtualTweens.EasedValue(0, 1, 0, ease), 1e-4f);
            Near(1, VirtualTweens.EasedValue(0, 1, 1, ease), 1e-4f);
        }
    }

    [Fact]
    public void ElasticOvershootsAndSettles()
    {
        // A tenth of the way in, the curve is already past its end value; by 0.95 the swing must
        // be within 0.01 of it.
        var mid = VirtualTweens.EasedValue(0, 1, 0.1f, Ease.OutElastic);
        Assert.True(mid > 1, $"out-elastic should overshoot early, got {mid}");
        Near(1, VirtualTweens.EasedValue(0, 1, 0.95f, Ease.OutElastic), 0.01f);
    }

    [Theory]
    [InlineData(3, 1f)]
    [InlineData(4, 0f)]
    public void FlashEndsOnTheEndForAnOddCountAndOnTheStartForAnEvenOne(int flashes, float end)
    {
        var v = 0f;
        // The flash count goes in as the ease's second argument. Three flashes run 0 to 1, back to
        // 0 and up to 1 again; a fourth brings the value back to 0.
        Tweens.To(() => v, x => v = x, 1, 1).SetEase(Ease.Flash, flashes, 0);
        Frames(5);
        Assert.InRange(v, 0, 1);
        Frames(5);
        Near(end, v);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndIsALibrarySetting()
    {
        var a = 0f;
        Tweens.To(() => a, x => a = x, 1, 1);
        // The setting changes after the first tween exists, and that tween must keep its curve. At
        // half time OutQuad gives 1 - 0.5 * 0.5 = 0.75, while the second tween, made under Linear,
        // gives 0.5.
        Tweens.defaultEaseType = Ease.Linear;
        var b = 0f;
        Tweens.To(() => b, x => b = x, 1, 1);
        Frames(5);
        Near(0.75f, a);
        Near(0.5f, b);
    }

    [Fact]
    public void StopMotionHoldsEachStep()
    {
        var ease = EaseFactory.StopMotion(2, Ease.Linear);
        // Two steps over a duration of 1 make each step half long. Time 0.4 is still in the first
        // and holds 0, 0.6 holds 0.5, and the end value appears at time 1.
        Assert.Equal(0, ease(0.4f, 1, 0, 0));
        Assert.Equal(0.5f, ease(0.6f, 1, 0, 0));
        Assert.Equal(1, ease(1, 1, 0, 0));
    }
}
