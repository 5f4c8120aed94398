/*
 * Records tween settings without a tween, so that one set can be applied to many. Each setter
 * stores its value and returns the same object for chaining; nothing touches a tween until SetAs
 * calls ApplyTo, which writes only what was set. A null field means "not set", and the tween then
 * keeps its own value. An instance keeps its settings after use, so the shared Params must be
 * cleared before it is filled again.
 */
namespace StoryHost.Platform.Tween;

/// <summary>A reusable set of settings applied to tweens with <c>SetAs</c>.</summary>
public sealed class TweenParams
{
    /// <summary>A shared instance to clear and fill on the spot.</summary>
    public static readonly TweenParams Params = new();

    private object? _id;
    private object? _target;
    private UpdateType? _updateType;
    private bool _isIndependentUpdate;
    /// <summary>
    /// Needed beside _updateType, because a null type is also a valid choice: the default update
    /// type.
    /// </summary>
    private bool _updateSet;
    private int? _loops;
    /// <summary>
    /// Read only when _loops has a value.
    /// </summary>
    private LoopType _loopType;
    private Ease? _ease;
    private float? _overshoot;
    private float? _period;
    private EaseFunction? _customEase;
    private float? _delay;
    private bool? _relative;
    private bool? _speedBased;
    private bool? _autoKill;
    private TweenCallback? _onStart, _onPlay, _onRewind, _onUpdate, _onStepComplete, _onComplete, _onKill;
    private TweenCallback<int>? _onWaypointChange;

    /// <summary>
    /// Returns every setting to "not set", so an ApplyTo right after it changes nothing.
    /// </summary>
    public TweenParams Clear()
    {
        _id = _target = null;
        _updateType = null;
        _isIndependentUpdate = _updateSet = false;
        _loops = null;
        _loopType = LoopType.Restart;
        _ease = null;
        _overshoot = _period = null;
        _customEase = null;
        _delay = null;
        _relative = _speedBased = _autoKill = null;
        _onStart = _onPlay = _onRewind = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        _onWaypointChange = null;
        return this;
    }

    public TweenParams SetAutoKill(bool autoKillOnCompletion = true) { _autoKill = autoKillOnCompletion; return this; }
    public TweenParams SetId(object id) { _id = id; return this; }
    public TweenParams SetTarget(object target) { _target = target; return this; }
    /// <summary>
    /// Without a loop type this stores Restart, so applying it replaces the tween's loop type too.
    /// </summary>
    public TweenParams SetLoops(int loops, LoopType? loopType = null) { _loops = loops; _loopType = loopType ?? LoopType.Restart; return this; }

    public TweenParams SetEase(Ease ease, float? overshootOrAmplitude = null, float? period = null)
    {
        _ease = ease;
        _overshoot = overshootOrAmplitude;
        _period = period;
        // The two kinds of ease exclude each other: the last one set wins.
        _customEase = null;
        return this;
    }

    /// <summary>
    /// An overshoot or period from an earlier call stays stored, but ApplyTo skips both for a
    /// custom ease.
    /// </summary>
    public TweenParams SetEase(EaseFunction customEase) { _customEase = customEase; _ease = null; return this; }
    public TweenParams SetRecyclable(bool recyclable = true) => this;
    /// <summary>
    /// The null type is resolved in ApplyTo, from the settings in force at that moment.
    /// </summary>
    public TweenParams SetUpdate(bool isIndependentUpdate) { _updateSet = true; _updateType = null; _isIndependentUpdate = isIndependentUpdate; return this; }
    public TweenParams SetUpdate(UpdateType updateType, bool isIndependentUpdate = false) { _updateSet = true; _updateType = updateType; _isIndependentUpdate = isIndependentUpdate; return this; }
    public TweenParams SetDelay(float delay) { _delay = delay; return this; }
    public TweenParams SetRelative(bool isRelative = true) { _relative = isRelative; return this; }
    public TweenParams SetSpeedBased(bool isSpeedBased = true) { _speedBased = isSpeedBased; return this; }
    public TweenParams OnStart(TweenCallback action) { _onStart = action; return this; }
    public TweenParams OnPlay(TweenCallback action) { _onPlay = action; return this; }
    public TweenParams OnRewind(TweenCallback action) { _onRewind = action; return this; }
    public TweenParams OnUpdate(TweenCallback action) { _onUpdate = action; return this; }
    public TweenParams OnStepComplete(TweenCallback action) { _onStepComplete = action; return this; }
    public TweenParams OnComplete(TweenCallback action) { _onComplete = action; return this; }
    public TweenParams OnKill(TweenCallback action) { _onKill = action; return this; }
    public TweenParams OnWaypointChange(TweenCallback<int> action) { _onWaypointChange = action; return this; }

    /// <summary>
    /// Expects a live tween, which SetAs checks. Goes through the tween setters where they hold
    /// rules, so a delay is ignored once the tween has played and loops are ignored on a nested
    /// one.
    /// </summary>
    internal void ApplyTo(Tween t)
    {
        if (_id != null) t.id = _id;
        if (_target != null) t.target = _target;
        if (_updateSet) t.SetUpdate(_updateType ?? t.manager.Settings.defaultUpdateType, _isIndependentUpdate);
        if (_loops is int loops) t.SetLoops(loops, _loopType);
        if (_customEase != null) t.SetEase(_customEase);
        else if (_ease is Ease ease)
        {
            t.SetEase(ease);
            // Written after SetEase and only if given; an ease set without an overshoot leaves the
            // tween's current one in place.
            if (_overshoot is float o) t.easeOvershootOrAmplitude = o;
            if (_period is float p) t.easePeriod = p;
        }
        if (_delay is float d) t.SetDelay(d);
        if (_relative is bool r) t.SetRelative(r);
        if (_speedBased is bool sb) t.SetSpeedBased(sb);
        if (_autoKill is bool ak) t.SetAutoKill(ak);
        // Callbacks replace those on the tween rather than adding to them.
        if (_onStart != null) t.onStart = _onStart;
        if (_onPlay != null) t.onPlay = _onPlay;
        if (_onRewind != null) t.onRewind = _onRewind;
        if (_onUpdate != null) t.onUpdate = _onUpdate;
        if (_onStepComplete != null) t.onStepComplete = _onStepComplete;
        if (_onComplete != null) t.onComplete = _onComplete;
        if (_onKill != null) t.onKill = _onKill;
        if (_onWaypointChange != null) t.onWaypointChange = _onWaypointChange;
    }
}
