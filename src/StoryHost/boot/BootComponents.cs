namespace StoryHost.Boot;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class BootComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(GameMain),
        typeof(GameStarter),
    ];
}
