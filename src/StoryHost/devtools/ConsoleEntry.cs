using StoryHost.Platform.Core.Log;

namespace StoryHost.DevTools;

/// <summary>One message of the developer console, with how often it came in a row.</summary>
public sealed class ConsoleEntry(string message, string stackTrace, LogType type, float time)
{
    public string Message { get; } = message;
    public string StackTrace { get; } = stackTrace;
    public LogType Type { get; } = type;

    /// <summary>Game time of the first arrival.</summary>
    public float Time { get; } = time;

    /// <summary>Arrivals of the same message and kind in a row, counted on this entry.</summary>
    public int Repeats { get; internal set; } = 1;

    public ConsoleLevels Level => ConsoleLevelsOf.Type(Type);
}
