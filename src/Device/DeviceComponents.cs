namespace StoryHost.Device;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class DeviceComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(DeviceOverlayView),
    ];
}
