namespace StoryHost.DevTools;

/// <summary>The component types of this folder that scene files may name.</summary>
public static class DevToolsComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(ContentWatch),
        typeof(DevConsole),
        typeof(DeviceMenu),
        typeof(LuaAttachServer),
        typeof(ScriptErrorOverlay),
    ];
}
