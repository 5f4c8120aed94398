namespace StoryHost.Platform.Device;

/// <summary>The process's Java bridge: whichever <see cref="IJavaBridge"/> the host (or a test) installs.</summary>
public static class JavaBridge
{
    private static IJavaBridge? _current;

    public static IJavaBridge Current
    {
        get => _current ?? throw new InvalidOperationException("no Java bridge is installed");
        set => _current = value;
    }

    public static bool IsInstalled => _current != null;

    public static JavaObject CurrentActivity() => new(Current.CurrentActivity());
}
