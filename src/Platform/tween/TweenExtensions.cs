using StoryHost.Platform.Core.Routines;

namespace StoryHost.Platform.Tween;

/// <summary>Control and queries of a single tween.</summary>
public static class TweenExtensions
{
    /// <summary>Jumps to the end and raises the completion callbacks; no effect on endless loops. Inner sequence callbacks only with the overload's <c>withCallbacks</c>.</summary>
    public static void Complete(this Tween t) => TweenControl.Complete(t, false);
    public static void Complete(this Tween t, bool withCallbacks) => TweenControl.Complete(t, withCallbacks);

    public static void Flip(this Tween t) => TweenControl.Flip(t);
    public static void ForceInit(this Tween t) => TweenControl.ForceInit(t);

    /// <summary>Sends the tween to a position in seconds (loops included, delay excluded).</summary>
    public static void Goto(this Tween t, float to, bool andPlay = false) => TweenControl.Goto(t, to, andPlay);

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public static void Kill(this Tween t, bool complete = false) => TweenControl.Kill(t, complete);

    public static T Pause<T>(this T t) where T : Tween { TweenControl.Pause(t); return t; }
    public static T Play<T>(this T t) where T : Tween { TweenControl.Play(t); return t; }
    public static void PlayBackwards(this Tween t) => TweenControl.PlayBackwards(t);
    public static void PlayForward(this Tween t) => TweenControl.PlayForward(t);
    public static void Restart(this Tween t, bool includeDelay = true, float changeDelayTo = -1) => TweenControl.Restart(t, includeDelay, changeDelayTo);
    public static void Rewind(this Tween t, bool includeDelay = true) => TweenControl.Rewind(t, includeDelay);
    public static void TogglePause(this Tween t) => TweenControl.TogglePause(t);

    public static int CompletedLoops(this Tween t) => t?.active == true ? Math.Min(t.completedLoops, t.loops < 0 ? int.MaxValue : t.loops) : 0;
    public static float Delay(this Tween t) => t?.active == true ? t.delay : 0;
    public static float ElapsedDelay(this Tween t) => t?.active == true ? (float)t.elapsedDelay : 0;
    public static int Loops(this Tween t) => t?.active == true ? t.loops : 0;

    /// <summary>Length in seconds without the delay; infinite for endless loops.</summary>
    public static float Duration(this Tween t, bool includeLoops = true)
    {
        if (t?.active != true) return 0;
        if (!includeLoops) return t.duration;
        return t.loops < 0 ? float.PositiveInfinity : t.duration * t.loops;
    }

    /// <summary>Seconds played, without the delay; with <paramref name="includeLoops"/> false only those of the current loop.</summary>
    public static float Elapsed(this Tween t, bool includeLoops = true)
    {
        if (t?.active != true) return 0;
        if (includeLoops) return (float)t.fullPos;
        t.DisplayLoop(out _, out var pos);
        return (float)pos;
    }

    public static float ElapsedPercentage(this Tween t, bool includeLoops = true)
    {
        if (t?.active != true) return 0;
        if (includeLoops)
        {
            if (t.loops < 0) return t.duration <= 0 ? 1 : (float)(t.position / t.duration);
            var full = t.FullDuration;
            return full <= 0 ? (t.isComplete ? 1 : 0) : (float)(t.fullPos / full);
        }
        t.DisplayLoop(out _, out var pos);
        return t.duration <= 0 ? (t.isComplete ? 1 : 0) : (float)(pos / t.duration);
    }

    /// <summary>Position in the current loop as a fraction, counting down on the backward loops of a yoyo.</summary>
    public static float ElapsedDirectionalPercentage(this Tween t)
    {
        if (t?.active != true) return 0;
        t.DisplayLoop(out var loop, out var pos);
        var p = t.duration <= 0 ? 1 : (float)(pos / t.duration);
        return t.IsReversedLoop(loop) ? 1 - p : p;
    }

    public static bool IsActive(this Tween t) => t?.active == true;
    public static bool IsBackwards(this Tween t) => t?.active == true && t.isBackwards;
    public static bool IsComplete(this Tween t) => t?.active == true && t.isComplete;
    public static bool IsInitialized(this Tween t) => t?.active == true && t.startupDone;
    public static bool IsPlaying(this Tween t) => t?.active == true && t.isPlaying;

    /// <summary>For routines: waits until the tween completes or is killed.</summary>
    public static CustomYieldInstruction WaitForCompletion(this Tween t) => new TweenWait(() => t.active && !t.isComplete);
    public static CustomYieldInstruction WaitForKill(this Tween t) => new TweenWait(() => t.active);
    public static CustomYieldInstruction WaitForRewind(this Tween t) => new TweenWait(() => t.active && (t.playedOnce == false || t.fullPos > 0));
    public static CustomYieldInstruction WaitForStart(this Tween t) => new TweenWait(() => t.active && !t.playedOnce);
    public static CustomYieldInstruction WaitForElapsedLoops(this Tween t, int elapsedLoops) => new TweenWait(() => t.active && t.completedLoops < elapsedLoops);
    public static CustomYieldInstruction WaitForPosition(this Tween t, float position) => new TweenWait(() => t.active && t.fullPos < position);
}
