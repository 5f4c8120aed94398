namespace StoryHost.Media.Video;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class VideoComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AddVideoShow),
        typeof(VideoCtrl),
    ];
}
