namespace StoryHost.Widgets.Controls;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ControlsComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(BottomBtnMgr),
        typeof(ButtonAutoGray),
        typeof(SlideCtrl),
        typeof(ToggleNode),
        typeof(UIDrag),
        typeof(UIGray),
        typeof(UIHover),
    ];
}
