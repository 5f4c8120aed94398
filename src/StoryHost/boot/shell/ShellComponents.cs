namespace StoryHost.Boot.Shell;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ShellComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(CheckSwitchScreen),
        typeof(Flash),
        typeof(FpsShow),
        typeof(LoadingEnable),
        typeof(LogGUI),
        typeof(LogoZoom),
        typeof(MainCanvas),
        typeof(OnQuitGameCtl),
    ];
}
