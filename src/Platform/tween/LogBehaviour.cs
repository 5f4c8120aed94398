namespace StoryHost.Platform.Tween;

/// <summary>How much the library logs about misuse.</summary>
public enum LogBehaviour
{
    Default,
    Verbose,
    ErrorsOnly,
}
