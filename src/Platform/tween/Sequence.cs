/*
 * Building methods place items on a timeline in seconds and stretch the duration to fit; this is
 * allowed until Startup sorts the items for playing. ApplyTween then compares the previous and
 * current full positions, splits them into loop and position, maps these through Local and has
 * Walk drive the items between the two points. Moves back to an earlier loop rewind the items and
 * replay from the start without callbacks. Nested tweens belong to the sequence: it moves them
 * with Goto and kills them when it is killed.
 */
namespace StoryHost.Platform.Tween;

/// <summary>Tweens and callbacks placed on one timeline and played as one tween.</summary>
/// <remarks>
/// Nested items are driven only by their sequence. Walking forward raises their callbacks; walking backward
/// (yoyo loops, rewinds) only writes values, latest item first, so that the earliest start value wins.
/// </remarks>
public sealed class Sequence : Tween
{
    /// <summary>
    /// In the order added; also used by OnKilled, as the sorted copy is empty until Startup.
    /// </summary>
    private readonly List<ABSSequentiable> _items = new();
    private ABSSequentiable[] _ordered = Array.Empty<ABSSequentiable>();
    /// <summary>
    /// Where the last tween was inserted, before its delay, so a joined tween applies its own delay
    /// from the same point.
    /// </summary>
    private double _lastInsertAt;
    /// <summary>
    /// True until a forward walk is done, and again after a rewind. Walks then begin at -1, so that
    /// items and callbacks at 0 are included.
    /// </summary>
    private bool _fromStart = true;

    internal Sequence(TweenManager manager) : base(manager, TweenType.Sequence) { }

    /// <summary>Whether the sequence may still be built: not started and not nested.</summary>
    private bool CanBuild()
    {
        if (active && !startupDone && !isSequenced) return true;
        manager.Warn("a sequence can only be built before it starts and before it is nested");
        return false;
    }

    /// <summary>Whether <paramref name="t"/> may join this sequence.</summary>
    private bool CanNest(Tween? t)
    {
        if (!CanBuild()) return false;
        if (t == null || !t.active || t.isSequenced || t.startupDone || ReferenceEquals(t, this))
        {
            manager.Warn("this tween cannot be added to a sequence (missing, killed, already nested or started, or the sequence itself)");
            return false;
        }
        // Must happen before the callers read FullDuration to place the end.
        if (t.loops < 0) t.loops = 1;
        return true;
    }

    internal void DoInsert(double at, Tween? t)
    {
        if (!CanNest(t)) return;
        t!.isSequenced = true;
        t.isPlaying = false;
        // The item has to outlive its own end, since later loops and rewinds play it again.
        t.autoKill = false;
        // A nested tween's delay becomes its offset on the timeline.
        var start = at + t.delay;
        t.delay = 0;
        t.delayComplete = true;
        t.elapsedDelay = 0;
        t.sequencedPosition = start;
        // Inserted at 2 with a delay of 0.5 and a full duration of 1, the item runs from 2.5 to
        // 3.5.
        t.sequencedEndPosition = start + t.FullDuration;
        _items.Add(t);
        _lastInsertAt = at;
        if (t.sequencedEndPosition > duration) duration = (float)t.sequencedEndPosition;
        manager.NoteRemoved();
    }

    internal void DoAppend(Tween? t) => DoInsert(duration, t);

    internal void DoJoin(Tween? t) => DoInsert(_lastInsertAt, t);

    internal void DoPrepend(Tween? t)
    {
        // Checked before shifting, or a refused tween would still leave a gap at the front.
        if (!CanNest(t)) return;
        // Reads the delay before DoInsert sets it to zero.
        Shift(t!.delay + t.FullDuration);
        DoInsert(0, t);
    }

    internal void DoAppendInterval(float interval)
    {
        if (!CanBuild()) return;
        // A gap is just extra duration, with no item; a negative interval counts as 0.
        duration += Math.Max(0, interval);
    }

    internal void DoPrependInterval(float interval)
    {
        if (!CanBuild()) return;
        Shift(Math.Max(0, interval));
    }

    internal void DoInsertCallback(double at, TweenCallback? callback)
    {
        if (!CanBuild() || callback == null) return;
        at = Math.Max(0, at);
        // The last insert position stays as it was, so a join after a callback still lines up with
        // the last tween.
        _items.Add(new SequenceCallback(at, callback));
        if (at > duration) duration = (float)at;
    }

    internal void DoPrependCallback(TweenCallback? callback)
    {
        if (!CanBuild() || callback == null) return;
        // First in the list, and the sort is stable, so it fires ahead of other items at 0.
        // Nothing is shifted.
        _items.Insert(0, new SequenceCallback(0, callback));
    }

    private void Shift(double by)
    {
        foreach (var item in _items)
        {
            item.sequencedPosition += by;
            item.sequencedEndPosition += by;
        }
        _lastInsertAt += by;
        duration += (float)by;
    }

