/*
 * Turns the text values of HostSettings into one typed BuildSettings. From checks the keys, ids
 * and SDK choice first, then builds the result, passing addresses through ServerAddress and
 * numbers through Seconds or Megabytes. The first value that fails ends the run of checks with a
 * UserError naming the setting and its source, so a caller gets a complete object or none. The key
 * constants are shared with SettingsCatalog, which must list each one, because HostSettings throws
 * ArgumentException for a key it does not know.
 */
using System.Text;

namespace StoryHost.Settings;

/// <summary>Fills the host's build settings from the program's settings, checking the ones with a fixed shape.</summary>
public static class BuildSettingsBinding
{
    /// <summary>
    /// These texts are what users write in storyhost.json and after --set, and the environment
    /// names derive from them: this one becomes STORYHOST_CONTENT_SERVER_BASE. After a rename, an
    /// old entry in the file is ignored with a warning and one on the command line is refused.
    /// </summary>
    public const string ContentServerBase = "content_server_base";
    public const string TimeServiceBase = "time_service_base";
    public const string DownloadLimitSeconds = "download_limit_seconds";
    public const string DownloadStallSeconds = "download_stall_seconds";
    public const string DownloadMaxMegabytes = "download_max_mb";
    public const string GameServerBase = "game_server_base";
    /// <summary>
    /// Has no BuildSettings property of its own: GameServerAddress folds it into GameServerBase.
    /// "Default" there goes by source, not value, so writing the default host out explicitly still
    /// selects HTTPS on port 11001, unless game_server_base is set too.
    /// </summary>
    public const string GameServerHost = "game_server_host";
    public const string ContentPublicKey = "content_public_key";
    public const string CipherKey = "cipher_key";
    public const string TestDeviceId = "test_device_id";
    public const string CrashReporterAppId = "crash_reporter_app_id";
    public const string StorePage = "store_page";
    public const string AttributionKey = "attribution_key";
    public const string Sdk = "sdk";
    public const string DeviceStoreFile = "device_store_file";
    public const string DeviceAnswers = "device_answers";
    public const string ApiUrl = "api_url";
    public const string SiteUrl = "site_url";
    public const string ApiIv = "api_iv";
    public const string ApiGameId = "api_game_id";
    public const string ApiGameKey = "api_game_key";

    // A bundle is held whole in memory while it is checked, and a byte array ends below 2 GB.
    private const int MaxDownloadMegabytes = 2047;

    public static BuildSettings From(HostSettings s)
    {
        // The values are secrets: say what is wrong and where it came from, never what it is.
        if (Encoding.UTF8.GetByteCount(s[CipherKey]) != 32)
            throw new UserError($"setting '{CipherKey}' from {s.SourceOf(CipherKey)} must be a text of 32 bytes (an AES-256 key)");
        var device = s[TestDeviceId].Trim();
        // Empty skips the check and means no test device. Either letter case passes, and the
        // result is stored in lower case.
        if (device.Length > 0 && (device.Length != 32 || !device.All(Uri.IsHexDigit)))
            throw new UserError($"setting '{TestDeviceId}' from {s.SourceOf(TestDeviceId)} must be 32 hexadecimal digits, or empty");
        var publicKey = s[ContentPublicKey].Trim();
        // IsPublicKey imports the key, so a right prefix with broken Base64 or another curve size
        // stops here, not at the first bundle list.
        if (publicKey.Length > 0 && !ContentSignature.IsPublicKey(publicKey))
            throw new UserError($"setting '{ContentPublicKey}' from {s.SourceOf(ContentPublicKey)} must be a public key text made by `storyhost keys new` (p256:...), or empty");
        var sdk = s[Sdk].Trim().ToLowerInvariant();
        if (sdk is not ("device" or "editor"))
            throw new UserError($"setting '{Sdk}' from {s.SourceOf(Sdk)} must be device or editor, not '{s.Shown(Sdk)}'", UserError.Usage);
        // Counts UTF-8 bytes, not characters, and does not trim: seven letters of which one is "é"
        // make 8 bytes and pass, while a trailing space counts as one more.
        if (Encoding.UTF8.GetByteCount(s[ApiIv]) != 8)
            throw new UserError($"setting '{ApiIv}' from {s.SourceOf(ApiIv)} must be a text of 8 bytes");
        // Empty passes, leaving the key to the SDK settings asset; lengths 1 to 7 are refused.
        if (s[ApiGameKey].Length is > 0 and < 8)
            throw new UserError($"setting '{ApiGameKey}' from {s.SourceOf(ApiGameKey)} must have 8 characters or more, or be empty");
        return new BuildSettings
        {
            ContentServerBase = ServerAddress(s, ContentServerBase, s[ContentServerBase]),
            TimeServiceBase = ServerAddress(s, TimeServiceBase, s[TimeServiceBase]),
            DownloadLimitSeconds = Seconds(s, DownloadLimitSeconds),
            DownloadStallSeconds = Seconds(s, DownloadStallSeconds),
            DownloadMaxMegabytes = Megabytes(s, DownloadMaxMegabytes),
            GameServerBase = ServerAddress(s, GameServerBase, GameServerAddress(s)),
            ContentPublicKey = publicKey,
            CipherKey = s[CipherKey],
            TestDeviceId = device.ToLowerInvariant(),
            CrashReporterAppId = s[CrashReporterAppId].Trim(),
            StorePage = s[StorePage].Trim(),
            AttributionKey = s[AttributionKey],
            Sdk = sdk,
            DeviceStoreFile = s[DeviceStoreFile].Trim(),
            DeviceAnswers = s[DeviceAnswers].Trim(),
            ApiUrl = ServerAddress(s, ApiUrl, s[ApiUrl]),
            SiteUrl = ServerAddress(s, SiteUrl, s[SiteUrl]),
            ApiIv = s[ApiIv],
            ApiGameId = s[ApiGameId].Trim(),
            ApiGameKey = s[ApiGameKey],
        };
    }

    // An old setting of the host name alone keeps its meaning: HTTPS on the game server's port 11001.
    private static string GameServerAddress(HostSettings s) =>
        s.IsDefault(GameServerBase) && !s.IsDefault(GameServerHost) ? $"https://{s[GameServerHost].Trim()}:11001" : s[GameServerBase];

    // Tokens, signatures and saves go to these: HTTPS, or plain HTTP only to this machine.
    private static string ServerAddress(HostSettings s, string key, string value)
    {
        // Spaces go first, since a slash followed by a space would otherwise survive. Without the
        // end slash, a path such as "/version.txt" can be appended directly.
        value = value.Trim().TrimEnd('/');
        if (!StoryHost.Platform.Net.TransportPolicy.IsAllowed(value, out var error))
            throw new UserError($"setting '{key}' from {s.SourceOf(key)}: {error}");
        return value;
    }

    private static int Megabytes(HostSettings s, string key)
    {
        // GetInt already refuses text that is not a whole number, so only the range is left: 1 and
        // 2047 pass, 0 and 2048 do not.
        var n = s.GetInt(key);
        return n is > 0 and <= MaxDownloadMegabytes ? n
            : throw new UserError($"setting '{key}' from {s.SourceOf(key)} must be 1 to {MaxDownloadMegabytes} megabytes, not {n}");
    }

    private static int Seconds(HostSettings s, string key)
    {
        // Zero is valid here, unlike for megabytes, because it switches the limit off; -1 is
        // refused.
        var n = s.GetInt(key);
        return n >= 0 ? n : throw new UserError($"setting '{key}' from {s.SourceOf(key)} must be 0 (no limit) or more seconds, not {n}");
    }
}
