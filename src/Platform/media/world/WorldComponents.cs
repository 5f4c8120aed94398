namespace StoryHost.Platform.Media.World;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class WorldComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(MeshFilter),
        typeof(MeshRenderer),
        typeof(QuadShape),
        typeof(SkinnedMeshRenderer),
    ];
}
