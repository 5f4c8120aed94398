/*
 * Animates one value of type T by reading it through a getter and writing eased values through a
 * setter. Startup fixes the start, end and change, and ApplyTween turns the tween's position into
 * a value from them and passes it to Write. SetFrom and the Change methods edit the endpoints,
 * with _fromSet telling Startup whether to keep the stored start or read the getter. A getter or
 * setter that throws kills the tween with a warning, so callers must expect it to be dead
 * afterwards.
 */
namespace StoryHost.Platform.Tween;

/// <summary>A tweener of one value type through a getter and a setter; <c>TweenerCore&lt;Vector3&gt;</c> is the vector-3 tweener.</summary>
public sealed class TweenerCore<T> : Tweener
{
    public T startValue = default!;
    public T endValue;
    public T changeValue = default!;
    public TweenGetter<T> getter;
    public TweenSetter<T> setter;

    internal readonly TweenPlugin<T> plugin = TweenPlugin<T>.Instance;
    internal bool snapping;
    internal AxisConstraint axisConstraint;
    internal bool alphaOnly;
    internal bool isRotation;
    internal RotateMode rotateMode;

    /// <summary>When set, the value is the start plus this offset of the eased fraction (punches and shakes).</summary>
    internal Func<float, T>? offsetCurve;
    /// <summary>
    /// True when startValue was given explicitly; Startup then neither calls the getter nor adds a
    /// relative end to the start.
    /// </summary>
    private bool _fromSet;

