namespace StoryHost.Media.Sound;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class SoundComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(ChangAudioClip),
        typeof(ClickSound),
        typeof(MusicStatus),
    ];
}
