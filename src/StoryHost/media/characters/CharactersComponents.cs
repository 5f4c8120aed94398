namespace StoryHost.Media.Characters;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class CharactersComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(ActorSceneCtr),
        typeof(Live2DModel),
        typeof(OnClickNPC),
        typeof(RaycastHitDisplay),
    ];
}
