/*
 * Carries out play, pause, flip, rewind, jump, complete and kill requests by changing a tween's
 * state fields; TweenManager's frame loop later advances whatever is left playing. Most operations
 * first pass the shared Usable check, which turns away null, killed and nested tweens, then test
 * whether there is anything to do. The bool result reports that, and TweenExtensions drops it.
 * Callbacks run inside these calls, so a tween can be killed by its own callback before the
 * operation returns.
 */
namespace StoryHost.Platform.Tween;

/// <summary>The control operations on one tween; each tells whether it did anything.</summary>
internal static class TweenControl
{
    /// <summary>
    /// Null is refused silently, since it has no manager to warn through; a killed or nested tween
    /// also leaves a warning naming the operation.
    /// </summary>
    private static bool Usable(Tween? t, string operation)
    {
        if (t == null) return false;
        if (!t.active) { t.manager.Warn($"{operation}: this tween was killed and is no longer valid"); return false; }
        if (t.isSequenced) { t.manager.Warn($"{operation}: a nested tween is controlled by its sequence"); return false; }
        return true;
    }

    public static bool Kill(Tween? t, bool complete)
    {
        if (!Usable(t, "Kill")) return false;
        if (complete) t!.CompleteNow(false);
        t!.DoKill(true);
        return true;
    }

    public static bool Complete(Tween? t, bool withCallbacks)
    {
        if (!Usable(t, "Complete") || t!.loops < 0 || t.isComplete) return false;
        t.CompleteNow(withCallbacks);
        return true;
    }

    public static bool Play(Tween? t)
    {
        if (!Usable(t, "Play") || t!.isPlaying) return false;
        if (t.isComplete && !t.isBackwards) return false;
        if (t.isBackwards && t.startupDone && t.fullPos <= 0) return false;
        t.isPlaying = true;
        // Only a resume raises onPlay here: a tween still in its delay, or not yet played, is just
        // marked as playing.
        if (t.playedOnce && t.delayComplete) t.Fire(t.onPlay);
        return true;
    }

    public static bool Pause(Tween? t)
    {
        if (!Usable(t, "Pause") || !t!.isPlaying) return false;
        t.isPlaying = false;
        t.Fire(t.onPause);
        return true;
    }

    /// <summary>
    /// Tests the Usable conditions itself, so a killed or nested tween gives false without a
    /// warning.
    /// </summary>
    public static bool TogglePause(Tween? t) => t != null && t.active && !t.isSequenced && (t.isPlaying ? Pause(t) : Play(t));

    public static bool PlayForward(Tween? t)
    {
        if (!Usable(t, "PlayForward")) return false;
        if (!t!.isBackwards && t.isPlaying) return false;
        t.isBackwards = false;
        // Play returns false for a tween that was already running backwards, so isPlaying makes
        // the mere turn count as success.
        return Play(t) || t.isPlaying;
    }

    public static bool PlayBackwards(Tween? t)
    {
        if (!Usable(t, "PlayBackwards")) return false;
        if (t!.isBackwards && t.isPlaying) return false;
        t.isBackwards = true;
        if (t.fullPos <= 0) return false;
        t.isComplete = false;
        t.isPlaying = true;
        return true;
    }

    public static bool Flip(Tween? t)
    {
        if (!Usable(t, "Flip")) return false;
        t!.isBackwards = !t.isBackwards;
        if (t.isBackwards) t.isComplete = false;
        return true;
    }

    public static bool Restart(Tween? t, bool includeDelay, float changeDelayTo)
    {
        if (!Usable(t, "Restart")) return false;
        if (changeDelayTo >= 0) t!.delay = changeDelayTo;
        t!.isBackwards = false;
        t.RewindSilently(includeDelay);
        t.isPlaying = true;
        return true;
    }

    public static bool Rewind(Tween? t, bool includeDelay)
    {
        if (!Usable(t, "Rewind")) return false;
        // Must be read before the rewind changes these fields.
        var moved = t!.fullPos > 0 || t.isComplete || (includeDelay && t.elapsedDelay > 0);
        t.isPlaying = false;
        t.RewindSilently(includeDelay);
        if (moved) t.Fire(t.onRewind);
        return true;
    }

    public static bool Goto(Tween? t, float to, bool andPlay)
    {
        if (!Usable(t, "Goto")) return false;
        t!.delayComplete = true;
        t.elapsedDelay = t.delay;
        var full = t.FullDuration;
        t.Goto(to, true, false, to >= full);
        // A callback during the jump may have killed the tween; its state is then left alone.
        if (!t.active) return true;
        t.isPlaying = andPlay && !t.isComplete;
        if (t.isComplete && t.autoKill) t.DoKill(true);
        return true;
    }

    /// <summary>Reads the start values now rather than on the first update.</summary>
    public static void ForceInit(Tween? t)
    {
        if (t == null || !t.active || t.startupDone) return;
        if (t.Startup()) t.startupDone = true;
    }
}
