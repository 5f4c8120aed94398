namespace StoryHost.Platform.Media.Rig;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class RigComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(RigDrawable),
        typeof(RigRaycaster),
        typeof(RigRenderController),
    ];
}
