using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Tween;

/// <summary>The library's entry point: settings, creation of generic tweens and sequences, and control of tweens by target or id.</summary>
/// <remarks>State belongs to the current engine, so every engine starts with a fresh library.</remarks>
public static class Tweens
{
    public const string Version = "1.0.0";

    private static TweenManager M => TweenManager.Current;
    private static TweenSettings S => M.Settings;

    public static Ease defaultEaseType { get => S.defaultEaseType; set => S.defaultEaseType = value == Ease.Unset ? Ease.OutQuad : value; }
    public static float defaultEaseOvershootOrAmplitude { get => S.defaultEaseOvershootOrAmplitude; set => S.defaultEaseOvershootOrAmplitude = value; }
    public static float defaultEasePeriod { get => S.defaultEasePeriod; set => S.defaultEasePeriod = value; }
    public static bool defaultAutoKill { get => S.defaultAutoKill; set => S.defaultAutoKill = value; }
    public static AutoPlay defaultAutoPlay { get => S.defaultAutoPlay; set => S.defaultAutoPlay = value; }
    public static LoopType defaultLoopType { get => S.defaultLoopType; set => S.defaultLoopType = value; }
    public static bool defaultRecyclable { get => S.defaultRecyclable; set => S.defaultRecyclable = value; }
    public static UpdateType defaultUpdateType { get => S.defaultUpdateType; set => S.defaultUpdateType = value; }
    public static bool defaultTimeScaleIndependent { get => S.defaultTimeScaleIndependent; set => S.defaultTimeScaleIndependent = value; }
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0, value); }
    public static float unscaledTimeScale { get => S.unscaledTimeScale; set => S.unscaledTimeScale = Math.Max(0, value); }
    public static bool useSafeMode { get => S.useSafeMode; set => S.useSafeMode = value; }
    public static LogBehaviour logBehaviour { get => S.logBehaviour; set => S.logBehaviour = value; }

    /// <summary>Sets the main options; the library also sets itself up on first use.</summary>
    public static void Init(bool? recycleAllByDefault = null, bool? useSafeMode = null, LogBehaviour? logBehaviour = null)
    {
        var s = S;
        if (recycleAllByDefault is bool r) s.defaultRecyclable = r;
        if (useSafeMode is bool u) s.useSafeMode = u;
        if (logBehaviour is LogBehaviour l) s.logBehaviour = l;
        s.initialized = true;
    }

    /// <summary>Accepted for compatibility: tweens are not pooled, so there is no capacity to set.</summary>
    public static void SetTweensCapacity(int tweenersCapacity, int sequencesCapacity) { }

    /// <summary>Kills every tween without callbacks; <paramref name="destroy"/> also returns every setting to its default.</summary>
    public static void Clear(bool destroy = false) => M.Clear(destroy);

    /// <summary>Nothing is cached, so there is nothing to clear.</summary>
    public static void ClearCachedTweens() { }

    /// <summary>Counts live tweens whose target is a destroyed engine object, and kills them.</summary>
    public static int Validate()
    {
        var gone = M.Live(t => t.TargetGone);
        foreach (var t in gone) t.DoKill(false);
        return gone.Count;
    }

    /// <summary>Advances the tweens whose update type is <see cref="UpdateType.Manual"/>.</summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime) => M.Advance(UpdateType.Manual, deltaTime, unscaledDeltaTime);

    public static TweenerCore<float> To(TweenGetter<float> getter, TweenSetter<float> setter, float endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<double> To(TweenGetter<double> getter, TweenSetter<double> setter, double endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<int> To(TweenGetter<int> getter, TweenSetter<int> setter, int endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Vector2> To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Vector3> To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Vector4> To(TweenGetter<Vector4> getter, TweenSetter<Vector4> setter, Vector4 endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Color> To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color endValue, float duration) => Make(getter, setter, endValue, duration);
    public static TweenerCore<Quaternion> To(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Quaternion endValue, float duration) => Make(getter, setter, endValue, duration);

    /// <summary>A rotation through a quaternion getter and setter toward Euler angles, the shortest way on each axis.</summary>
    public static TweenerCore<Vector3> To(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Vector3 endValue, float duration)
    {
        var t = Make(() => getter().eulerAngles, v => setter(Quaternion.Euler(v)), endValue, duration);
        t.isRotation = true;
        t.rotateMode = RotateMode.Fast;
        return t;
    }

    /// <summary>A float from <paramref name="startValue"/> to <paramref name="endValue"/> handed to a setter only.</summary>
    public static TweenerCore<float> To(TweenSetter<float> setter, float startValue, float endValue, float duration)
    {
        var v = startValue;
        return Make(() => v, x => { v = x; setter(x); }, endValue, duration);
    }

    /// <summary>Tweens only the alpha of a colour; the other channels keep whatever they hold.</summary>
    public static TweenerCore<Color> ToAlpha(TweenGetter<Color> getter, TweenSetter<Color> setter, float endValue, float duration)
    {
        var t = Make(getter, setter, new Color(0, 0, 0, endValue), duration);
        t.alphaOnly = true;
        return t;
    }

    /// <summary>Tweens one axis of a vector; the other axes keep whatever they hold.</summary>
    public static TweenerCore<Vector3> ToAxis(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, float endValue, float duration, AxisConstraint axisConstraint = AxisConstraint.X)
    {
        var end = axisConstraint switch
        {
            AxisConstraint.Y => new Vector3(0, endValue, 0),
            AxisConstraint.Z => new Vector3(0, 0, endValue),
            _ => new Vector3(endValue, 0, 0),
        };
        var t = Make(getter, setter, end, duration);
        t.axisConstraint = axisConstraint == AxisConstraint.None ? AxisConstraint.X : axisConstraint;
        return t;
    }

    /// <summary>A damped back-and-forth offset along <paramref name="direction"/> that ends where it started.</summary>
    public static TweenerCore<Vector3> Punch(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 direction, float duration, int vibrato = 10, float elasticity = 1)
    {
        var t = Make(getter, setter, Vector3.zero, duration);
        t.offsetCurve = ShakeCurves.Punch(direction, vibrato, elasticity);
        return t;
    }

    /// <summary>Random offsets up to <paramref name="strength"/> that end where they started.</summary>
    public static TweenerCore<Vector3> Shake(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        var t = Make(getter, setter, Vector3.zero, duration);
        t.offsetCurve = ShakeCurves.Shake(strength, duration, vibrato, randomness, fadeOut);
        return t;
    }

    public static TweenerCore<Vector3> Shake(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, float duration, float strength = 3, int vibrato = 10, float randomness = 90, bool ignoreZAxis = true, bool fadeOut = true) =>
        Shake(getter, setter, duration, new Vector3(strength, strength, ignoreZAxis ? 0 : strength), vibrato, randomness, fadeOut);

    /// <summary>A new empty sequence, playing unless auto-play says otherwise.</summary>
    public static Sequence Sequence() => new(M);

    public static Sequence Sequence(object target)
    {
        var s = Sequence();
        s.target = target;
        return s;
    }

    private static TweenerCore<T> Make<T>(TweenGetter<T> getter, TweenSetter<T> setter, T endValue, float duration) =>
        new(M, getter ?? throw new ArgumentNullException(nameof(getter)), setter ?? throw new ArgumentNullException(nameof(setter)), endValue, duration);

    // Control by target or id. Each returns the number of tweens it acted on.

    private static int ForEach(object? targetOrId, Func<Tween, bool> act) =>
        targetOrId == null ? 0 : ForAll(t => TweenManager.Matches(t, targetOrId), act);

    private static int ForAll(Func<Tween, bool>? filter, Func<Tween, bool> act)
    {
        var n = 0;
        foreach (var t in M.Live(filter))
            if (t.active && act(t)) n++;
        return n;
    }

    public static int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, t => TweenControl.Kill(t, complete));
    public static int Kill(object target, object id, bool complete = false) =>
        ForAll(t => ReferenceEquals(t.target, target) && TweenManager.Matches(t, id), t => TweenControl.Kill(t, complete));
    public static int KillAll(bool complete = false) => ForAll(null, t => TweenControl.Kill(t, complete));

    public static int KillAll(bool complete, params object[] idsOrTargetsToExclude) =>
        ForAll(t => !idsOrTargetsToExclude.Any(x => TweenManager.Matches(t, x)), t => TweenControl.Kill(t, complete));

    public static int Complete(object targetOrId, bool withCallbacks = false) => ForEach(targetOrId, t => TweenControl.Complete(t, withCallbacks));
    public static int CompleteAll(bool withCallbacks = false) => ForAll(null, t => TweenControl.Complete(t, withCallbacks));
    public static int Flip(object targetOrId) => ForEach(targetOrId, TweenControl.Flip);
    public static int FlipAll() => ForAll(null, TweenControl.Flip);
    public static int Goto(object targetOrId, float to, bool andPlay = false) => ForEach(targetOrId, t => TweenControl.Goto(t, to, andPlay));
    public static int GotoAll(float to, bool andPlay = false) => ForAll(null, t => TweenControl.Goto(t, to, andPlay));
    public static int Pause(object targetOrId) => ForEach(targetOrId, TweenControl.Pause);
    public static int PauseAll() => ForAll(null, TweenControl.Pause);
    public static int Play(object targetOrId) => ForEach(targetOrId, TweenControl.Play);
    public static int PlayAll() => ForAll(null, TweenControl.Play);
    public static int PlayBackwards(object targetOrId) => ForEach(targetOrId, TweenControl.PlayBackwards);
    public static int PlayBackwardsAll() => ForAll(null, TweenControl.PlayBackwards);
    public static int PlayForward(object targetOrId) => ForEach(targetOrId, TweenControl.PlayForward);
    public static int PlayForwardAll() => ForAll(null, TweenControl.PlayForward);
    public static int Restart(object targetOrId, bool includeDelay = true, float changeDelayTo = -1) =>
        ForEach(targetOrId, t => TweenControl.Restart(t, includeDelay, changeDelayTo));
    public static int RestartAll(bool includeDelay = true) => ForAll(null, t => TweenControl.Restart(t, includeDelay, -1));
    public static int Rewind(object targetOrId, bool includeDelay = true) => ForEach(targetOrId, t => TweenControl.Rewind(t, includeDelay));
    public static int RewindAll(bool includeDelay = true) => ForAll(null, t => TweenControl.Rewind(t, includeDelay));
    public static int TogglePause(object targetOrId) => ForEach(targetOrId, TweenControl.TogglePause);
    public static int TogglePauseAll() => ForAll(null, TweenControl.TogglePause);

    // Queries.

    /// <summary>Whether a live tween has this target or id (and, when asked, is playing).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        M.Live(t => TweenManager.Matches(t, targetOrId) && (!alsoCheckIfIsPlaying || t.isPlaying)).Count > 0;

    public static int TotalActiveTweens() => M.Live().Count;
    public static int TotalPlayingTweens() => M.Live(t => t.isPlaying).Count;

    /// <summary>The playing tweens, or null when there are none.</summary>
    public static List<Tween>? PlayingTweens() => OrNull(M.Live(t => t.isPlaying));

    /// <summary>The paused tweens, or null when there are none.</summary>
    public static List<Tween>? PausedTweens() => OrNull(M.Live(t => !t.isPlaying));

    public static List<Tween>? TweensById(object id, bool playingOnly = false) =>
        OrNull(M.Live(t => (TweenManager.IdEquals(t.id, id) || (id is string s && t.stringId == s) || (t.intId != -999 && TweenManager.IdEquals(t.intId, id))) && (!playingOnly || t.isPlaying)));

    public static List<Tween>? TweensByTarget(object target, bool playingOnly = false) =>
        OrNull(M.Live(t => ReferenceEquals(t.target, target) && (!playingOnly || t.isPlaying)));

    private static List<Tween>? OrNull(List<Tween> list) => list.Count == 0 ? null : list;
}