    internal override bool Startup()
    {
        if (TargetGone) { DoKill(false); return false; }
        // OrderBy keeps insertion order for equal positions, and Walk relies on rising positions
        // to stop early.
        _ordered = _items.OrderBy(i => i.sequencedPosition).ToArray();
        return true;
    }

    internal override void ApplyTween(double previous, bool innerCallbacks)
    {
        if (TargetGone) { DoKill(false); return; }
        double d = duration;
        if (d <= 0)
        {
            // Without length there are no loops to split; the items at 0 are played at the start
            // and on each advance.
            if (_fromStart || fullPos > previous) Walk(-1, 0, innerCallbacks);
            _fromStart = false;
            return;
        }
        if (fullPos < previous)
        {
            WalkBack(previous, innerCallbacks);
            return;
        }
        SplitLoop(previous, out var fromLoop, out var fromPos);
        DisplayLoop(out var toLoop, out var toPos);
        var from = _fromStart ? -1 : Local(fromLoop, fromPos);
        // From loop 0 to 9, loops 8 and 9 are played; callbacks in the loops between are not
        // raised.
        if (toLoop - fromLoop > 2)
        {
            // A jump over many loops only needs to show the last two.
            fromLoop = toLoop - 1;
            RewindItems();
            from = -1;
        }
        for (var loop = fromLoop; loop < toLoop; loop++)
        {
            var loopEnd = Local(loop, d);
            Walk(from, loopEnd, innerCallbacks);
            // A callback may have killed the sequence during the walk.
            if (!active) return;
            // A yoyo loop begins where the last one ended; other kinds begin again from rewound
            // items.
            if (loopType == LoopType.Yoyo) from = loopEnd;
            else { RewindItems(); from = -1; }
        }
        Walk(from, Local(toLoop, toPos), innerCallbacks);
        _fromStart = false;
    }

    private void WalkBack(double previous, bool innerCallbacks)
    {
        SplitLoop(previous, out var fromLoop, out var fromPos);
        DisplayLoop(out var toLoop, out var toPos);
        if (fromLoop == toLoop && !_fromStart)
        {
            // On a reversed loop this runs forward along the timeline, so callbacks can fire here.
            Walk(Local(fromLoop, fromPos), Local(toLoop, toPos), innerCallbacks);
            return;
        }
        RewindItems();
        Walk(-1, Local(toLoop, toPos), false);
    }

    private void SplitLoop(double full, out int loop, out double pos)
    {
        double d = duration;
        if (full <= 0) { loop = 0; pos = 0; return; }
        var l = Math.Floor(full / d);
        pos = full - l * d;
        loop = (int)Math.Min(l, int.MaxValue);
        // An exact boundary counts as the end of the earlier loop: with duration 2, position 4 is
        // loop 1 at 2, not loop 2 at 0.
        if (pos <= 0 && loop > 0) { loop--; pos = d; }
    }

    // Position on the timeline for a position in a loop: reversed on the backward loops of a yoyo, then eased.
    private double Local(int loop, double pos)
    {
        double d = duration;
        if (IsReversedLoop(loop)) pos = d - pos;
        // Linear skips the trip through float and keeps double precision.
        if (customEase == null && easeType == Ease.Linear) return pos;
        return EaseCurves.Evaluate(easeType, customEase, (float)pos, (float)d, easeOvershootOrAmplitude, easePeriod) * d;
    }

    private void Walk(double from, double to, bool callbacks)
    {
        // The start is exclusive and the end inclusive, so two walks that meet at a callback fire
        // it once.
        if (to >= from)
        {
            foreach (var item in _ordered)
            {
                if (item.sequencedPosition > to) break;
                if (item is SequenceCallback cb)
                {
                    if (callbacks && cb.sequencedPosition > from) Fire(cb.onStart);
                }
                else if (item.sequencedEndPosition > from && item is Tween t && t.active)
                {
                    // Capped at the item's length, so an item that the step runs past still lands
                    // on its end.
                    var local = Math.Min(to - t.sequencedPosition, t.FullDuration);
                    t.Goto(local, callbacks, callbacks, local >= t.FullDuration);
                }
                if (!active) return;
            }
            return;
        }
        for (var i = _ordered.Length - 1; i >= 0; i--)
        {
            if (_ordered[i] is not Tween t || !t.active || !t.startupDone) continue;
            // Skips items that lie wholly outside the stretch walked back over.
            if (t.sequencedPosition > from || t.sequencedEndPosition < to) continue;
            t.Goto(Math.Max(0, to - t.sequencedPosition), false, false);
        }
    }

    private void RewindItems()
    {
        for (var i = _ordered.Length - 1; i >= 0; i--)
            if (_ordered[i] is Tween t && t.active && t.startupDone) t.RewindSilently(false);
    }

    internal override void OnRewound()
    {
        _fromStart = true;
    }

    internal override void OnKilled()
    {
        // The items lost autoKill when nested, so they are killed here along with the sequence.
        foreach (var item in _items)
            if (item is Tween t) t.DoKill(false);
    }
}
