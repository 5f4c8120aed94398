namespace StoryHost.Platform.Media.Video;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class VideoComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(MediaPlayer),
        typeof(MediaPlayerDisplay),
        typeof(VideoPlayer),
    ];
}
