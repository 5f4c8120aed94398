using StoryHost.Platform.Core;

namespace StoryHost.Platform.Device;

/// <summary>The Java bridge of the current engine: the <see cref="IJavaBridge"/> service the host (or a test) registers on it.</summary>
public static class JavaBridge
{
    public static IJavaBridge Current => Installed ?? throw new InvalidOperationException("no Java bridge is installed");

    public static bool IsInstalled => Installed != null;

    public static JavaObject CurrentActivity() => new(Current.CurrentActivity());

    private static IJavaBridge? Installed => Engine.CurrentOrNull?.FindService<IJavaBridge>();
}
