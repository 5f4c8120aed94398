using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>The current engine's wall clock (the host installs it), else the machine's.</summary>
public static class WallClock
{
    public static IWallClock Current =>
        (Engine.HasCurrent ? Engine.Current.FindService<IWallClock>() : null) ?? SystemWallClock.Instance;
}
