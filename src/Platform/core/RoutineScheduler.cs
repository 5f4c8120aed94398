/*
 * Runs routines as stacks of enumerators, with the innermost one on top. Start puts a Coroutine in
 * _running and steps it at once; Step advances the top enumerator until SetWait records something
 * to wait for or the stack runs empty. The engine calls Resume for the ordinary, fixed-step and
 * end-of-frame points, and Ready decides from the recorded wait whether a routine may step there.
 * All endings go through Finish, which marks the routine done and drops it from _running, so code
 * that loops over the list works on a copy.
 */
using System.Buffers;
using System.Collections;
using StoryHost.Platform.Core.Routines;

namespace StoryHost.Platform.Core;

/// <summary>Resumes routines at the points of the frame they wait for.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    /// <summary>
    /// Runs the routine up to its first wait before returning. A refused start still returns a
    /// Coroutine, already done, so a routine that yields it is released at the next ordinary Resume
    /// instead of waiting forever.
    /// </summary>
    internal Coroutine Start(GameBehaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // "owner is { }": a destroyed behaviour compares equal to null but must still be refused.
        if (owner is { IsDestroyed: true })
        {
            Debug.LogError($"Coroutine couldn't be started because the {owner.GetType().Name} has been destroyed");
            co.IsDone = true;
            return co;
        }
        if (owner is { } && !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.IsDone = true;
            return co;
        }
        // Listed before the first step, so that a StopAll called from inside that step can find
        // it.
        _running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>Starts a routine that belongs to no component (engine services use this).</summary>
    public Coroutine StartDetached(IEnumerator routine) => Start(null, routine);

    internal void Stop(Coroutine co) => Finish(co);

    /// <summary>
    /// Matches the enumerator instance first passed to Start, so a second call of the same iterator
    /// method does not identify the running one.
    /// </summary>
    internal void Stop(GameBehaviour owner, IEnumerator routine)
    {
        foreach (var co in _running.ToArray())
            if (co.Owner == owner && co.Root == routine) Finish(co);
    }

    internal void StopAll(GameBehaviour owner)
    {
        if (_running.Count == 0) return;
        // Compared by reference because == treats a destroyed owner as null, which would also
        // match the detached routines.
        foreach (var co in _running.ToArray())
            if (ReferenceEquals(co.Owner, owner)) Finish(co);
    }

    internal void StopAllOn(GameObject go)
    {
        if (_running.Count == 0) return;
        // rented: this runs whenever an object is hidden
        var count = _running.Count;
        var snapshot = ArrayPool<Coroutine>.Shared.Rent(count);
        _running.CopyTo(snapshot);
        try
        {
            // Bounded by count, since a rented array can be longer than asked for. Owners under go
            // that are still active keep their routines.
            for (var i = 0; i < count; i++)
                if (snapshot[i] is { Owner: { } owner } co && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
                    && owner.transform.IsChildOf(go.transform))
                    Finish(co);
        }
        finally { ArrayPool<Coroutine>.Shared.Return(snapshot, clearArray: true); }
    }

    private void Finish(Coroutine co)
    {
        // IsDone tells a Step still on the call stack, and any snapshot holding this routine, to
        // leave it alone. Finishing twice does no harm.
        co.IsDone = true;
        co.Stack.Clear();
        _running.Remove(co);
    }

    /// <summary>Resumes every routine whose wait of the given kinds is over.</summary>
    internal void Resume(bool endOfFrame, bool fixedStep)
    {
        if (_running.Count == 0) return;
        var frame = _engine.Time.frameCount;
        // a copy, since the steps start and end routines; a rented one, since this runs several times a frame
        var count = _running.Count;
        var snapshot = ArrayPool<Coroutine>.Shared.Rent(count);
        _running.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var co = snapshot[i];
                // Earlier steps of this pass may have ended the routine. The frame check stops a
                // second ordinary step in one frame; the other two passes skip it, so a routine
                // stepped in frame 7 can still reach its WaitForEndOfFrame in frame 7.
                if (co.IsDone || co.LastStepFrame == frame && !endOfFrame && !fixedStep) continue;
                if (co.Owner is { } owner && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)) { Finish(co); continue; }
                if (Ready(co, endOfFrame, fixedStep)) Step(co);
            }
        }
        finally { ArrayPool<Coroutine>.Shared.Return(snapshot, clearArray: true); }
    }

    private bool Ready(Coroutine co, bool endOfFrame, bool fixedStep)
    {
        var time = _engine.Time;
        // The order of the arms matters: once the end-of-frame and fixed-step waits are answered,
        // the third arm keeps the other kinds from waking in those two passes.
        return co.Wait switch
        {
            RoutineWait.EndOfFrame => endOfFrame,
            RoutineWait.FixedUpdate => fixedStep,
            _ when endOfFrame || fixedStep => false,
            RoutineWait.NextFrame => true,
            RoutineWait.GameTime => time.timeAsDouble >= co.WakeAt,
            RoutineWait.RealTime => time.realtimeSinceStartupAsDouble >= co.WakeAt,
            RoutineWait.Condition => !SafeKeepWaiting(co),
            RoutineWait.Routine => co.Awaited!.IsDone,
            _ => true,
        };
    }

    private static bool SafeKeepWaiting(Coroutine co)
    {
        // A condition that throws counts as over, so the routine resumes rather than logging the
        // same exception again on later passes.
        try { return co.KeepWaiting!(); }
        catch (Exception e) { Debug.LogException(e); return false; }
    }

    private void Step(Coroutine co)
    {
        // Outside a frame -1 is stored, which keeps the next ordinary pass from being skipped as a
        // repeat of the current frame count.
        co.LastStepFrame = _engine.InFrame ? _engine.Time.frameCount : -1;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the outer ones do
                // not get to continue.
                Debug.LogException(e, co.Owner);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            // A finished nested enumerator hands control back to the one that yielded it within
            // the same call, without losing a frame.
            if (!moved) { co.Stack.Pop(); continue; }
            if (SetWait(co, top.Current)) return;
        }
        Finish(co);
    }

    /// <summary>Reads what the routine yielded; false when it is a nested routine that runs at once.</summary>
    private bool SetWait(Coroutine co, object? yielded)
    {
        var time = _engine.Time;
        co.KeepWaiting = null;
        co.Awaited = null;
        // Cases are tried from the top, so a wait object that also implements IEnumerator is
        // waited on, not pushed as nested. For a timed wait, 0.5 seconds yielded at time 10 gives
        // WakeAt 10.5, and the first ordinary pass at or after that resumes it.
        switch (yielded)
        {
            case null:
                co.Wait = RoutineWait.NextFrame; return true;
            case WaitForSeconds w:
                co.Wait = RoutineWait.GameTime; co.WakeAt = time.timeAsDouble + w.Seconds; return true;
            case WaitForSecondsRealtime r:
                co.Wait = RoutineWait.RealTime; co.WakeAt = time.realtimeSinceStartupAsDouble + r.waitTime; return true;
            case WaitForEndOfFrame:
                co.Wait = RoutineWait.EndOfFrame; return true;
            case WaitForFixedUpdate:
                co.Wait = RoutineWait.FixedUpdate; return true;
            case Coroutine other:
                co.Wait = RoutineWait.Routine; co.Awaited = other; return true;
            case CustomYieldInstruction c:
                co.Wait = RoutineWait.Condition; co.KeepWaiting = () => c.keepWaiting; return true;
            case IWaitCondition w:
                co.Wait = RoutineWait.Condition; co.KeepWaiting = () => !w.IsDone; return true;
            case IEnumerator nested:
                co.Stack.Push(nested); return false;
            default:
                // An unrecognised value, such as a number, waits one frame just as null does.
                co.Wait = RoutineWait.NextFrame; return true;
        }
    }
}
