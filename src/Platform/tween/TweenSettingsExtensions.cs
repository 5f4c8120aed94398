/*
 * Configures tweens through chainable calls, builds sequences, and sets the options of value
 * tweens. The field setters write to the tween straight away, skip a null or killed one, and
 * return the same object with its own type, so a chain keeps the concrete class. Order matters in
 * places: the delay is fixed once the tween has played, relative and speed settings once it has
 * started up, and loops and auto-kill once it is nested in a sequence. The sequence calls only
 * forward to Sequence's own methods.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Tween;

/// <summary>Chained settings of tweens and the building of sequences.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>
    /// Extension methods can be called on null, so this check keeps a chain on a missing or killed
    /// tween from failing.
    /// </summary>
    private static bool Ok(Tween? t) => t != null && t.active;

    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        // A nested tween keeps the value it had, since its sequence controls it.
        if (Ok(t) && !t.isSequenced) t.autoKill = autoKillOnCompletion;
        return t;
    }

    public static T SetId<T>(this T t, object id) where T : Tween { if (Ok(t)) t.id = id; return t; }
    /// <summary>
    /// The three SetId overloads fill separate fields, so a tween can carry an object, a string and
    /// a number at once; TweenManager.Matches checks each of them.
    /// </summary>
    public static T SetId<T>(this T t, string stringId) where T : Tween { if (Ok(t)) t.stringId = stringId; return t; }
    public static T SetId<T>(this T t, int intId) where T : Tween { if (Ok(t)) t.intId = intId; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { if (Ok(t)) t.target = target; return t; }

    /// <summary>Number of loops (-1 for endless); ignored on a nested tween.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween
    {
        if (!Ok(t) || t.isSequenced) return t;
        // Below -1 becomes -1 and 0 becomes 1: -5 gives endless loops, 0 gives one, 3 stays 3.
        t.loops = loops < -1 ? -1 : loops == 0 ? 1 : loops;
        return t;
    }

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        if (!Ok(t) || t.isSequenced) return t;
        t.loopType = loopType;
        return t.SetLoops(loops);
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (!Ok(t)) return t;
        // Unset is turned into the default right now, so a later change of the default does not
        // reach this tween.
        t.easeType = ease == Ease.Unset ? t.manager.Settings.defaultEaseType : ease;
        t.customEase = null;
        return t;
    }

    /// <summary>An ease with its overshoot (back eases) or number of flashes (flash eases).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        if (!Ok(t)) return t;
        t.SetEase(ease);
        // SetEase(ease) leaves the overshoot alone, so it is written separately; the period keeps
        // its earlier value.
        t.easeOvershootOrAmplitude = overshoot;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        if (!Ok(t)) return t;
        t.SetEase(ease);
        t.easeOvershootOrAmplitude = amplitude;
        t.easePeriod = period;
        return t;
    }

    public static T SetEase<T>(this T t, EaseFunction customEase) where T : Tween
    {
        if (!Ok(t)) return t;
        t.easeType = Ease.INTERNAL_Custom;
        t.customEase = customEase;
        return t;
    }

    /// <summary>Accepted for compatibility: tweens are never pooled.</summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween => t;

    /// <summary>True: the tween runs on unscaled time, unaffected by the game's time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween =>
        Ok(t) ? t.SetUpdate(t.manager.Settings.defaultUpdateType, isIndependentUpdate) : t;

    /// <summary>
    /// Both values are replaced, so leaving out isIndependentUpdate puts the tween back on scaled
    /// time.
    /// </summary>
    public static T SetUpdate<T>(this T t, UpdateType updateType, bool isIndependentUpdate = false) where T : Tween
    {
        if (!Ok(t)) return t;
        t.updateType = updateType;
        t.isIndependentUpdate = isIndependentUpdate;
        return t;
    }

    /// <summary>Seconds to wait before starting; on a sequence the wait can instead become a leading interval.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!Ok(t) || t.playedOnce) return t;
        // Negative delays count as 0, and the wait starts over: 2 leaves delayComplete false,
        // while 0 or -1 sets it true at once.
        t.delay = Math.Max(0, delay);
        t.elapsedDelay = 0;
        t.delayComplete = t.delay <= 0;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay, bool asPrependedIntervalIfSequence) where T : Tween
    {
        // A sequence takes this path instead of a delay; any other tween falls back to the plain
        // delay even when the flag is true.
        if (asPrependedIntervalIfSequence && t is Sequence s) { s.DoPrependInterval(delay); return t; }
        return t.SetDelay(delay);
    }

    /// <summary>The end value is taken as an offset from the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        // Refused once startup is done, because the start value has been read by then; a sequence
        // is skipped.
        if (Ok(t) && t is not Sequence && !t.startupDone) t.isRelative = isRelative;
        return t;
    }

    /// <summary>The duration given is a speed in units (or degrees) per second.</summary>
    public static T SetSpeedBased<T>(this T t, bool isSpeedBased = true) where T : Tween
    {
        if (Ok(t) && t is not Sequence && !t.startupDone) t.isSpeedBased = isSpeedBased;
        return t;
    }

    /// <summary>Copies id, target, update, ease, loops, delay, relative and speed settings and the callbacks of another tween.</summary>
    public static T SetAs<T>(this T t, Tween asTween) where T : Tween
    {
        // Only t must be alive: a killed asTween can still serve as a source of settings.
        if (!Ok(t) || asTween == null) return t;
        // Direct copies replace what t had, null included, so a callback missing on asTween is
        // removed from t. Settings not listed here, such as autoKill, stay as they are.
        t.timeScale = asTween.timeScale;
        t.id = asTween.id;
        t.stringId = asTween.stringId;
        t.intId = asTween.intId;
        t.target = asTween.target;
        t.onStart = asTween.onStart;
        t.onPlay = asTween.onPlay;
        t.onRewind = asTween.onRewind;
        t.onUpdate = asTween.onUpdate;
        t.onStepComplete = asTween.onStepComplete;
        t.onComplete = asTween.onComplete;
        t.onKill = asTween.onKill;
        t.onWaypointChange = asTween.onWaypointChange;
        t.updateType = asTween.updateType;
        t.isIndependentUpdate = asTween.isIndependentUpdate;
        if (!t.isSequenced) t.SetLoops(asTween.loops, asTween.loopType);
        t.easeType = asTween.easeType;
        t.customEase = asTween.customEase;
        t.easeOvershootOrAmplitude = asTween.easeOvershootOrAmplitude;
        t.easePeriod = asTween.easePeriod;
        // These go through the setters to keep their rules: a tween that has played keeps its
        // delay, and one that has started up keeps its relative and speed flags.
        t.SetDelay(asTween.delay);
        t.SetRelative(asTween.isRelative);
        t.SetSpeedBased(asTween.isSpeedBased);
        return t;
    }

    public static T SetAs<T>(this T t, TweenParams tweenParams) where T : Tween
    {
        // Unlike the copy from a tween, this writes only the settings that were set.
        if (Ok(t) && tweenParams != null) tweenParams.ApplyTo(t);
        return t;
    }

    /// <summary>
    /// Each of these setters holds one callback: a second call replaces the first, and null removes
    /// it.
    /// </summary>
    public static T OnStart<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onStart = action; return t; }
    public static T OnPlay<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onPlay = action; return t; }
    public static T OnPause<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onPause = action; return t; }
    public static T OnRewind<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onRewind = action; return t; }
    public static T OnUpdate<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onUpdate = action; return t; }
    public static T OnStepComplete<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onStepComplete = action; return t; }
    public static T OnComplete<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onComplete = action; return t; }
    public static T OnKill<T>(this T t, TweenCallback action) where T : Tween { if (Ok(t)) t.onKill = action; return t; }
    public static T OnWaypointChange<T>(this T t, TweenCallback<int> action) where T : Tween { if (Ok(t)) t.onWaypointChange = action; return t; }

    // Sequences.

    public static Sequence Append(this Sequence s, Tween t) { s?.DoAppend(t); return s!; }
    /// <summary>
    /// As in the other sequence calls, a null sequence does nothing and is returned as null.
    /// </summary>
    public static Sequence Prepend(this Sequence s, Tween t) { s?.DoPrepend(t); return s!; }

    /// <summary>Adds a tween at the same position as the last one appended, joined or inserted.</summary>
    public static Sequence Join(this Sequence s, Tween t) { s?.DoJoin(t); return s!; }
    /// <summary>
    /// A negative position is moved to 0, the start of the sequence.
    /// </summary>
    public static Sequence Insert(this Sequence s, float atPosition, Tween t) { s?.DoInsert(Math.Max(0, atPosition), t); return s!; }
    public static Sequence AppendInterval(this Sequence s, float interval) { s?.DoAppendInterval(interval); return s!; }
    public static Sequence PrependInterval(this Sequence s, float interval) { s?.DoPrependInterval(interval); return s!; }
    /// <summary>
    /// Places the callback at the sequence's length at this moment, so tweens appended later come
    /// after it.
    /// </summary>
    public static Sequence AppendCallback(this Sequence s, TweenCallback callback) { s?.DoInsertCallback(s.duration, callback); return s!; }
    public static Sequence PrependCallback(this Sequence s, TweenCallback callback) { s?.DoPrependCallback(callback); return s!; }
    public static Sequence InsertCallback(this Sequence s, float atPosition, TweenCallback callback) { s?.DoInsertCallback(atPosition, callback); return s!; }

    // From tweens and value options.

    /// <summary>Plays from the end value (an offset from the current value when relative) to the current value, which is left at once.</summary>
    public static TweenerCore<T> From<T>(this TweenerCore<T> t, bool isRelative = false)
    {
        // The first false marks that no from value is given, which leaves default as a mere
        // filler.
        t?.SetFrom(false, default!, isRelative, true);
        return t!;
    }

    public static TweenerCore<T> From<T>(this TweenerCore<T> t, T fromValue, bool setImmediately = true, bool isRelative = false)
    {
        t?.SetFrom(true, fromValue, isRelative, setImmediately);
        return t!;
    }

    /// <summary>Rounds the written value to whole units.</summary>
    public static TweenerCore<float> SetOptions(this TweenerCore<float> t, bool snapping) { if (Ok(t)) t.snapping = snapping; return t; }
    public static TweenerCore<Vector2> SetOptions(this TweenerCore<Vector2> t, bool snapping) { if (Ok(t)) t.snapping = snapping; return t; }
    public static TweenerCore<Vector3> SetOptions(this TweenerCore<Vector3> t, bool snapping) { if (Ok(t)) t.snapping = snapping; return t; }
    public static TweenerCore<Vector4> SetOptions(this TweenerCore<Vector4> t, bool snapping) { if (Ok(t)) t.snapping = snapping; return t; }

    public static TweenerCore<Vector2> SetOptions(this TweenerCore<Vector2> t, AxisConstraint axisConstraint, bool snapping = false)
    {
        // Snapping is written too, so a call with only the axes turns earlier snapping off.
        if (Ok(t)) { t.axisConstraint = axisConstraint; t.snapping = snapping; }
        return t;
    }

    /// <summary>
    /// Axes are flags that can be combined, such as X | Y; the plugin's Merge takes the other axes
    /// from the current value.
    /// </summary>
    public static TweenerCore<Vector3> SetOptions(this TweenerCore<Vector3> t, AxisConstraint axisConstraint, bool snapping = false)
    {
        if (Ok(t)) { t.axisConstraint = axisConstraint; t.snapping = snapping; }
        return t;
    }

    /// <summary>True: only the alpha channel is tweened.</summary>
    public static TweenerCore<Color> SetOptions(this TweenerCore<Color> t, bool alphaOnly) { if (Ok(t)) t.alphaOnly = alphaOnly; return t; }
}
