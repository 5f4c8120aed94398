/*
 * Holds the table that decides which settings exist. HostSettings copies each default from it,
 * lays the file, the environment and the command line over them, and BuildSettingsBinding.From
 * reads the outcome back by the same keys. A key without a row here is skipped with a warning in
 * storyhost.json, not looked up in the environment, refused on the command line, and makes
 * HostSettings.Get throw. The Secret flag makes HostSettings.Shown print "(hidden)" in place of
 * the value.
 */
namespace StoryHost.Settings;

/// <summary>
/// Every setting with its default. Add a line here for a new one; it can then be set in storyhost.json,
/// by the environment variable STORYHOST_KEY (upper case, dots and dashes as underscores) or by `--set key=value`.
/// Mark keys, passwords and tokens secret: their values are never logged or printed.
/// </summary>
public static class SettingsCatalog
{
    /// <summary>
    /// Must stay above All: static initializers run in textual order, so below it this field would
    /// still be null while the rows are built, and the type would fail to load. A plain new
    /// instance gives the defaults written on the BuildSettings properties, whatever engine is
    /// running, so changing one there changes its row too.
    /// </summary>
    private static readonly BuildSettings _built = new();

    /// <summary>
    /// Keys must be unique, because HostSettings builds a dictionary from the rows and a duplicate
    /// throws. Two keys that differ only by dot, dash or underscore would also share one
    /// environment variable. Defaults are text, and numbers are written in the invariant culture
    /// that GetInt parses with: 600 becomes "600" and reads back as 600. Defaults pass through the
    /// same checks as user values, so one that breaks a rule of BuildSettingsBinding.From would
    /// stop a run with no settings at all.
    /// </summary>
    public static IReadOnlyList<SettingInfo> All { get; } = new SettingInfo[]
    {
        new("content", "content", "content folder to play (relative to the working folder)"),
        new("data", "", "persistent data folder; empty for the per-user folder (~/.local/share/StoryHost)"),
        new("profile", "phone", "device profile: phone (1080x1920), notch (1080x2400), landscape (1920x1080)"),
        new("lang", "", "device language as a locale code (zh_CN, en_US); empty to read LC_ALL, LC_MESSAGES, LANG"),
        new("title", "StoryHost", "the game's name: window title and product name"),
        new("window_scale", "0", "starting window size as a share of the device size; 0 fits the screen"),
        new("script_time_limit", "5", "seconds of wall time one call into the scripts may run before it is stopped; 0 for no limit"),
        new("script_memory_mb", "512", "megabytes of memory the scripts may take; past it an allocation fails in the script as Lua's \"not enough memory\" error; 0 for no limit"),
        new("glyph_atlas_mb", "16", "megabytes of glyph pages kept for text (as RGBA textures); glyphs not on screen are evicted past it"),
        new(BuildSettingsBinding.ContentServerBase, _built.ContentServerBase, "content server base address"),
        new(BuildSettingsBinding.DownloadLimitSeconds, _built.DownloadLimitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "seconds a bundle download may take in all; 0 for no limit"),
        new(BuildSettingsBinding.DownloadStallSeconds, _built.DownloadStallSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "seconds a download may go without receiving anything before it is given up; 0 for no limit"),
        new(BuildSettingsBinding.DownloadMaxMegabytes, _built.DownloadMaxMegabytes.ToString(System.Globalization.CultureInfo.InvariantCulture), "megabytes a bundle download may have; a larger one is refused"),
        new(BuildSettingsBinding.TimeServiceBase, _built.TimeServiceBase, "scheme and host of the public time service"),
        new(BuildSettingsBinding.GameServerBase, _built.GameServerBase, "scheme, host and port of the game server's form posts: https, or http on loopback"),
        new(BuildSettingsBinding.GameServerHost, "127.0.0.1", "the game server's host name alone, for HTTPS on port 11001; used when game_server_base is not set"),
        new(BuildSettingsBinding.ContentPublicKey, _built.ContentPublicKey, "public key the content server's bundle lists must be signed with (storyhost keys new); empty accepts unsigned lists"),
        new(BuildSettingsBinding.CipherKey, _built.CipherKey, "32-character key text of the encrypted files", Secret: true),
        new(BuildSettingsBinding.TestDeviceId, _built.TestDeviceId, "device id (32 hex digits) that may start without an account; empty for none", Secret: true),
        new(BuildSettingsBinding.CrashReporterAppId, _built.CrashReporterAppId, "application id of the crash reporter"),
        new(BuildSettingsBinding.StorePage, _built.StorePage, "the game's page in the store"),
        new(BuildSettingsBinding.AttributionKey, _built.AttributionKey, "attribution key handed to the SDK", Secret: true),
        new(BuildSettingsBinding.Sdk, _built.Sdk, "what answers the SDK calls: device (the simulated device library) or editor (in-process, with the server API)"),
        new(BuildSettingsBinding.DeviceStoreFile, _built.DeviceStoreFile, "the simulated device's store file; empty for the content's SimulatedStore.json"),
        new(BuildSettingsBinding.DeviceAnswers, _built.DeviceAnswers, "how the simulated device answers, NAME=ok|fail|empty|silent,... (video=fail,pay=fail)"),
        new(BuildSettingsBinding.ApiUrl, _built.ApiUrl, "base address of the game's server API (editor SDK)"),
        new(BuildSettingsBinding.SiteUrl, _built.SiteUrl, "address of the maker's public site"),
        new(BuildSettingsBinding.ApiIv, _built.ApiIv, "8-character initialisation vector of the server API's answers", Secret: true),
        new(BuildSettingsBinding.ApiGameId, _built.ApiGameId, "the game's id on the server API; empty for the SDK settings asset's"),
        new(BuildSettingsBinding.ApiGameKey, _built.ApiGameKey, "the game's secret key on the server API (8 characters or more); empty for the SDK settings asset's", Secret: true),
    };
}
