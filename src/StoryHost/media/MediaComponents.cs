namespace StoryHost.Media;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class MediaComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(FullVedioPhoto),
        typeof(SceneImage),
    ];
}
