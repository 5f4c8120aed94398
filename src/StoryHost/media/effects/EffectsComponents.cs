namespace StoryHost.Media.Effects;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class EffectsComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AFFAnim),
        typeof(AnimTest),
        typeof(AutoRotation),
        typeof(FlashLight),
        typeof(HandMove),
        typeof(Hole),
        typeof(HoleImage),
        typeof(NodeRotation),
        typeof(ParticleCtrl),
        typeof(SinFlash),
    ];
}
