namespace StoryHost.Platform.Tween;

/// <summary>Characters used to scramble text while it tweens.</summary>
public enum ScrambleMode
{
    None,
    All,
    Uppercase,
    Lowercase,
    Numerals,
    Custom,
}
