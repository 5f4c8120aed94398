using StoryHost.Platform.Core;

namespace StoryHost.Platform.Tween;

/// <summary>Tweens of transforms, and control of the tweens of any component by target.</summary>
/// <remarks>Each tween has the transform or component as its target, so <c>DOKill</c> and <c>DOTween.Kill(target)</c> find it.</remarks>
public static class ShortcutExtensions
{
    // Position.

    public static TweenerCore<Vector3> DOMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.position, v => target.position = v, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector3> DOMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.position, v => target.position = v, endValue, duration, AxisConstraint.X, snapping, target);

    public static TweenerCore<Vector3> DOMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.position, v => target.position = v, endValue, duration, AxisConstraint.Y, snapping, target);

    public static TweenerCore<Vector3> DOMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.position, v => target.position = v, endValue, duration, AxisConstraint.Z, snapping, target);

    public static TweenerCore<Vector3> DOLocalMove(this Transform target, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => target.localPosition, v => target.localPosition = v, endValue, duration).SetOptions(snapping).SetTarget(target);

    public static TweenerCore<Vector3> DOLocalMoveX(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.localPosition, v => target.localPosition = v, endValue, duration, AxisConstraint.X, snapping, target);

    public static TweenerCore<Vector3> DOLocalMoveY(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.localPosition, v => target.localPosition = v, endValue, duration, AxisConstraint.Y, snapping, target);

    public static TweenerCore<Vector3> DOLocalMoveZ(this Transform target, float endValue, float duration, bool snapping = false) =>
        Axis(() => target.localPosition, v => target.localPosition = v, endValue, duration, AxisConstraint.Z, snapping, target);

    // Rotation.

    /// <summary>Rotates to world Euler angles; see <see cref="RotateMode"/> for how the angles are reached.</summary>
    public static TweenerCore<Vector3> DORotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(target, endValue, duration, mode, world: true);

    public static TweenerCore<Vector3> DOLocalRotate(this Transform target, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(target, endValue, duration, mode, world: false);

    public static TweenerCore<Quaternion> DORotateQuaternion(this Transform target, Quaternion endValue, float duration) =>
        DOTween.To(() => target.rotation, q => target.rotation = q, endValue, duration).SetTarget(target);

    public static TweenerCore<Quaternion> DOLocalRotateQuaternion(this Transform target, Quaternion endValue, float duration) =>
        DOTween.To(() => target.localRotation, q => target.localRotation = q, endValue, duration).SetTarget(target);

    private static TweenerCore<Vector3> Rotation(Transform target, Vector3 endValue, float duration, RotateMode mode, bool world)
    {
        TweenerCore<Vector3> t;
        if (mode is RotateMode.Fast or RotateMode.FastBeyond360)
        {
            t = world
                ? DOTween.To(() => target.eulerAngles, v => target.rotation = Quaternion.Euler(v), endValue, duration)
                : DOTween.To(() => target.localEulerAngles, v => target.localRotation = Quaternion.Euler(v), endValue, duration);
        }
        else
        {
            // The value is an added rotation; the start rotation is taken when the tween starts.
            var start = Quaternion.identity;
            if (mode == RotateMode.WorldAxisAdd)
                t = DOTween.To(() => { start = target.rotation; return Vector3.zero; }, v => target.rotation = Quaternion.Euler(v) * start, endValue, duration);
            else
                t = DOTween.To(() => { start = target.localRotation; return Vector3.zero; }, v => target.localRotation = start * Quaternion.Euler(v), endValue, duration);
        }
        t.isRotation = true;
        t.rotateMode = mode;
        return t.SetTarget(target);
    }

    // Scale.

    public static TweenerCore<Vector3> DOScale(this Transform target, Vector3 endValue, float duration) =>
        DOTween.To(() => target.localScale, v => target.localScale = v, endValue, duration).SetTarget(target);

    public static TweenerCore<Vector3> DOScale(this Transform target, float endValue, float duration) =>
        target.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static TweenerCore<Vector3> DOScaleX(this Transform target, float endValue, float duration) =>
        Axis(() => target.localScale, v => target.localScale = v, endValue, duration, AxisConstraint.X, false, target);

    public static TweenerCore<Vector3> DOScaleY(this Transform target, float endValue, float duration) =>
        Axis(() => target.localScale, v => target.localScale = v, endValue, duration, AxisConstraint.Y, false, target);

    public static TweenerCore<Vector3> DOScaleZ(this Transform target, float endValue, float duration) =>
        Axis(() => target.localScale, v => target.localScale = v, endValue, duration, AxisConstraint.Z, false, target);

    // Punches and shakes: they end where they started.

    public static Tweener DOPunchPosition(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1, bool snapping = false) =>
        DOTween.Punch(() => target.localPosition, v => target.localPosition = v, punch, duration, vibrato, elasticity).SetOptions(snapping).SetTarget(target);

    public static Tweener DOPunchScale(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        DOTween.Punch(() => target.localScale, v => target.localScale = v, punch, duration, vibrato, elasticity).SetTarget(target);

    public static Tweener DOPunchRotation(this Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
    {
        var start = Quaternion.identity;
        return DOTween.Punch(() => { start = target.localRotation; return Vector3.zero; }, v => target.localRotation = start * Quaternion.Euler(v),
            punch, duration, vibrato, elasticity).SetTarget(target);
    }

    public static Tweener DOShakePosition(this Transform target, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        target.DOShakePosition(duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener DOShakePosition(this Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        DOTween.Shake(() => target.localPosition, v => target.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetOptions(snapping).SetTarget(target);

    public static Tweener DOShakeRotation(this Transform target, float duration, float strength = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        var start = Quaternion.identity;
        return DOTween.Shake(() => { start = target.localRotation; return Vector3.zero; }, v => target.localRotation = start * Quaternion.Euler(v),
            duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut).SetTarget(target);
    }

    public static Tweener DOShakeScale(this Transform target, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        DOTween.Shake(() => target.localScale, v => target.localScale = v, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut).SetTarget(target);

    private static TweenerCore<Vector3> Axis(DOGetter<Vector3> getter, DOSetter<Vector3> setter, float endValue, float duration, AxisConstraint axis, bool snapping, Transform target) =>
        DOTween.ToAxis(getter, setter, endValue, duration, axis).SetOptions(axis, snapping).SetTarget(target);

    // Control of every tween whose target is this component. Each returns the number of tweens it acted on.

    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);
    public static int DOComplete(this Component target, bool withCallbacks = false) => DOTween.Complete(target, withCallbacks);
    public static int DOFlip(this Component target) => DOTween.Flip(target);
    public static int DOGoto(this Component target, float to, bool andPlay = false) => DOTween.Goto(target, to, andPlay);
    public static int DOPause(this Component target) => DOTween.Pause(target);
    public static int DOPlay(this Component target) => DOTween.Play(target);
    public static int DOPlayBackwards(this Component target) => DOTween.PlayBackwards(target);
    public static int DOPlayForward(this Component target) => DOTween.PlayForward(target);
    public static int DORestart(this Component target, bool includeDelay = true) => DOTween.Restart(target, includeDelay);
    public static int DORewind(this Component target, bool includeDelay = true) => DOTween.Rewind(target, includeDelay);
    public static int DOTogglePause(this Component target) => DOTween.TogglePause(target);
}
