namespace StoryHost.Services.Editor;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class EditorComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(QuillonServices),
    ];
}
