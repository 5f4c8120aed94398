using System.Text;

namespace StoryHost.Settings;

/// <summary>Fills the host's build settings from the program's settings, checking the ones with a fixed shape.</summary>
public static class BuildSettingsBinding
{
    public const string ContentServerBase = "content_server_base";
    public const string TimeServiceBase = "time_service_base";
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

    public static BuildSettings From(HostSettings s)
    {
        // The values are secrets: say what is wrong and where it came from, never what it is.
        if (Encoding.UTF8.GetByteCount(s[CipherKey]) != 32)
            throw new UserError($"setting '{CipherKey}' from {s.SourceOf(CipherKey)} must be a text of 32 bytes (an AES-256 key)");
        var device = s[TestDeviceId].Trim();
        if (device.Length > 0 && (device.Length != 32 || !device.All(Uri.IsHexDigit)))
            throw new UserError($"setting '{TestDeviceId}' from {s.SourceOf(TestDeviceId)} must be 32 hexadecimal digits, or empty");
        var publicKey = s[ContentPublicKey].Trim();
        if (publicKey.Length > 0 && !ContentSignature.IsPublicKey(publicKey))
            throw new UserError($"setting '{ContentPublicKey}' from {s.SourceOf(ContentPublicKey)} must be a public key text made by `storyhost keys new` (p256:...), or empty");
        var sdk = s[Sdk].Trim().ToLowerInvariant();
        if (sdk is not ("device" or "editor"))
            throw new UserError($"setting '{Sdk}' from {s.SourceOf(Sdk)} must be device or editor, not '{s.Shown(Sdk)}'", UserError.Usage);
        if (Encoding.UTF8.GetByteCount(s[ApiIv]) != 8)
            throw new UserError($"setting '{ApiIv}' from {s.SourceOf(ApiIv)} must be a text of 8 bytes");
        if (s[ApiGameKey].Length is > 0 and < 8)
            throw new UserError($"setting '{ApiGameKey}' from {s.SourceOf(ApiGameKey)} must have 8 characters or more, or be empty");
        return new BuildSettings
        {
            ContentServerBase = s[ContentServerBase].Trim(),
            TimeServiceBase = s[TimeServiceBase].Trim(),
            GameServerHost = s[GameServerHost].Trim(),
            ContentPublicKey = publicKey,
            CipherKey = s[CipherKey],
            TestDeviceId = device.ToLowerInvariant(),
            CrashReporterAppId = s[CrashReporterAppId].Trim(),
            StorePage = s[StorePage].Trim(),
            AttributionKey = s[AttributionKey],
            Sdk = sdk,
            DeviceStoreFile = s[DeviceStoreFile].Trim(),
            DeviceAnswers = s[DeviceAnswers].Trim(),
            ApiUrl = s[ApiUrl].Trim(),
            SiteUrl = s[SiteUrl].Trim(),
            ApiIv = s[ApiIv],
            ApiGameId = s[ApiGameId].Trim(),
            ApiGameKey = s[ApiGameKey],
        };
    }
}
