/*
 * Drives sequences frame by frame and compares the tweened variables, callback logs and durations
 * with a timeline worked out by hand. Frames, Near and NewTransform come from the base class, and
 * a frame advances time by a tenth of a second, so Frames(5) is half a second. Tweens are built
 * around local variables through Linear, then the test steps time and reads the variables back.
 * Frame counts within a test add up, so changing one shifts the later expectations.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

public class SequenceTests : TweenTestBase
{
    /// <summary>
    /// Linear easing keeps values proportional to elapsed time, which lets the tests state them by
    /// simple arithmetic.
    /// </summary>
    private static Tweener Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(() => get(), x => set(x), end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndIntervalsPlaceTweensOnTheTimeline()
    {
        float a = 0, b = 0, c = 0, d = 0;
        // Before the prepend, a runs 0 to 1, b 0 to 0.5, d 0.2 to 1.2 and c 1.5 to 2.5.
        // PrependInterval shifts them all by 1, giving a total of 3.5.
        var s = Tweens.Sequence()
            .Append(Linear(() => a, x => a = x, 10, 1))
            .Join(Linear(() => b, x => b = x, 10, 0.5f))
            .AppendInterval(0.5f)
            .Append(Linear(() => c, x => c = x, 10, 1))
            .Insert(0.2f, Linear(() => d, x => d = x, 10, 1))
            .PrependInterval(1);
        Assert.Equal(3.5f, s.Duration());

        Frames(9);
        Assert.Equal((0f, 0f, 0f, 0f), (a, b, c, d));
        // Time is now 1.5: a is halfway, b has just ended, and d, which began at 1.2, is 0.3 of
        // the way.
        Frames(6);
        Near(5, a);
        Assert.Equal(10, b);
        Near(3, d);
        // At 2.5 c is only just due to start, so it still reads 0. By 4.0 the sequence has passed
        // its end and is no longer active.
        Frames(10);
        Assert.Equal(10, a);
        Near(0, c);
        Frames(5);
        Near(5, c);
        Frames(10);
        Assert.Equal(10, c);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void CallbacksRunOnceWhenTheirTimeIsReachedInOrder()
    {
        var log = new List<string>();
        var v = 0f;
        Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Linear(() => v, x => v = x, 1, 1).OnComplete(() => log.Add("tween done")))
            .AppendCallback(() => log.Add("after tween"))
            .InsertCallback(0.5f, () => log.Add($"half {v:0.0}"))
            .AppendInterval(0.5f)
            .OnComplete(() => log.Add("complete"));

        Frames(1);
        Assert.Equal(new[] { "start" }, log);
        Frames(4);
        Assert.Equal(new[] { "start", "half 0.5" }, log);
        Frames(5);
        Assert.Equal(new[] { "start", "half 0.5", "tween done", "after tween" }, log);
        // The trailing interval holds completion back until 1.5, half a second after the last
        // callback.
        Frames(10);
        Assert.Equal(new[] { "start", "half 0.5", "tween done", "after tween", "complete" }, log);
    }

    [Fact]
    public void NestedTweensReadTheirStartWhenTheSequenceReachesThem()
    {
        // An icon flies to a spot, then on from wherever it is (as a reward fly-in does).
        var t = NewTransform();
        // Both moves are created at the origin. The second must read its start at 1 second, when x
        // is 10; a start read at creation would give x = 5 at the 2 second check.
        var s = Tweens.Sequence()
            .Append(t.TweenLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(10, 20, 0), 2).SetEase(Ease.Linear));
        Frames(20);
        Near(new Vector3(10, 10, 0), t.localPosition);
        Frames(10);
        Assert.Equal(new Vector3(10, 20, 0), t.localPosition);
    }

    [Fact]
    public void ANestedDelayBecomesAnOffset()
    {
        var v = 0f;
        // The delay adds to the nested length, 0.5 + 1, so after one second the tween itself has
        // run for half a second.
        var s = Tweens.Sequence().Append(Linear(() => v, x => v = x, 1, 1).SetDelay(0.5f));
        Assert.Equal(1.5f, s.Duration());
        Frames(10);
        Near(0.5f, v);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 5f, 9f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 5f, 1f, 0f })]
    public void SequenceLoopsReplayTheirTweensAndCallbacks(LoopType type, float[] expected)
    {
        // The checks fall at 0.5, 1.5, 1.9 and 2.0 seconds. In the second loop Restart climbs
        // again to 5, 9 and 10, while Yoyo descends through 5 and 1 to 0.
        var frames = new[] { 5, 10, 4, 1 };
        var v = 0f;
        var calls = 0;
        Tweens.Sequence().AppendCallback(() => calls++).Append(Linear(() => v, x => v = x, 10, 1)).SetLoops(2, type);
        for (var i = 0; i < expected.Length; i++)
        {
            Frames(frames[i]);
            Near(expected[i], v);
        }
        // The callback sits at time zero, so Restart passes it once per loop, while the backward
        // Yoyo loop does not run it again.
        Assert.Equal(type == LoopType.Restart ? 2 : 1, calls);
    }

    [Fact]
    public void AStartedSequenceOrANestedTweenCannotBeChanged()
    {
        float a = 0, b = 0;
        var inner = Linear(() => a, x => a = x, 1, 1);
        var s = Tweens.Sequence().Append(inner);
        // One frame is enough to start the sequence, after which the append below is ignored and
        // the duration stays 1.
        Frames(1);
        s.Append(Linear(() => b, x => b = x, 1, 1));
        Assert.Equal(1, s.Duration());

        // The sequence owns its nested tween, so a direct kill has no effect and a still reaches 1
        // when the sequence ends.
        inner.Kill();
        Assert.True(inner.IsActive());
        // Null tweens and an already started sequence are skipped without an exception. Had s been
        // inserted at 1, the duration would not be 0.
        Assert.Equal(0, Tweens.Sequence().Append(null!).Join(null!).Insert(1, s).Duration());
        Frames(9);
        Assert.Equal(1, a);
        Assert.False(inner.IsActive());
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelayOnUnscaledTime()
    {
        var calls = 0;
        VirtualTweens.DelayedCall(0.5f, () => calls++);
        // With scaled time stopped, the call can still come due on the fifth frame, at 0.5
        // seconds, because it counts unscaled time.
        Time.timeScale = 0;
        Frames(4);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
        Frames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CompleteSkipsInnerCallbacksUnlessAskedAndRestartReplaysFromTheStart()
    {
        float a = 0, b = 0;
        var calls = new List<string>();
        // Without SetAutoKill(false) the sequence would be killed on completion and could not be
        // restarted below.
        var s = Tweens.Sequence().SetAutoKill(false)
            .AppendCallback(() => calls.Add("begin"))
            .Append(Linear(() => a, x => a = x, 10, 1))
            .Append(Tweens.Sequence().Append(Linear(() => b, x => b = x, 10, 1)))
            .InsertCallback(1.5f, () => calls.Add("middle"))
            .OnComplete(() => calls.Add("complete"));
        Frames(3);
        // Jumping from 0.3 to the end passes "middle" at 1.5 silently, yet still finishes the
        // nested sequence and runs OnComplete.
        s.Complete();
        Assert.Equal((10f, 10f), (a, b));
        Assert.Equal(new[] { "begin", "complete" }, calls);

        // Restart rewinds both values at once, before another frame runs.
        s.Restart();
        Assert.Equal((0f, 0f), (a, b));
        // At 1.6 seconds "middle" has been passed normally and b is 0.6 through its run.
        // Complete(true) therefore has no inner callback left to run and adds just "complete".
        Frames(16);
        Assert.Equal(new[] { "begin", "complete", "begin", "middle" }, calls);
        Near(6, b);
        s.Complete(true);
        Assert.Equal(new[] { "begin", "complete", "begin", "middle", "complete" }, calls);
    }
}