    internal TweenerCore(TweenManager manager, TweenGetter<T> getter, TweenSetter<T> setter, T endValue, float duration) : base(manager)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        // A negative duration becomes 0.
        this.duration = Math.Max(0, duration);
    }

    /// <summary>
    /// Returns false when the target is gone or the getter threw; the tween has been killed by
    /// then, so callers must not go on to rewind it.
    /// </summary>
    internal override bool Startup()
    {
        if (TargetGone) { DoKill(false); return false; }
        if (!_fromSet)
        {
            if (!TryGet(out var current)) return false;
            startValue = current;
            // With a start of 4 and a relative end of 3, endValue becomes 7, so the later steps
            // work on absolute endpoints only.
            if (isRelative && offsetCurve == null) endValue = plugin.Add(startValue, endValue);
        }
        // Punches and shakes finish where they began, so the change computed next comes from two
        // equal values.
        if (offsetCurve != null) endValue = startValue;
        changeValue = plugin.Subtract(endValue, startValue);
        // Only the change is replaced, not endValue: from 350 to 10 degrees the raw change is
        // -340, while the short way is 20 and ends at 370.
        if (isRotation && rotateMode == RotateMode.Fast && !isRelative) changeValue = plugin.Shortest(changeValue);
        if (isSpeedBased)
        {
            // The duration given was a speed in units per second.
            duration = duration > 0 ? (float)(plugin.Length(changeValue) / duration) : 0;
        }
        return true;
    }

    /// <summary>Turns this into a tween from <paramref name="from"/> (or from its end value) to the current value, written at once.</summary>
    internal void SetFrom(bool useGiven, T from, bool relative, bool setImmediately)
    {
        // Endpoints can be swapped only before startup and outside a sequence; otherwise the call
        // does nothing.
        if (!active || startupDone || isSequenced) return;
        if (!TryGet(out var current)) return;
        var source = useGiven ? from : endValue;
        // With a current value of 2 and an end of 10, the tween runs from 10 to 2, or from 12 to 2
        // when relative.
        startValue = relative ? plugin.Add(current, source) : source;
        endValue = current;
        isRelative = false;
        _fromSet = true;
        if (setImmediately) Write(startValue);
    }

    internal override void ApplyTween(double previous, bool innerCallbacks)
    {
        if (TargetGone) { DoKill(false); return; }
        DisplayLoop(out var loop, out var pos);
        // A reversed loop mirrors the position before easing: 0.5 into a 2-second loop is
        // evaluated at 1.5, so the ease also plays backwards.
        if (IsReversedLoop(loop)) pos = duration - pos;
        var e = EaseCurves.Evaluate(easeType, customEase, (float)pos, duration, easeOvershootOrAmplitude, easePeriod);
        T value;
        if (offsetCurve != null) value = plugin.Add(startValue, offsetCurve(e));
        else
        {
            var start = startValue;
            // Each incremental loop starts where the one before ended: with start 0 and change 5,
            // loop 2 starts at 10.
            if (loopType == LoopType.Incremental && loop > 0) start = plugin.Add(start, plugin.Scale(changeValue, loop));
            value = plugin.Evaluate(start, changeValue, e);
        }
        Write(value);
    }

    private void Write(T value)
    {
        if (snapping) value = plugin.Snap(value);
        try
        {
            // The getter is read again on each write so that the other axes or channels keep
            // values set elsewhere. Snapping comes first, so it touches only the tweened part.
            if (axisConstraint != AxisConstraint.None || alphaOnly) value = plugin.Merge(value, getter(), axisConstraint, alphaOnly);
            setter(value);
        }
        catch (Exception e)
        {
            // A setter that fails (its object gone) ends the tween quietly instead of breaking the frame.
            manager.Warn($"tween of {target ?? "a value"} stopped: {e.Message}");
            DoKill(false);
        }
    }

    private bool TryGet(out T value)
    {
        try
        {
            value = getter();
            return true;
        }
        catch (Exception e)
        {
            manager.Warn($"tween of {target ?? "a value"} could not start: {e.Message}");
            value = default!;
            DoKill(false);
            return false;
        }
    }

    public override Tweener ChangeStartValue(object newStartValue, float newDuration = -1)
    {
        // An inactive or sequenced tween, or a value that cannot become T, leaves everything
        // unchanged.
        if (!active || isSequenced || !TryValue(newStartValue, out var v)) return this;
        startValue = v;
        _fromSet = true;
        return Rechange(newDuration);
    }

    public override Tweener ChangeEndValue(object newEndValue, float newDuration = -1, bool snapStartValue = false)
    {
        if (!active || isSequenced || !TryValue(newEndValue, out var v)) return this;
        endValue = v;
        if (snapStartValue || !startupDone)
        {
            // Makes Startup read the current value as the new start and take the new end as
            // absolute.
            _fromSet = false;
            isRelative = false;
            if (startupDone) startupDone = Startup();
            if (newDuration >= 0) duration = newDuration;
            if (startupDone) RewindSilently(true);
            return this;
        }
        // Keeps the existing start and stops Startup from adding it to the new end again.
        _fromSet = true;
        return Rechange(newDuration);
    }

    public override Tweener ChangeValues(object newStartValue, object newEndValue, float newDuration = -1)
    {
        if (!active || isSequenced || !TryValue(newStartValue, out var s) || !TryValue(newEndValue, out var e)) return this;
        startValue = s;
        endValue = e;
        _fromSet = true;
        return Rechange(newDuration);
    }

    /// <summary>The value as T; numbers of another numeric type (a script's long or double) are converted.</summary>
    private static bool TryValue(object value, out T result)
    {
        if (value is T t) { result = t; return true; }
        if (value is IConvertible && typeof(T).IsPrimitive)
        {
            try
            {
                result = (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        }
        result = default!;
        return false;
    }

    /// <summary>
    /// Before startup this only stores the duration, since Startup will use the new endpoints
    /// later. Afterwards the change must be recomputed at once, and the rewind is skipped if
    /// Startup killed the tween.
    /// </summary>
    private Tweener Rechange(float newDuration)
    {
        if (newDuration >= 0) duration = newDuration;
        if (startupDone)
        {
            startupDone = Startup();
            if (startupDone) RewindSilently(true);
        }
        return this;
    }
}
