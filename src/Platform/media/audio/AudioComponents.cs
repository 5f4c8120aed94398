namespace StoryHost.Platform.Media.Audio;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class AudioComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AudioSource),
    ];
}
