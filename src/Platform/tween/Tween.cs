using StoryHost.Platform.Core;

namespace StoryHost.Platform.Tween;

/// <summary>Base of tweeners and sequences: timing, loops, ease, callbacks and play state.</summary>
/// <remarks>Positions are kept in double precision so that many small frame steps add up to the exact duration.</remarks>
public abstract class Tween : ABSSequentiable
{
    public float timeScale = 1f;
    public bool isBackwards;
    public object? id;
    public string? stringId;
    public int intId = -999;
    public object? target;
    public TweenCallback? onPlay;
    public TweenCallback? onPause;
    public TweenCallback? onRewind;
    public TweenCallback? onUpdate;
    public TweenCallback? onStepComplete;
    public TweenCallback? onComplete;
    public TweenCallback? onKill;
    public TweenCallback<int>? onWaypointChange;
    public float easeOvershootOrAmplitude;
    public float easePeriod;

    internal readonly TweenManager manager;
    internal bool active = true;
    internal bool isSequenced;
    internal bool isPlaying;
    internal bool isComplete;
    internal bool startupDone;
    internal bool playedOnce;
    internal bool autoKill;
    internal bool isRelative;
    internal bool isSpeedBased;
    internal bool isIndependentUpdate;
    internal UpdateType updateType;
    internal float duration;
    internal float delay;
    internal double elapsedDelay;
    internal bool delayComplete = true;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease easeType;
    internal EaseFunction? customEase;
    internal double fullPos;
    internal int completedLoops;
    internal double position;

    /// <summary>Frame during which the tween was made, or -1 when made between frames.</summary>
    internal int bornFrame = -1;

    internal Tween(TweenManager manager, TweenType type)
    {
        this.manager = manager;
        tweenType = type;
        var s = manager.Settings;
        autoKill = s.defaultAutoKill;
        loopType = s.defaultLoopType;
        updateType = s.defaultUpdateType;
        isIndependentUpdate = s.defaultTimeScaleIndependent;
        easeType = type == TweenType.Sequence ? Ease.Linear : s.defaultEaseType;
        easeOvershootOrAmplitude = s.defaultEaseOvershootOrAmplitude;
        easePeriod = s.defaultEasePeriod;
        isPlaying = s.defaultAutoPlay == AutoPlay.All
            || (type == TweenType.Sequence ? s.defaultAutoPlay == AutoPlay.AutoPlaySequences : s.defaultAutoPlay == AutoPlay.AutoPlayTweeners);
        manager.Add(this);
    }

    /// <summary>Whether the next update will complete a loop of a tween with loops.</summary>
    public bool hasLoops => loops == -1 || loops > 1;

    /// <summary>Length of all loops; infinite for endless loops, 0 when one loop takes no time.</summary>
    internal double FullDuration => duration <= 0 ? 0 : loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>True when the tween's target is an engine object that has been destroyed.</summary>
    internal bool TargetGone => target is Core.Object o && !o;

    internal abstract bool Startup();

    /// <summary>Writes the state at the current position; <paramref name="previous"/> is the full position before the move.</summary>
    internal abstract void ApplyTween(double previous, bool innerCallbacks);

    internal virtual void OnKilled() { }

    internal virtual void OnRewound() { }

    /// <summary>One frame of a top-level tween: its delay, then its position.</summary>
    internal void Advance(float dt)
    {
        if (!delayComplete)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay) return;
            dt = (float)(elapsedDelay - delay);
            elapsedDelay = delay;
            delayComplete = true;
        }
        if (isBackwards)
        {
            Goto(fullPos - dt, true, true);
            if (active && fullPos <= 0)
            {
                isPlaying = false;
                Fire(onRewind);
            }
            return;
        }
        var to = fullPos + dt;
        Goto(to, true, true, to >= FullDuration);
        if (active && isComplete)
        {
            isPlaying = false;
            if (autoKill) DoKill(true);
        }
    }

    /// <summary>Moves to a full position (loops included), writing values and, when asked, raising callbacks.</summary>
    internal void Goto(double to, bool callbacks, bool innerCallbacks, bool toEnd = false)
    {
        if (!active) return;
        if (!startupDone)
        {
            if (!Startup()) return;
            startupDone = true;
        }
        if (callbacks && !playedOnce)
        {
            playedOnce = true;
            Fire(onStart);
            if (!active) return;
            Fire(onPlay);
            if (!active) return;
        }
        var full = FullDuration;
        var wasComplete = isComplete;
        var previous = fullPos;
        var previousLoops = completedLoops;
        if (to < 0) to = 0;
        // Endless loops of nothing would spin forever: they count as one loop.
        var finite = loops >= 0 || duration <= 0;
        if (toEnd && finite) to = full;
        else if (to > full) to = full;
        fullPos = to;
        isComplete = finite && (toEnd || (full > 0 && to >= full));
        if (isComplete) { completedLoops = Math.Max(1, loops); position = duration; }
        else if (duration <= 0) { completedLoops = 0; position = 0; }
        else
        {
            var l = Math.Floor(to / duration);
            completedLoops = l >= int.MaxValue ? int.MaxValue : (int)l;
            position = Math.Clamp(to - l * duration, 0, duration);
        }
        ApplyTween(previous, innerCallbacks);
        if (!active || !callbacks) return;
        Fire(onUpdate);
        for (var i = previousLoops; i < completedLoops && active; i++) Fire(onStepComplete);
        if (active && isComplete && !wasComplete) Fire(onComplete);
    }

    /// <summary>The loop index and position in it that the current state shows; a loop boundary shows the end of the loop just done.</summary>
    internal void DisplayLoop(out int loop, out double pos)
    {
        if (isComplete) { loop = Math.Max(0, loops - 1); pos = duration; return; }
        loop = completedLoops;
        pos = position;
        if (pos <= 0 && loop > 0) { loop--; pos = duration; }
    }

    internal bool IsReversedLoop(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Back to the start without callbacks; start values stay those read when the tween first started.</summary>
    internal void RewindSilently(bool includeDelay)
    {
        if (startupDone) Goto(0, false, false);
        fullPos = 0;
        completedLoops = 0;
        position = 0;
        isComplete = false;
        if (includeDelay && !isSequenced)
        {
            elapsedDelay = 0;
            delayComplete = delay <= 0;
        }
        OnRewound();
    }

    internal void CompleteNow(bool innerCallbacks)
    {
        if (!active || loops < 0 || isComplete) return;
        delayComplete = true;
        elapsedDelay = delay;
        isBackwards = false;
        Goto(FullDuration, true, innerCallbacks, true);
        if (!active) return;
        isPlaying = false;
        if (autoKill && !isSequenced) DoKill(true);
    }

    internal void DoKill(bool withCallbacks)
    {
        if (!active) return;
        active = false;
        isPlaying = false;
        manager.NoteRemoved();
        OnKilled();
        if (withCallbacks) Fire(onKill);
    }

    internal void Fire(TweenCallback? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public override string ToString() => $"{GetType().Name} {(id ?? stringId ?? (target as object))}";
}
