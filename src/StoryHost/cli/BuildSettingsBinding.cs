using System.Text;
using StoryHost.Boot;

namespace StoryHost.Cli;

/// <summary>Fills the host's build settings from the program's settings, checking the ones with a fixed shape.</summary>
public static class BuildSettingsBinding
{
    public const string ContentServerBase = "content_server_base";
    public const string TimeServiceBase = "time_service_base";
    public const string GameServerHost = "game_server_host";
    public const string CipherKey = "cipher_key";
    public const string TestDeviceId = "test_device_id";
    public const string CrashReporterAppId = "crash_reporter_app_id";
    public const string StorePage = "store_page";
    public const string AttributionKey = "attribution_key";

    public static BuildSettings From(Settings s)
    {
        // The values are secrets: say what is wrong and where it came from, never what it is.
        if (Encoding.UTF8.GetByteCount(s[CipherKey]) != 32)
            throw new CliError($"setting '{CipherKey}' from {s.SourceOf(CipherKey)} must be a text of 32 bytes (an AES-256 key)");
        var device = s[TestDeviceId].Trim();
        if (device.Length > 0 && (device.Length != 32 || !device.All(Uri.IsHexDigit)))
            throw new CliError($"setting '{TestDeviceId}' from {s.SourceOf(TestDeviceId)} must be 32 hexadecimal digits, or empty");
        return new BuildSettings
        {
            ContentServerBase = s[ContentServerBase].Trim(),
            TimeServiceBase = s[TimeServiceBase].Trim(),
            GameServerHost = s[GameServerHost].Trim(),
            CipherKey = s[CipherKey],
            TestDeviceId = device.ToLowerInvariant(),
            CrashReporterAppId = s[CrashReporterAppId].Trim(),
            StorePage = s[StorePage].Trim(),
            AttributionKey = s[AttributionKey],
        };
    }
}
