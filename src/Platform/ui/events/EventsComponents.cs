namespace StoryHost.Platform.UI.Events;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class EventsComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(EventTrigger),
        typeof(GraphicRaycaster),
    ];
}
