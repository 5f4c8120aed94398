using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>The current engine's wall clock (the host installs it), else the machine's.</summary>
public static class WallClock
{
    public static IWallClock Current =>
        Engine.CurrentOrNull?.FindService<IWallClock>() ?? SystemWallClock.Instance;
}
