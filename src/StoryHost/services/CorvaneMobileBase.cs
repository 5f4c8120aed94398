using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>Shared switch of the SDK wrapper's own debug log.</summary>
public static class CorvaneMobileBase
{
    public static readonly bool isDebug;

    internal static void DebugLog(string text)
    {
        if (isDebug) Debug.Log("Corvane->" + text);
    }
}
