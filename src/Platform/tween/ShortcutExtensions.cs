/*
 * Builds tweens that move, turn, scale, punch and shake a transform, and forwards play control for
 * any component to Tweens. Each builder hands Tweens a getter and a setter that close over the
 * transform, then sets the options and the target, and returns the tween so that the caller can
 * chain more settings. Single-axis forms meet in Axis, and Euler-angle rotations in Rotation.
 * Where the tweened value is an added rotation, getter and setter share a captured start rotation,
 * so the getter has to run before the setter.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Tween;

/// <summary>Tweens of transforms, and control of the tweens of any component by target.</summary>
/// <remarks>Each tween has the transform or component as its target, so <c>TweenKill</c> and <c>Tweens.Kill(target)</c> find it.</remarks>
public static class ShortcutExtensions
{
    // Position.

    public static TweenerCore<Vector3> TweenMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.position, v => target.position = v, endValue, duration).SetOptions(snapping).SetTarget(target);

    /// <summary>
    /// Getter and setter carry the whole world position, while the X constraint passed to Axis
    /// narrows the tween to one component; endValue is therefore a plain x, not a vector.
    /// </summary>
    public static TweenerCore<Vector3> TweenMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.position, v => target.position = v, endValue, duration, AxisConstraint.X, snapping, target);

    public static TweenerCore<Vector3> TweenMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.position, v => target.position = v, endValue, duration, AxisConstraint.Y, snapping, target);

    public static TweenerCore<Vector3> TweenMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.position, v => target.position = v, endValue, duration, AxisConstraint.Z, snapping, target);

    public static TweenerCore<Vector3> TweenLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.localPosition, v => target.localPosition = v, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector3> TweenLocalMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.localPosition, v => target.localPosition = v, endValue, duration, AxisConstraint.X, snapping, target);

    public static TweenerCore<Vector3> TweenLocalMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.localPosition, v => target.localPosition = v, endValue, duration, AxisConstraint.Y, snapping, target);

    public static TweenerCore<Vector3> TweenLocalMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.localPosition, v => target.localPosition = v, endValue, duration, AxisConstraint.Z, snapping, target);

    // Rotation.

    /// <summary>Rotates to world Euler angles; see <see cref="RotateMode"/> for how the angles are reached.</summary>
    public static TweenerCore<Vector3> TweenRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(target, endValue, duration, mode, world: true);

    /// <summary>
    /// The world flag is read only for the two Fast modes, where false picks the local Euler
    /// angles. The axis-adding modes choose their space from the mode alone, so for them this call
    /// and TweenRotate build the same tween.
    /// </summary>
    public static TweenerCore<Vector3> TweenLocalRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(target, endValue, duration, mode, world: false);

    /// <summary>
    /// Tweens the quaternion itself rather than three angles, so no RotateMode applies and the end
    /// value is an orientation; it can't ask for more than a full turn.
    /// </summary>
    public static TweenerCore<Quaternion> TweenRotateQuaternion(this Transform target, Quaternion endValue, float duration) =>
        Tweens.To(() => target.rotation, q => target.rotation = q, endValue, duration).SetTarget(target);

    public static TweenerCore<Quaternion> TweenLocalRotateQuaternion(this Transform target, Quaternion endValue, float duration) =>
        Tweens.To(() => target.localRotation, q => target.localRotation = q, endValue, duration).SetTarget(target);

    /// <summary>
    /// Makes the tween in one of two ways and marks it as a rotation. The Fast modes tween the
    /// angles themselves towards endValue; the others tween an offset from zero to endValue and
    /// combine it with the rotation found at the start.
    /// </summary>
    private static TweenerCore<Vector3> Rotation(Transform target, Vector3 endValue, float duration, RotateMode mode, bool world)
    {
        TweenerCore<Vector3> t;
        if (mode is RotateMode.Fast or RotateMode.FastBeyond360)
        {
            // The getter reads angles but the setter writes a quaternion built from the three of
            // them, so each step sets the complete orientation. Both Fast modes take this path;
            // only the mode stored below tells them apart.
            t = world
                ? Tweens.To(() => target.eulerAngles, v => target.rotation = Quaternion.Euler(v), endValue, duration)
                : Tweens.To(() => target.localEulerAngles, v => target.localRotation = Quaternion.Euler(v), endValue, duration);
        }
        else
        {
            // The value is an added rotation; the start rotation is taken when the tween starts.
            var start = Quaternion.identity;
            // The side of the multiplication decides the axes: offset * start turns about the
            // world axes, start * offset about the object's own, already turned axes. With a start
            // of 30 degrees about z and an endValue of (0, 0, 90), an offset of 45 gives 75
            // degrees, and the end is 120. Returning zero makes the tween run over the offset
            // alone.
            if (mode == RotateMode.WorldAxisAdd)
                t = Tweens.To(() => { start = target.rotation; return Vector3.zero; }, v => target.rotation = Quaternion.Euler(v) * start, endValue, duration);
            else
                t = Tweens.To(() => { start = target.localRotation; return Vector3.zero; }, v => target.localRotation = start * Quaternion.Euler(v), endValue, duration);
        }
        t.isRotation = true;
        t.rotateMode = mode;
        return t.SetTarget(target);
    }

    // Scale.

    public static TweenerCore<Vector3> TweenScale(this Transform target, Vector3 endValue, float duration) =>
        Tweens.To(() => target.localScale, v => target.localScale = v, endValue, duration).SetTarget(target);

    public static TweenerCore<Vector3> TweenScale(this Transform target, float endValue, float duration) =>
        target.TweenScale(new Vector3(endValue, endValue, endValue), duration);

    public static TweenerCore<Vector3> TweenScaleX(this Transform target, float endValue, float duration) =>
        Axis(() => target.localScale, v => target.localScale = v, endValue, duration, AxisConstraint.X, false, target);

    public static TweenerCore<Vector3> TweenScaleY(this Transform target, float endValue, float duration) =>
        Axis(() => target.localScale, v => target.localScale = v, endValue, duration, AxisConstraint.Y, false, target);

    public static TweenerCore<Vector3> TweenScaleZ(this Transform target, float endValue, float duration) =>
        Axis(() => target.localScale, v => target.localScale = v, endValue, duration, AxisConstraint.Z, false, target);

    // Punches and shakes: they end where they started.

    public static Tweener TweenPunchPosition(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1, bool snapping = false) =>
        Tweens.Punch(() => target.localPosition, v => target.localPosition = v, punch, duration, vibrato, elasticity).SetOptions(snapping).SetTarget(target);

    public static Tweener TweenPunchScale(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(() => target.localScale, v => target.localScale = v, punch, duration, vibrato, elasticity).SetTarget(target);

    public static Tweener TweenPunchRotation(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
    {
        // Shared by the two lambdas below: the getter stores the rotation at which the punch
        // begins, and the setter turns from it. Each call has its own variable, so punches on
        // several transforms don't mix.
        var start = Quaternion.identity;
        // The punch swings an Euler offset around zero; when it comes back to zero the setter
        // writes start times identity, which is the first rotation again. Tweening the transform's
        // own angles could bring in their wrap-around at 360 degrees.
        return Tweens.Punch(() => { start = target.localRotation; return Vector3.zero; }, v => target.localRotation = start * Quaternion.Euler(v),
            punch, duration, vibrato, elasticity).SetTarget(target);
    }

    public static Tweener TweenShakePosition(this Transform target, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        target.TweenShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener TweenShakePosition(this Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(() => target.localPosition, v => target.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetOptions(snapping).SetTarget(target);

    public static Tweener TweenShakeRotation(this Transform target, float duration, float strength = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        // Same scheme as TweenPunchRotation: start is filled when the getter runs, and strength is
        // the size in degrees of the offset about each axis.
        var start = Quaternion.identity;
        return Tweens.Shake(() => { start = target.localRotation; return Vector3.zero; }, v => target.localRotation = start * Quaternion.Euler(v),
            duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut).SetTarget(target);
    }

    public static Tweener TweenShakeScale(this Transform target, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Tweens.Shake(() => target.localScale, v => target.localScale = v, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut).SetTarget(target);

    /// <summary>
    /// The axis goes in twice: ToAxis builds the constrained tween, and SetOptions gets the axis
    /// again together with the snapping flag. Change both together, or the tween and its options
    /// name different axes.
    /// </summary>
    private static TweenerCore<Vector3> Axis(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, float endValue, float duration, AxisConstraint axis, bool snapping, Transform target) =>
        Tweens.ToAxis(getter, setter, endValue, duration, axis).SetOptions(axis, snapping).SetTarget(target);

    // Control of every tween whose target is this component. Each returns the number of tweens it acted on.

    public static int TweenKill(this Component target, bool complete = false) => Tweens.Kill(target, complete);
    public static int TweenComplete(this Component target, bool withCallbacks = false) => Tweens.Complete(target, withCallbacks);
    public static int TweenFlip(this Component target) => Tweens.Flip(target);
    public static int TweenGoto(this Component target, float to, bool andPlay = false) => Tweens.Goto(target, to, andPlay);
    public static int TweenPause(this Component target) => Tweens.Pause(target);
    public static int TweenPlay(this Component target) => Tweens.Play(target);
    public static int TweenPlayBackwards(this Component target) => Tweens.PlayBackwards(target);
    public static int TweenPlayForward(this Component target) => Tweens.PlayForward(target);
    /// <summary>
    /// With includeDelay, Tween.RewindSilently makes the tween wait its delay again, unless it sits
    /// in a sequence.
    /// </summary>
    public static int TweenRestart(this Component target, bool includeDelay = true) => Tweens.Restart(target, includeDelay);
    public static int TweenRewind(this Component target, bool includeDelay = true) => Tweens.Rewind(target, includeDelay);
    public static int TweenTogglePause(this Component target) => Tweens.TogglePause(target);
}
