namespace StoryHost.Platform.Physics2D;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class Physics2DComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(BoxCollider2D),
        typeof(CircleCollider2D),
        typeof(Rigidbody2D),
    ];
}
