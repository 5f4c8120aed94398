namespace StoryHost.Platform.UI.Controls;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class ControlsComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(Button),
        typeof(InputField),
        typeof(ScrollRect),
        typeof(Scrollbar),
        typeof(Selectable),
        typeof(Slider),
        typeof(Toggle),
        typeof(ToggleGroup),
    ];
}
