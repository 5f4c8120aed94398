namespace StoryHost.Script;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ScriptComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(LuaBehaviour),
    ];
}
