namespace StoryHost.Widgets.Pictures;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class PicturesComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(FullPhoto),
        typeof(HeadImage),
        typeof(PhotoImage),
        typeof(RankItem),
    ];
}
