namespace StoryHost.Platform.UI.Particles;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ParticlesComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(ParticleSystem),
    ];
}
