namespace StoryHost.Platform.UI.Layout;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class LayoutComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(ContentSizeFitter),
        typeof(GridLayoutGroup),
        typeof(HorizontalLayoutGroup),
        typeof(LayoutElement),
        typeof(VerticalLayoutGroup),
    ];
}
