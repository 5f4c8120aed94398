namespace StoryHost.Host.Sample;

/// <summary>The component types of the built-in sample scenes.</summary>
public static class SampleComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(SampleMask),
        typeof(SampleQuad),
        typeof(SampleSceneTimer),
    ];
}
