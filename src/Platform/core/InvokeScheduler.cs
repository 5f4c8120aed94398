/*
 * Holds pending calls, each with a target, a method name and the game time it falls due. Add
 * refuses a name that has no parameterless method; Run calls what is due by reflection, then drops
 * spent entries and keeps repeating ones.
 */
using System.Reflection;

namespace StoryHost.Platform.Core;

/// <summary>Delayed and repeating calls of behaviour methods by name.</summary>
public sealed class InvokeScheduler
{
    private sealed record Entry(GameBehaviour Target, string Method, double Repeat)
    {
        public double Due;
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();

    internal InvokeScheduler(Engine engine) => _engine = engine;

    internal void Add(GameBehaviour target, string method, float delay, float repeat)
    {
        if (FindMethod(target.GetType(), method) == null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _entries.Add(new Entry(target, method, repeat) { Due = _engine.Time.timeAsDouble + delay });
    }

    internal void Cancel(GameBehaviour target, string? method)
    {
        if (_entries.Count == 0) return;
        // Flagged as well as removed, because a Run in progress walks a copy and skips entries by
        // this flag.
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method == null || e.Method == method)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsInvoking(GameBehaviour target, string method) =>
        _entries.Any(e => ReferenceEquals(e.Target, target) && e.Method == method && !e.Cancelled);

    internal void Run()
    {
        if (_entries.Count == 0) return;
        var now = _engine.Time.timeAsDouble;
        // Entries added by a called method wait for the next Run.
        foreach (var e in _entries.ToArray())
        {
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            // Settled before the call, so a method can cancel its own repeat. Due 2.0 with repeat
            // 0.5, run at 2.7, becomes 2.5 and is called again on the next Run.
            if (e.Repeat > 0) e.Due += Math.Max(e.Repeat, 1e-3); else e.Cancelled = true;
            // An inactive object misses this turn: a single call is lost, a repeat carries on.
            if (!e.Target.gameObject.activeInHierarchy) continue;
            try { FindMethod(e.Target.GetType(), e.Method)!.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, e.Target); }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }

    private static MethodInfo? FindMethod(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}
