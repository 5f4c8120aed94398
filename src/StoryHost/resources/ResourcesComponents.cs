namespace StoryHost.Resources;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ResourcesComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(NetworkManager),
        typeof(ResourceManager),
    ];
}
