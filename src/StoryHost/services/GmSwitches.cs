using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>Flags of the developer console's game-master panel that the services read, one set per running game; all
/// false in a build without it.</summary>
public static class GmSwitches
{
    private sealed class Record
    {
        internal bool onShowGmView;
        internal bool videoTotalSuccess;
        internal bool hideFrameCounter;
    }

    private static readonly EngineState<Record> _records = new();

    /// <summary>The console shows its game-master view.</summary>
    public static bool onShowGmView { get => _records.Value.onShowGmView; set => _records.Value.onShowGmView = value; }

    /// <summary>Rewarded videos are simulated and always rewarded.</summary>
    public static bool videoTotalSuccess { get => _records.Value.videoTotalSuccess; set => _records.Value.videoTotalSuccess = value; }

    /// <summary>The frame counter of a development run is hidden (the device menu's switch; a release never shows it).</summary>
    public static bool HideFrameCounter { get => _records.Value.hideFrameCounter; set => _records.Value.hideFrameCounter = value; }

    internal static void Reset() => _records.Reset();
}
