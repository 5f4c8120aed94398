/*
 * Gives a log kind its filter level and its colour; in both switches anything but Log and Warning
 * falls to the error case, so the two stay in step.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.DevTools;

/// <summary>The level a log kind is filtered and coloured by.</summary>
public static class ConsoleLevelsOf
{
    public static ConsoleLevels Type(LogType type) => type switch
    {
        LogType.Log => ConsoleLevels.Log,
        LogType.Warning => ConsoleLevels.Warning,
        _ => ConsoleLevels.Error,
    };

    public static Color Colour(LogType type) => type switch
    {
        LogType.Log => new Color(0.86f, 0.88f, 0.92f),
        LogType.Warning => new Color(1f, 0.82f, 0.25f),
        _ => new Color(1f, 0.38f, 0.38f),
    };
}
