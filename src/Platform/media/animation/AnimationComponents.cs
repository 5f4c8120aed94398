namespace StoryHost.Platform.Media.Animation;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class AnimationComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Animator),
    ];
}
