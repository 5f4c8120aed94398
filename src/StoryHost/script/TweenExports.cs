using StoryHost.Platform.Core;
using StoryHost.Platform.Tween;

namespace StoryHost.Script;

/// <summary>The tweening library as scripts see it: its classes and enumerations, and the delegate types for which a
/// script function may stand in. The extension classes also lend their methods to the types they extend
/// (<c>transform:DOMove(v, 1)</c>, <c>tween:SetEase(native.Ease.OutQuad)</c>).</summary>
public static class TweenExports
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Tween), typeof(Tweener), typeof(Sequence), typeof(TweenParams), typeof(ABSSequentiable), typeof(TweenerCore<Vector3>),
        typeof(DOTween), typeof(DOVirtual), typeof(EaseFactory),
        typeof(ShortcutExtensions), typeof(ShortcutExtensionsUI), typeof(TweenExtensions), typeof(TweenSettingsExtensions),
        typeof(AutoPlay), typeof(AxisConstraint), typeof(Ease), typeof(LogBehaviour), typeof(LoopType), typeof(PathMode),
        typeof(PathType), typeof(RotateMode), typeof(ScrambleMode), typeof(TweenType), typeof(UpdateType),
    ];

    /// <summary>Completion and update callbacks, custom eases, and the getters and setters of generic tweens.
    /// Quaternion getters are left out: their overload of DOTween.To would take the same script arguments as the
    /// vector one.</summary>
    public static IReadOnlyList<Type> Callbacks { get; } =
    [
        typeof(TweenCallback), typeof(TweenCallback<int>), typeof(TweenCallback<float>), typeof(TweenCallback<Vector3>),
        typeof(TweenCallback<Color>), typeof(EaseFunction),
        typeof(DOGetter<float>), typeof(DOSetter<float>), typeof(DOGetter<double>), typeof(DOSetter<double>),
        typeof(DOGetter<int>), typeof(DOSetter<int>), typeof(DOGetter<Vector2>), typeof(DOSetter<Vector2>),
        typeof(DOGetter<Vector3>), typeof(DOSetter<Vector3>), typeof(DOGetter<Vector4>), typeof(DOSetter<Vector4>),
        typeof(DOGetter<Color>), typeof(DOSetter<Color>),
    ];
}
