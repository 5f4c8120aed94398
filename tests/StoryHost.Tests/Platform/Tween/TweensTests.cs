/*
 * Covers the operations that reach across all tweens of the current engine, together with the
 * static settings on Tweens. A test usually creates tweens on local variables, steps some frames,
 * calls one global operation and steps further to show what stopped, what continued and which
 * callbacks ran. Settings such as the default ease and the time scale belong to the current
 * engine, so they do not follow a test into another one. One frame stands for a tenth of a second.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Tests.Platform.Tween;

/// <summary>The library-wide operations: global clear, kill all, settings and per-engine state.</summary>
public class TweensTests : TweenTestBase
{
    [Fact]
    public void ClearDiscardsEveryTweenAndNoCallbackRunsAfterIt()
    {
        var log = new List<string>();
        var t = NewTransform();
        t.TweenLocalMove(new Vector3(10, 0, 0), 1).OnComplete(() => log.Add("move")).OnKill(() => log.Add("kill"));
        var seq = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add("seq"));
        var loop = Tweens.To(() => 0f, _ => log.Add("update"), 1, 1).SetLoops(-1);
        Frames(3);
        // The endless loop has been logging on every frame so far. Emptying the log here means
        // anything found later came from Clear itself, OnKill included, or from the frames after
        // it.
        log.Clear();
        var x = t.localPosition.x;

        Tweens.Clear(true);
        Frames(20);
        Assert.Empty(log);
        Assert.Equal(x, t.localPosition.x);
        Assert.False(seq.IsActive());
        Assert.False(loop.IsActive());
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void ClearFromInsideACallbackStopsTheRestOfThatFrame()
    {
        // A panel's fade-out ends, hides the panel, and the hide resets the whole library.
        var later = 0f;
        var afterClear = 0;
        // Made first, so it also updates first: on the fifth frame it completes and clears the
        // library before the second tween has had its turn.
        Tweens.To(() => 0f, _ => { }, 1, 0.5f).OnComplete(() => Tweens.Clear(true));
        Tweens.To(() => later, x => later = x, 1, 1).SetEase(Ease.Linear).OnUpdate(() => afterClear++);
        Frames(5);
        var seen = afterClear;
        Frames(5);
        Assert.Equal(seen, afterClear);
        // Four frames moved the value; the fifth was cut off by the clear, so it stays at 0.4
        // instead of 0.5.
        Near(0.4f, later);

        // The library must still accept and run new tweens after being cleared from within its own
        // update.
        var fresh = 0f;
        Tweens.To(() => fresh, x => fresh = x, 1, 1).SetEase(Ease.Linear);
        Frames(5);
        Near(0.5f, fresh);
    }

    [Fact]
    public void ClearWithDestroyRestoresTheDefaults()
    {
        Tweens.defaultEaseType = Ease.Linear;
        Tweens.timeScale = 2;
        // Without the argument Clear keeps the settings. With true it also puts the default ease
        // and the time scale back.
        Tweens.Clear();
        Assert.Equal(Ease.Linear, Tweens.defaultEaseType);
        Tweens.Clear(true);
        Assert.Equal(Ease.OutQuad, Tweens.defaultEaseType);
        Assert.Equal(1, Tweens.timeScale);
    }

    [Fact]
    public void EachEngineHasItsOwnLibrary()
    {
        Tweens.defaultEaseType = Ease.InBounce;
        Tweens.To(() => 0f, _ => { }, 1, 5);
        // Creating a second engine makes it the current one, so the static properties now show its
        // fresh defaults and an empty tween list, not the ease and tween set up above.
        using var other = new TestEngine();
        Assert.Equal(Ease.OutQuad, Tweens.defaultEaseType);
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void KillAllWithCompleteAndExclusions()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, x => a = x, 1, 1).SetId("keep");
        Tweens.To(() => b, x => b = x, 1, 1);
        Frames(1);
        // Passing true completes the killed tweens first, which is why b reads 1 after a single
        // frame. The tween with the excluded id is neither counted nor touched, and the plain
        // KillAll below removes it.
        Assert.Equal(1, Tweens.KillAll(true, "keep"));
        Assert.Equal(1, b);
        Assert.True(Tweens.IsTweening("keep"));
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void PauseAndPlayById()
    {
        var v = 0f;
        Tweens.To(() => v, x => v = x, 1, 1).SetEase(Ease.Linear).SetId("bar");
        Frames(2);
        Assert.Equal(1, Tweens.Pause("bar"));
        Assert.Equal(0, Tweens.TotalPlayingTweens());
        Assert.Single(Tweens.PausedTweens()!);
        // Paused frames must not be made up later: the value holds at 0.2, and two frames after
        // Play it is 0.4, not 0.9.
        Frames(5);
        Near(0.2f, v);
        Tweens.Play("bar");
        Frames(2);
        Near(0.4f, v);
    }

    [Fact]
    public void AutoPlayNoneLeavesNewTweensPaused()
    {
        Tweens.defaultAutoPlay = AutoPlay.None;
        var v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1, 1);
        Frames(5);
        Assert.Equal(0, v);
        t.Play();
        Frames(1);
        // No ease is set here, so the check asks only for movement, not for a linear value.
        Assert.True(v > 0);
    }

    [Fact]
    public void LateFixedAndManualUpdateTypes()
    {
        float late = 0, manual = 0, fixedStep = 0;
        Time.fixedDeltaTime = 0.04f;
        Tweens.To(() => late, x => late = x, 1, 1).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        Tweens.To(() => fixedStep, x => fixedStep = x, 1, 1).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        Tweens.To(() => manual, x => manual = x, 1, 1).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual);
        // Half a second holds twelve whole fixed steps of 0.04, giving 0.48, since a thirteenth
        // would need 0.52. The late tween follows the frames to 0.5, and the manual one waits for
        // ManualUpdate.
        Frames(5);
        Near(0.5f, late);
        Near(0.48f, fixedStep);
        Assert.Equal(0, manual);
        Tweens.ManualUpdate(0.25f, 0.25f);
        Near(0.25f, manual);
    }

    [Fact]
    public void BenchReportsEveryFigure()
    {
        // Timings vary by machine, so the test checks the number of report lines and their unit,
        // not the figures.
        var lines = TweenBench.Run();
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Contains(" ns per ", l));
    }
}
