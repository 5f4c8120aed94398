using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>
/// The build settings of the host: hosts, ids and the cipher key. The program fills them from
/// storyhost.json, the environment and the command line; these are the documented defaults.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The current engine's build settings (the host installs them; an engine without a host gets the
    /// documented defaults), else, where no engine runs, a fresh copy of the defaults.</summary>
    public static BuildSettings Current => Engine.HasCurrent ? Of(Engine.Current) : new BuildSettings();

    /// <summary>The build settings of <paramref name="engine"/>: the host's, else the documented defaults.</summary>
    public static BuildSettings Of(Engine engine) => engine.GetService(static () => new BuildSettings());

    /// <summary>A build made for players: the boot records the release stage (VersionCode 3) whatever its scene says.</summary>
    public bool ReleaseBuild { get; set; }

    /// <summary>Content server base address (plain HTTP on loopback port 81 by default: packaged content is used).</summary>
    public string ContentServerBase { get; set; } = "http://127.0.0.1:81";

    /// <summary>Seconds a bundle download may take in all; 0 for no limit.</summary>
    public int DownloadLimitSeconds { get; set; } = 600;

    /// <summary>Seconds a content request may go without receiving a byte before it is given up; 0 for no limit.</summary>
    public int DownloadStallSeconds { get; set; } = 30;

    /// <summary>The largest bundle download taken, in megabytes.</summary>
    public int DownloadMaxMegabytes { get; set; } = 1024;

    /// <summary>Scheme and host of the public time service.</summary>
    public string TimeServiceBase { get; set; } = "https://127.0.0.1:8443";

    /// <summary>Scheme, host and port of the game server's form posts ("load", "save"): HTTPS, or plain HTTP on
    /// loopback. The default is the development server of `serve --port 8081`.</summary>
    public string GameServerBase { get; set; } = "http://127.0.0.1:8081";

    /// <summary>The public key that content-server bundle lists must be signed with ("p256:..."); empty accepts unsigned lists.</summary>
    public string ContentPublicKey { get; set; } = "";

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

    /// <summary>Which implementation answers the SDK calls: "device" (the Java library) or "editor" (in-process, with the server API).</summary>
    public string Sdk { get; set; } = "device";

    /// <summary>The simulated device's store file (products, prices, activities, redeem codes); empty for the content's "SimulatedStore.json".</summary>
    public string DeviceStoreFile { get; set; } = "";

    /// <summary>How the simulated device answers, "NAME=ok|fail|empty|silent,..." (for example "video=fail,pay=fail").</summary>
    public string DeviceAnswers { get; set; } = "";

    /// <summary>Base address of the game's server API used by the editor SDK (the development server by default).</summary>
    public string ApiUrl { get; set; } = "http://127.0.0.1:8081";

    /// <summary>Address of the maker's public site (leaderboard pages).</summary>
    public string SiteUrl { get; set; } = "http://127.0.0.1:8081";

    /// <summary>The 8-character initialisation vector of the server API's enciphered answers.</summary>
    public string ApiIv { get; set; } = "StoryIv8";

    /// <summary>The game's id on the server API; empty to take the SDK settings asset's. The default is the demo's,
    /// the same in `run` and `serve`, so the editor SDK works against the development server out of the box.</summary>
    public string ApiGameId { get; set; } = DemoGameId;

    /// <summary>The game's secret key on the server API (at least 8 characters); empty to take the SDK settings asset's.
    /// The default is the demo's (see <see cref="ApiGameId"/>); a real build sets its own. Never logged.</summary>
    public string ApiGameKey { get; set; } = DemoGameKey;

    public const string DemoGameId = "demo-game";
    public const string DemoGameKey = "storyhost-demo-key";
}
