namespace StoryHost.Services;

/// <summary>Flags of the developer console's game-master panel that the services read; all false in a build without it.</summary>
public static class GmSwitches
{
    /// <summary>The console shows its game-master view.</summary>
    public static bool onShowGmView;

    /// <summary>Rewarded videos are simulated and always rewarded.</summary>
    public static bool videoTotalSuccess;

    internal static void Reset() => onShowGmView = videoTotalSuccess = false;
}
