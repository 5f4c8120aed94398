namespace StoryHost.Platform.UI.Effects;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class EffectsComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Outline),
        typeof(Shadow),
    ];
}
