using System.Buffers;

namespace StoryHost.Platform.Core;

/// <summary>Runs the behaviours' lifecycle calls in the engine's order and keeps the list the frame loop walks.</summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly OrderedSet<GameBehaviour> _live = new(); // awakened, not yet destroyed, in wake order
    private readonly List<GameBehaviour> _startQueue = new();
    private GameBehaviour[] _snapshot = Array.Empty<GameBehaviour>();

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Wakes a behaviour whose object is active in the hierarchy, and enables it if it is enabled.</summary>
    internal void Activate(GameBehaviour mb)
    {
        if (mb.IsDestroyed || mb.DestroyPending) return;
        if (!mb.Awakened)
        {
            mb.Awakened = true;
            _live.Add(mb);
            Call(mb, static b => b.Awake());
            if (mb.IsDestroyed || mb.DestroyPending || !mb.gameObject.activeInHierarchy) return;
        }
        if (mb.enabled && !mb.LiveEnabled) Enable(mb);
    }

    private void Enable(GameBehaviour mb)
    {
        mb.LiveEnabled = true;
        Call(mb, static b => b.OnEnable());
        if (!mb.Started && !mb.StartQueued && mb.LiveEnabled)
        {
            mb.StartQueued = true;
            _startQueue.Add(mb);
        }
    }

    internal void Deactivate(GameBehaviour mb)
    {
        if (!mb.LiveEnabled) return;
        mb.LiveEnabled = false;
        Call(mb, static b => b.OnDisable());
    }

    /// <summary>Follows a change of the behaviour's own enabled flag while its object is active.</summary>
    internal void SyncEnabled(GameBehaviour mb)
    {
        if (mb.enabled) Activate(mb);
        else Deactivate(mb);
    }

    /// <summary>Walks the subtree of <paramref name="go"/> after its active-in-hierarchy state changed.</summary>
    internal void HierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (!nowActive) _engine.Routines.StopAllOn(go);
        // copies, since the callbacks may add and remove; rented, since a pooled row is shown and hidden as it scrolls
        var count = go.Components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        go.Components.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c is not GameBehaviour mb || c.IsDestroyed) continue;
                if (nowActive) Activate(mb); else Deactivate(mb);
                if (nowActive != go.activeInHierarchy) return; // a callback changed it again
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        var children = go.transform.Children;
        count = children.Count;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = copy[i];
                if (child.gameObject.activeSelf && !child.IsDestroyed)
                    HierarchyActiveChanged(child.gameObject, nowActive);
                if (nowActive != go.activeInHierarchy) return; // a child's callback changed it again: that walk did the rest
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(copy, clearArray: true); }
    }

    /// <summary>Runs Start for every behaviour waiting for its first frame, including ones created by those Starts.</summary>
    internal void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var mb = _startQueue[i];
            mb.StartQueued = false;
            if (mb.Started || mb.IsDestroyed || mb.DestroyPending) continue;
            if (!mb.LiveEnabled) continue; // disabled before its first frame: starts when enabled again
            mb.Started = true;
            Call(mb, static b => b.Start());
        }
        _startQueue.Clear();
    }

    /// <summary>Calls <paramref name="step"/> on every running behaviour; behaviours added meanwhile wait for the next pass.</summary>
    internal void ForEachRunning(Action<GameBehaviour> step)
    {
        var count = _live.Count;
        if (_snapshot.Length < count) _snapshot = new GameBehaviour[Math.Max(count, _snapshot.Length * 2)];
        _live.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var mb = _snapshot[i];
            if (mb.Runs) Call(mb, step);
        }
        Array.Clear(_snapshot, 0, count);
    }

    /// <summary>Calls <paramref name="step"/> on every awakened behaviour (application pause and quit).</summary>
    internal void ForEachAwake(Action<GameBehaviour> step)
    {
        foreach (var mb in _live.ToArray())
            if (!mb.IsDestroyed) Call(mb, step);
    }

    /// <summary>Final calls for a behaviour being destroyed.</summary>
    internal void Destroyed(GameBehaviour mb)
    {
        if (mb.LiveEnabled) { mb.LiveEnabled = false; Call(mb, static b => b.OnDisable()); }
        if (mb.Awakened) Call(mb, static b => b.OnDestroy());
        _live.Remove(mb);
        _engine.Routines.StopAll(mb);
        _engine.Invokes.Cancel(mb, null);
    }

    private static void Call(GameBehaviour mb, Action<GameBehaviour> step)
    {
        try { step(mb); }
        catch (Exception e) { Debug.LogException(e, mb); }
    }
}
