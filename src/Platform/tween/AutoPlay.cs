namespace StoryHost.Platform.Tween;

/// <summary>Which kinds of tween start playing as soon as they are created.</summary>
public enum AutoPlay
{
    None,
    AutoPlaySequences,
    AutoPlayTweeners,
    All,
}
