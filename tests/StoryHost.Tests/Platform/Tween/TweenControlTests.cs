/*
 * Steps tweens with Frames, a tenth of a second per frame, and interrupts them with control calls
 * to see where the value stays and which callbacks run. Many tests share one pattern: Watched
 * starts a linear tween of _v up to 10 and records completion and kill in _log, so after n frames
 * of a one-second tween _v is about n, and the log shows the order of events. The rest use
 * transforms, sequences or a coroutine to cover targets, ids, destroyed objects, failing callbacks
 * and waiting.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

/// <summary>Pause, play, kill, complete, restart and goto on single tweens and by target.</summary>
public class TweenControlTests : TweenTestBase
{
    private float _v;
    private readonly List<string> _log = new();

    /// <summary>
    /// The tween starts from whatever _v holds when it first updates. By default it is killed after
    /// completing, so a full run logs "complete" and then "kill".
    /// </summary>
    private Tweener Watched(float duration = 1) =>
        Tweens.To(() => _v, x => _v = x, 10, duration).SetEase(Ease.Linear)
            .OnComplete(() => _log.Add("complete")).OnKill(() => _log.Add("kill"));

    [Fact]
    public void KillWithoutCompletingStopsWhereItIs()
    {
        var t = Watched();
        Frames(3);
        t.Kill();
        Frames(5);
        Near(3, _v);
        Assert.Equal(new[] { "kill" }, _log);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void KillWithCompletingJumpsToTheEndAndCompletesOnce()
    {
        var t = Watched();
        Frames(3);
        t.Kill(true);
        Assert.Equal(10, _v);
        // The extra frames would show a second completion if the killed tween were still being
        // updated.
        Frames(5);
        Assert.Equal(new[] { "complete", "kill" }, _log);
    }

    [Fact]
    public void KillBeforeTheFirstUpdateNeverTouchesTheValue()
    {
        _v = 4;
        // Killed before a frame has passed, the tween must not write its start, its end or
        // anything between over the 4.
        Watched().Kill();
        Frames(3);
        Assert.Equal(4, _v);
    }

    [Fact]
    public void PausedTweenHoldsAndNeverCompletesUntilPlayed()
    {
        var t = Watched();
        Frames(3);
        t.Pause();
        // Twenty frames are twice the duration, so a tween that kept counting time while paused
        // would have ended. After Play it needs just the seven frames it had left.
        Frames(20);
        Near(3, _v);
        Assert.Empty(_log);
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());
        t.Play();
        Frames(7);
        Assert.Equal(10, _v);
        Assert.Equal(new[] { "complete", "kill" }, _log);
    }

    [Fact]
    public void CompleteRestartRewindAndGoto()
    {
        // Keeps the tween usable after Complete, so that it can be restarted and rewound; it also
        // explains why "kill" is missing from the log.
        var t = Watched().SetAutoKill(false);
        Frames(2);
        // Goto jumps to the given time and, called like this, leaves the tween paused.
        t.Goto(0.5f);
        Near(5, _v);
        Assert.False(t.IsPlaying());
        t.Complete();
        Assert.Equal(10, _v);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        t.Restart();
        Near(0, _v);
        Frames(4);
        Near(4, _v);
        // Unlike Restart, which plays on from 0, Rewind goes back and stays paused, so the next
        // three frames change nothing.
        t.Rewind();
        Assert.Equal(0, _v);
        Frames(3);
        Assert.Equal(0, _v);
        Assert.Equal(new[] { "complete" }, _log);
    }

    [Fact]
    public void PlayBackwardsReturnsToTheStartAndPauses()
    {
        var rewound = 0;
        var t = Watched().SetAutoKill(false).OnRewind(() => rewound++);
        Frames(6);
        t.PlayBackwards();
        Frames(2);
        Near(4, _v);
        // The way back needs four more frames. The remaining six would show a value below 0 or a
        // second rewind callback if the tween did not pause at the start.
        Frames(10);
        Assert.Equal(0, _v);
        Assert.Equal(1, rewound);
        Assert.False(t.IsPlaying());
    }

    [Fact]
    public void KillByTargetOrIdReachesEveryMatchingTweenAndNoOther()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.TweenLocalMove(new Vector3(10, 0, 0), 1);
        a.TweenScale(2, 1);
        b.TweenLocalMove(new Vector3(10, 0, 0), 1);
        var byId = Tweens.To(() => _v, x => _v = x, 1, 1).SetId("fx");
        var byNumber = Tweens.To(() => _v, x => _v = x, 1, 1).SetId(7);

        // The shortcuts make the component the target of their tweens, so this reaches the move
        // and the scale of a and leaves b alone.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.Equal(0, a.TweenKill());
        Assert.Equal(1, Tweens.Kill("fx"));
        // The id was set as the integer 7 and is found through a double. Numeric ids must match by
        // value here, as a boxed int and a boxed double are not equal under Equals.
        Assert.Equal(1, Tweens.Kill(7.0));
        Assert.False(byId.IsActive());
        Assert.False(byNumber.IsActive());
        Frames(5);
        Assert.Equal(Vector3.zero, a.localPosition);
        Assert.Equal(Vector3.one, a.localScale);
        Assert.True(b.localPosition.x > 0);
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void ADestroyedTargetStopsItsTweenQuietly()
    {
        var t = NewTransform();
        var completed = 0;
        var tween = t.TweenLocalMove(new Vector3(10, 0, 0), 1).OnComplete(() => completed++);
        var seq = Tweens.Sequence().Append(NewTransform().TweenScale(2, 1)).OnComplete(() => completed++);
        Frames(2);
        Object.Destroy(t.gameObject);
        Frames(20);
        Assert.False(tween.IsActive());
        // The count of 1 comes from the sequence, whose transform still exists and which finishes
        // normally. The tween on the destroyed object ends without running its completion
        // callback.
        Assert.Equal(1, completed);
        Assert.False(seq.IsActive());
        Assert.DoesNotContain(Test.Log, l => l.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheTweenGoesOn()
    {
        var calls = 0;
        var t = Watched().OnUpdate(() => { calls++; throw new InvalidOperationException("boom"); });
        Frames(10);
        // The callback throws on every frame, yet it is called again on the next and the value
        // still arrives at 10. The exception goes to the log instead of ending the tween.
        Assert.Equal(10, calls);
        Assert.Equal(10, _v);
        Assert.Contains(Test.Log, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void WaitForCompletionResumesARoutineWhenTheTweenEnds()
    {
        var host = new GameObject("host").AddComponent<GameBehaviour>();
        // Negative, so it cannot be mistaken for a value of the tween; it stays until the routine
        // gets past its yield.
        var resumedAt = -1f;
        IEnumerator<object?> Wait()
        {
            yield return Watched().WaitForCompletion();
            resumedAt = _v;
        }
        host.StartCoroutine(Wait());
        Frames(9);
        Assert.Equal(-1, resumedAt);
        // The tween ends on the tenth frame. The second frame leaves room for the routine to
        // resume one frame later.
        Frames(2);
        Assert.Equal(10, resumedAt);
    }
}
