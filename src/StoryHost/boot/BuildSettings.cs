using StoryHost.Content;

namespace StoryHost.Boot;

/// <summary>
/// The build settings of the host: hosts, ids and the cipher key. The program fills them from
/// storyhost.json, the environment and the command line; these are the documented defaults.
/// </summary>
public sealed class BuildSettings
{
    public static BuildSettings Current { get; set; } = new();

    /// <summary>Content server base address (plain HTTP on loopback port 81 by default: packaged content is used).</summary>
    public string ContentServerBase { get; set; } = "http://127.0.0.1:81";

    /// <summary>Scheme and host of the public time service.</summary>
    public string TimeServiceBase { get; set; } = "https://127.0.0.1:8443";

    /// <summary>Host name of the game server (HTTPS, port 11001).</summary>
    public string GameServerHost { get; set; } = "127.0.0.1";

    /// <summary>The 32-character key text of every encrypted file. Never logged.</summary>
    public string CipherKey { get; set; } = CipherSettings.DefaultKey;

    /// <summary>A device id (32 lower-case hex digits) that may start without an account; empty for none.</summary>
    public string TestDeviceId { get; set; } = "";

    /// <summary>Application id handed to the crash reporter.</summary>
    public string CrashReporterAppId { get; set; } = "storyhost-desktop";

    /// <summary>The game's page in the store application.</summary>
    public string StorePage { get; set; } = "market://details?id=com.quillon.marzel";

    /// <summary>The attribution key handed to the SDK at start-up (22 letters and digits).</summary>
    public string AttributionKey { get; set; } = "StoryHostDesktop000000";
}
