namespace StoryHost.Widgets.Scroll;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ScrollComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AutoFocusHorizontal),
        typeof(CenterOnChild),
        typeof(InitUpBtnUIWidth),
        typeof(PageView),
        typeof(ScrollLayoutCtrl),
        typeof(UIScrollbar),
    ];
}
