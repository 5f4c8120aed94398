/*
 * Steps looping tweens with Frames, a tenth of a second per frame, and compares the value and the
 * callback counts with what the loop type implies.
 */
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

/// <summary>Loops of single tweens: values through the loops, step and completion callbacks.</summary>
public class LoopTests : TweenTestBase
{
    // Value at 0.3, 1.3, 1.7, 2.3 and 3 s of a 1-second linear tween from 0 to 10 looping three times.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 3f, 3f, 7f, 3f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 3f, 7f, 3f, 3f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 3f, 13f, 17f, 23f, 30f })]
    public void ValuesFollowTheLoopType(LoopType type, float[] expected)
    {
        // These are steps between samples, adding up to 3, 13, 17, 23 and 30 frames. At 1.3 s Yoyo
        // is 0.3 into its way back, giving 10 - 3 = 7, while Incremental starts its second loop
        // from 10 and gives 13.
        var frames = new[] { 3, 10, 4, 6, 7 };
        var v = 0f;
        int steps = 0, completes = 0;
        Tweens.To(() => v, x => v = x, 10, 1).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        for (var i = 0; i < expected.Length; i++)
        {
            Frames(frames[i]);
            Near(expected[i], v);
        }
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
        Frames(10);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void YoyoMirrorsTheEaseOnTheWayBack()
    {
        var v = 0f;
        Tweens.To(() => v, x => v = x, 1, 1).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        // The way back runs the same curve in reverse: 1.2 s reads OutQuad at 0.8, 1 - 0.2 * 0.2 =
        // 0.96. Easing afresh from the end would give 0.64.
        Frames(12);
        Near(0.96f, v);
        Frames(5);
        Near(0.51f, v);
    }

    [Fact]
    public void InfiniteLoopsNeverCompleteAndCountEachLoop()
    {
        var v = 0f;
        int steps = 0, completes = 0;
        var t = Tweens.To(() => v, x => v = x, 1, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 5.2 s holds ten full loops of 0.5 s, and the spare 0.2 s keeps the count off a loop
        // boundary.
        Frames(52);
        Assert.Equal(10, steps);
        Assert.Equal(0, completes);
        Assert.True(t.IsPlaying());
        Assert.Equal(float.PositiveInfinity, t.Duration());
        // An endless tween has no end to jump to, so Complete leaves it active.
        t.Complete();
        Assert.True(t.IsActive());
    }
}
