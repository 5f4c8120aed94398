/*
 * Tweens a local variable instead of an object's property: the getter and setter close over it,
 * and the update callback receives what it holds. The EasedValue overloads compute a single eased
 * value directly, without creating a tween. DelayedCall uses a sequence holding only an interval,
 * whose completion runs the callback.
 */
using Col = StoryHost.Platform.Core.Numerics.Color;
using V3 = StoryHost.Platform.Core.Numerics.Vector3;

namespace StoryHost.Platform.Tween;

/// <summary>Tweens of values that belong to no object, handed to a callback on every update, and delayed calls.</summary>
public static class VirtualTweens
{
    /// <summary>
    /// The three lambdas share v, which lives as long as the tween does. The setter only stores, so
    /// onVirtualUpdate does not run inside the setter's exception handling, which would end the
    /// tween quietly.
    /// </summary>
    public static Tweener Float(float from, float to, float duration, TweenCallback<float> onVirtualUpdate)
    {
        var v = from;
        return Tweens.To(() => v, x => v = x, to, duration).OnUpdate(() => onVirtualUpdate(v));
    }

    public static Tweener Int(int from, int to, float duration, TweenCallback<int> onVirtualUpdate)
    {
        var v = from;
        return Tweens.To(() => v, x => v = x, to, duration).OnUpdate(() => onVirtualUpdate(v));
    }

    /// <summary>
    /// The V3 alias keeps the type distinct from this method's own name, as Col does for Color.
    /// </summary>
    public static Tweener Vector3(V3 from, V3 to, float duration, TweenCallback<V3> onVirtualUpdate)
    {
        var v = from;
        return Tweens.To(() => v, x => v = x, to, duration).OnUpdate(() => onVirtualUpdate(v));
    }

    public static Tweener Color(Col from, Col to, float duration, TweenCallback<Col> onVirtualUpdate)
    {
        var v = from;
        return Tweens.To(() => v, x => v = x, to, duration).OnUpdate(() => onVirtualUpdate(v));
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at a fraction of the way, with an ease.</summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease easeType) =>
        EasedValue(from, to, lifetimePercentage, easeType, Tweens.defaultEaseOvershootOrAmplitude, Tweens.defaultEasePeriod);

    /// <summary>
    /// Overshoot travels in the same argument as amplitude; the period comes from the current
    /// settings.
    /// </summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease easeType, float overshoot) =>
        EasedValue(from, to, lifetimePercentage, easeType, overshoot, Tweens.defaultEasePeriod);

    /// <summary>
    /// A duration of 1 lets the fraction serve as elapsed time. From 10 to 20, an eased result of
    /// 0.25 gives 12.5. The fraction is not clamped here.
    /// </summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease easeType, float amplitude, float period) =>
        from + (to - from) * EaseCurves.Evaluate(easeType, null, lifetimePercentage, 1, amplitude, period);

    /// <summary>
    /// customEase must not be null; it is called directly with the fraction as time and 1 as
    /// duration.
    /// </summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, EaseFunction customEase) =>
        from + (to - from) * customEase(lifetimePercentage, 1, Tweens.defaultEaseOvershootOrAmplitude, Tweens.defaultEasePeriod);

    /// <summary>
    /// One eased factor scales the whole difference, so the components move in step along a
    /// straight line.
    /// </summary>
    public static V3 EasedValue(V3 from, V3 to, float lifetimePercentage, Ease easeType) =>
        from + (to - from) * EaseCurves.Evaluate(easeType, null, lifetimePercentage, 1, Tweens.defaultEaseOvershootOrAmplitude, Tweens.defaultEasePeriod);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds, by default on unscaled time.</summary>
    public static Tween DelayedCall(float delay, TweenCallback callback, bool ignoreTimeScale = true) =>
        Tweens.Sequence().AppendInterval(delay).OnComplete(callback).SetUpdate(UpdateType.Normal, ignoreTimeScale);
}
