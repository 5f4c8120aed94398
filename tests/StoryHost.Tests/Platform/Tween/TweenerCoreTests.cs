/*
 * Tests single tweens: when they start, how they advance, what they write and how they end. Each
 * test tweens a transform or a captured local variable, steps the engine in frames of a tenth of a
 * second and compares the result with a value computed by hand. Linear easing is set wherever an
 * intermediate value is checked exactly, because the library's default ease is not linear. Near
 * allows for rounding in values on the way, while Assert.Equal on a final value demands that the
 * tween lands on it exactly.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

public class TweenerCoreTests : TweenTestBase
{
    [Fact]
    public void MovesLinearlyAndEndsExactlyOnTheEndValueAtItsDuration()
    {
        var t = NewTransform();
        var completed = 0;
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => completed++);

        Frames(4);
        Near(4, t.localPosition.x);
        // Nine frames leave the tween one step short, so completion must not have fired yet. The
        // tenth frame ends it, and the three extra frames later show that a finished tween does
        // not complete again.
        Frames(5);
        Near(9, t.localPosition.x);
        Assert.Equal(0, completed);
        Frames(1);
        Assert.Equal(new Vector3(10, 0, 0), t.localPosition);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
        Frames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Creates a tween from inside the engine's own update pass, the case where it could wrongly
    /// move in the frame that made it.
    /// </summary>
    private sealed class StartsTweenInUpdate : GameBehaviour
    {
        public float value;
        public bool start;

        protected internal override void Update()
        {
            if (!start) return;
            // Resetting the flag limits this to one tween per request, instead of a new one on
            // each frame.
            start = false;
            Tweens.To(() => value, v => value = v, 10, 1).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void ATweenCreatedDuringAFrameFirstMovesOnTheNextFrame()
    {
        var b = new GameObject("b").AddComponent<StartsTweenInUpdate>();
        Frames(1);
        b.start = true;
        Frames(1);
        // The frame that creates the tween must not advance it; the following frame brings the
        // first tenth of 10.
        Assert.Equal(0, b.value);
        Frames(1);
        Near(1, b.value);
    }

    [Fact]
    public void DelayHoldsTheStartThenCarriesTheRemainderIntoTheTween()
    {
        var v = 5f;
        var started = 0;
        Tweens.To(() => v, x => v = x, 15, 1).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => started++);
        Frames(2);
        Assert.Equal(5, v);
        Assert.Equal(0, started);
        // At 0.3 seconds the delay of 0.25 is over and the surplus 0.05 already counts: 5 + 10 ×
        // 0.05 = 5.5. OnStart waits for the delay too.
        Frames(1);
        Near(5.5f, v);
        Assert.Equal(1, started);
        Frames(10);
        Assert.Equal(15, v);
        Assert.Equal(1, started);
    }

    [Fact]
    public void StartValueIsReadWhenTheTweenStartsNotWhenItIsCreated()
    {
        var v = 0f;
        Tweens.To(() => v, x => v = x, 10, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changed during the delay, so the tween has to run from 6 to 10 and reads 8 halfway. A
        // start taken at creation would give 5.
        v = 6;
        Frames(5);
        Frames(5);
        Near(8, v);
    }

    [Fact]
    public void IndependentUpdateIgnoresTheTimeScale()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1, 1).SetEase(Ease.Linear);
        // Passing true selects unscaled time, so this tween keeps moving while the scale is 0 and
        // the other one stands still.
        Tweens.To(() => unscaled, x => unscaled = x, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0;
        Frames(5);
        Assert.Equal(0, scaled);
        Near(0.5f, unscaled);
    }

    [Fact]
    public void RelativeFromSnappingAndAxisOptions()
    {
        var a = NewTransform();
        a.localPosition = new Vector3(1, 2, 3);
        // Relative makes the end an offset from the start, (1, 2, 3) + (10, 0, 0) = (11, 2, 3),
        // with (6, 2, 3) halfway.
        a.TweenLocalMove(new Vector3(10, 0, 0), 1).SetRelative().SetEase(Ease.Linear);

        var b = NewTransform();
        b.localPosition = new Vector3(0, 7, 0);
        b.TweenLocalMoveX(4, 1).SetEase(Ease.Linear);

        var c = NewTransform();
        // Snapping rounds each written component to a whole number, which is why this position can
        // be compared exactly at 5 and 7.
        c.TweenLocalMove(new Vector3(10, 10, 0), 1, snapping: true).SetEase(Ease.Linear);

        var d = NewTransform();
        d.localScale = Vector3.one;
        // From swaps the direction: the scale jumps to 3 as soon as it is called, before any
        // frame, and then runs back to 1.
        d.TweenScale(3, 1).From().SetEase(Ease.Linear);
        Assert.Equal(new Vector3(3, 3, 3), d.localScale);

        Frames(3);
        // Another writer changes y while the x tween runs. The 9 must survive, so the tween may
        // write no axis but its own.
        b.localPosition = new Vector3(b.localPosition.x, 9, 0);
        Frames(2);
        Near(new Vector3(6, 2, 3), a.localPosition);
        Near(new Vector3(2, 9, 0), b.localPosition);
        Assert.Equal(new Vector3(5, 5, 0), c.localPosition);
        Near(new Vector3(2, 2, 2), d.localScale);

        Frames(2);
        Assert.Equal(new Vector3(7, 7, 0), c.localPosition);
        Frames(3);
        Near(Vector3.one, d.localScale);
        Near(new Vector3(11, 2, 3), a.localPosition);
    }

    [Fact]
    public void AlphaOnlyTweenLeavesTheOtherChannelsToWhoeverSetsThem()
    {
        var c = new Color(1, 0, 0, 1);
        Tweens.ToAlpha(() => c, x => c = x, 0, 1).SetEase(Ease.Linear);
        Frames(5);
        // The setter replaces the whole colour, so the tween must take the other channels from the
        // current colour on each update. Otherwise this green value would be overwritten on the
        // next frame.
        c.g = 1;
        Frames(1);
        Near(0.4f, c.a);
        Assert.Equal(1, c.r);
        Assert.Equal(1, c.g);
    }

    [Fact]
    public void SpeedBasedDurationComesFromTheDistance()
    {
        var t = NewTransform();
        // With SetSpeedBased the 2 is units per second, so a distance of 4 takes 4 / 2 = 2 seconds
        // and y is 2 after the first.
        var tween = t.TweenLocalMove(new Vector3(0, 4, 0), 2).SetSpeedBased().SetEase(Ease.Linear);
        Frames(10);
        Near(2, t.localPosition.y);
        Near(2, tween.Duration());
        Frames(10);
        Assert.Equal(4, t.localPosition.y);
    }

    [Fact]
    public void IntTweenRoundsAndZeroDurationCompletesOnTheFirstUpdate()
    {
        var n = 0;
        Tweens.To(() => n, x => n = x, 3, 1).SetEase(Ease.Linear);
        // Halfway to 3 is 1.5, which the integer tween rounds to 2 rather than cutting to 1.
        Frames(5);
        Assert.Equal(2, n);

        var v = 0f;
        var done = 0;
        Tweens.To(() => v, x => v = x, 8, 0).OnComplete(() => done++);
        Frames(1);
        Assert.Equal(8, v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void PunchReturnsToTheStartAndShakeEndsWhereItBegan()
    {
        var t = NewTransform();
        t.localScale = Vector3.one;
        t.TweenPunchScale(new Vector3(0.5f, 0.5f, 0), 1, 4, 0.5f).SetEase(Ease.Linear);
        var s = NewTransform();
        s.localPosition = new Vector3(5, 5, 0);
        s.TweenShakePosition(1, 2);

        // One frame in, the punch must have pushed the scale above 1. When the second is over,
        // both transforms must be back at their starting values exactly, with no residue from the
        // oscillation.
        Frames(1);
        Assert.True(t.localScale.x > 1);
        Frames(9);
        Assert.Equal(Vector3.one, t.localScale);
        Assert.Equal(new Vector3(5, 5, 0), s.localPosition);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(20.0)]      // a script's number arrives as a double
    [InlineData(20L)]       // or as an integer
    public void ChangeEndValueRestartsTowardTheNewEnd(object newEnd)
    {
        var v = 0f;
        var tween = Tweens.To(() => v, x => v = x, 10, 1).SetEase(Ease.Linear);
        Frames(5);
        // The value is 5 here, and true makes that the new start. The tween then runs its full
        // second again, so half a second later it is at 5 + 15 × 0.5 = 12.5. The boxed number must
        // be converted to float whichever numeric type it arrives as.
        tween.ChangeEndValue(newEnd, true);
        Frames(5);
        Near(12.5f, v);
    }
}
