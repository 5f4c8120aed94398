using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Tween;

namespace StoryHost.Host;

/// <summary>The tweening library as scripts see it: its classes and enumerations, and the delegate types for which a
/// script function may stand in. The extension classes also lend their methods to the types they extend
/// (<c>transform:TweenMove(v, 1)</c>, <c>tween:SetEase(native.Ease.OutQuad)</c>).</summary>
public static class TweenExports
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Tween), typeof(Tweener), typeof(Sequence), typeof(TweenParams), typeof(ABSSequentiable), typeof(TweenerCore<Vector3>),
        typeof(Tweens), typeof(VirtualTweens), typeof(EaseFactory),
        typeof(ShortcutExtensions), typeof(ShortcutExtensionsUI), typeof(TweenExtensions), typeof(TweenSettingsExtensions),
        typeof(AutoPlay), typeof(AxisConstraint), typeof(Ease), typeof(LogBehaviour), typeof(LoopType), typeof(PathMode),
        typeof(PathType), typeof(RotateMode), typeof(ScrambleMode), typeof(TweenType), typeof(UpdateType),
    ];

    /// <summary>Completion and update callbacks, custom eases, and the getters and setters of generic tweens.
    /// Quaternion getters are left out: their overload of Tweens.To would take the same script arguments as the
    /// vector one.</summary>
    public static IReadOnlyList<Type> Callbacks { get; } =
    [
        typeof(TweenCallback), typeof(TweenCallback<int>), typeof(TweenCallback<float>), typeof(TweenCallback<Vector3>),
        typeof(TweenCallback<Color>), typeof(EaseFunction),
        typeof(TweenGetter<float>), typeof(TweenSetter<float>), typeof(TweenGetter<double>), typeof(TweenSetter<double>),
        typeof(TweenGetter<int>), typeof(TweenSetter<int>), typeof(TweenGetter<Vector2>), typeof(TweenSetter<Vector2>),
        typeof(TweenGetter<Vector3>), typeof(TweenSetter<Vector3>), typeof(TweenGetter<Vector4>), typeof(TweenSetter<Vector4>),
        typeof(TweenGetter<Color>), typeof(TweenSetter<Color>),
    ];
}
