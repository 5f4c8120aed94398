using StoryHost.Platform.Core;

namespace StoryHost.Platform.Tween;

/// <summary>The tweens of one engine, advanced by its frame loop.</summary>
/// <remarks>
/// A tween created during a frame waits in the pending list and is first advanced on the next frame,
/// whichever hook (another system's, a behaviour's, a tween callback) created it.
/// Killed and nested tweens are dropped from the lists after the update that saw them.
/// </remarks>
internal sealed class TweenManager : IEngineSystem
{
    private readonly Engine _engine;
    private List<Tween> _active = new();
    private List<Tween> _pending = new();
    private int _generation;
    private bool _updating;
    private bool _needsCompact;
    private double _lastFixedTime;

    public TweenManager(Engine engine)
    {
        _engine = engine;
        _lastFixedTime = engine.Time.fixedTimeAsDouble;
    }

    public TweenSettings Settings { get; private set; } = new();

    /// <summary>The manager of the current engine, created on first use.</summary>
    public static TweenManager Current
    {
        get
        {
            var engine = Engine.Current;
            return engine.GetService(static e => new TweenManager(e));
        }
    }

    public void Add(Tween t)
    {
        t.bornFrame = _engine.InFrame ? _engine.Time.frameCount : -1;
        _pending.Add(t);
    }

    public void NoteRemoved() => _needsCompact = true;

    void IEngineSystem.EarlyUpdate()
    {
        var fixedNow = _engine.Time.fixedTimeAsDouble;
        var fixedStep = (float)(fixedNow - _lastFixedTime);
        _lastFixedTime = fixedNow;
        if (fixedStep > 0) Advance(UpdateType.Fixed, fixedStep, fixedStep);
    }

    void IEngineSystem.Update() => Advance(UpdateType.Normal, _engine.Time.deltaTime, _engine.Time.unscaledDeltaTime);

    void IEngineSystem.LateUpdate() => Advance(UpdateType.Late, _engine.Time.deltaTime, _engine.Time.unscaledDeltaTime);

    // Moves into the active list the pending tweens made before the frame now running.
    private void Promote()
    {
        if (_pending.Count == 0) return;
        var frame = _engine.InFrame ? _engine.Time.frameCount : -2;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (!t.active || t.isSequenced) continue;
            if (t.bornFrame == frame) _pending[kept++] = t;
            else _active.Add(t);
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    /// <summary>Advances every playing top-level tween of one update type.</summary>
    public void Advance(UpdateType type, float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        Promote();
        _updating = true;
        var generation = _generation;
        var scaled = deltaTime * Settings.timeScale;
        var unscaled = unscaledDeltaTime * Settings.unscaledTimeScale * Settings.timeScale;
        var list = _active;
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.active || !t.isPlaying || t.isSequenced || t.updateType != type) continue;
                try { t.Advance((t.isIndependentUpdate ? unscaled : scaled) * t.timeScale); }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    t.DoKill(false);
                }
                if (generation != _generation) break;
            }
        }
        finally { _updating = false; }
        if (_needsCompact && generation == _generation) Compact();
    }

    private void Compact()
    {
        _needsCompact = false;
        _active.RemoveAll(static t => !t.active || t.isSequenced);
        _pending.RemoveAll(static t => !t.active || t.isSequenced);
    }

    /// <summary>Every live top-level tween, pending ones included, as a copy safe against changes made by callbacks.</summary>
    public List<Tween> Live(Func<Tween, bool>? filter = null)
    {
        var result = new List<Tween>();
        foreach (var list in new[] { _active, _pending })
            foreach (var t in list)
                if (t.active && !t.isSequenced && (filter == null || filter(t))) result.Add(t);
        return result;
    }

    /// <summary>Discards every tween without any callback; <paramref name="resetSettings"/> also restores the default settings.</summary>
    public void Clear(bool resetSettings)
    {
        foreach (var t in _active) t.DoKill(false);
        foreach (var t in _pending) t.DoKill(false);
        _active = new List<Tween>();
        _pending = new List<Tween>();
        _needsCompact = false;
        _generation++;
        if (resetSettings) Settings = new TweenSettings();
    }

    public void Warn(string message)
    {
        if (Settings.logBehaviour != LogBehaviour.ErrorsOnly) Debug.LogWarning("Tween: " + message);
    }

    /// <summary>Whether a tween answers to a target or an id (numbers compare by value, whatever their type).</summary>
    public static bool Matches(Tween t, object targetOrId)
    {
        if (ReferenceEquals(t.target, targetOrId)) return true;
        if (targetOrId is string s && t.stringId == s) return true;
        if (t.intId != -999 && IdEquals(t.intId, targetOrId)) return true;
        return IdEquals(t.id, targetOrId);
    }

    public static bool IdEquals(object? a, object? b)
    {
        if (a == null || b == null) return false;
        if (ReferenceEquals(a, b)) return true;
        if (a is Core.Object || b is Core.Object) return false;
        if (IsNumber(a) && IsNumber(b)) return Convert.ToDouble(a) == Convert.ToDouble(b);
        return a.Equals(b);
    }

    private static bool IsNumber(object o) => o is int or long or short or byte or sbyte or uint or ulong or ushort or float or double or decimal;
}
