using StoryHost.Settings;

namespace StoryHost.Tests.Cli;

public class SettingsTests : IDisposable
{
    private static readonly SettingInfo[] _catalog =
    {
        new("server.host", "127.0.0.1", "a host"),
        new("cipher_key", "built-in-key", "a key", Secret: true),
        new("retries", "3", "a count"),
    };

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own path and parallel
    /// runs cannot collide.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "storyhost-settings-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does not throw when the file is absent, which covers the cases that never wrote
    /// one.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    private HostSettings Load(string? json, Dictionary<string, string>? env = null, params (string, string)[] cli)
    {
        if (json != null) File.WriteAllText(_file, json);
        return HostSettings.Load(_file, env ?? new(), cli.Select(c => new KeyValuePair<string, string>(c.Item1, c.Item2)), _catalog);
    }

    /// <summary>
    /// Each source beats the ones before it: default, file, environment, command line. The last row
    /// shows that the command line needs no lower source to be set. A file value reports the fixed
    /// label storyhost.json, although the file here has a random name.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "127.0.0.1", "default")]
    [InlineData("file.host", null, null, "file.host", "storyhost.json")]
    [InlineData("file.host", "env.host", null, "env.host", "STORYHOST_SERVER_HOST")]
    [InlineData("file.host", "env.host", "cli.host", "cli.host", "command line")]
    [InlineData(null, null, "cli.host", "cli.host", "command line")]
    public void LaterSourcesOverrideEarlierOnes(string? file, string? env, string? cli, string expected, string source)
    {
        var s = Load(
            file == null ? null : $$"""{ "server.host": "{{file}}" }""",
            env == null ? null : new() { ["STORYHOST_SERVER_HOST"] = env },
            cli == null ? Array.Empty<(string, string)>() : new[] { ("server.host", cli) });
        Assert.Equal(expected, s["server.host"]);
        Assert.Equal(source, s.SourceOf("server.host"));
    }

    [Theory]
    [InlineData("{ \"retries\": ", "not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{ \"retries\": { \"n\": 1 } }", "setting 'retries' must be a text, a number or true/false")]
    [InlineData("{ \"retries\": \"a\\ud800\" }", "not valid JSON")]     // half a surrogate pair: parses, but is no text
    [InlineData("{ \"\\udc00\": 1 }", "not valid JSON")]
    public void BrokenFileIsAUserError(string json, string message)
    {
        var e = Assert.Throws<UserError>(() => Load(json));
        Assert.Contains(message, e.Message);
        Assert.Contains(_file, e.Message);
    }

    [Fact]
    public void NumbersAndCommentsInTheFileAreRead()
    {
        // The file may hold a comment, a bare number and a key the catalog lacks; none of them
        // makes Load fail.
        var s = Load("""
            // local overrides
            { "retries": 5, "unknown": true }
            """);
        Assert.Equal(5, s.GetInt("retries"));
    }

    [Fact]
    public void BadValueNamesTheSettingAndWhereItCameFrom()
    {
        // Load accepts "many" because values are kept as text; the number check runs in GetInt,
        // which still knows the source to name.
        var s = Load(null, new() { ["STORYHOST_RETRIES"] = "many" });
        var e = Assert.Throws<UserError>(() => s.GetInt("retries"));
        Assert.Equal("setting 'retries' from STORYHOST_RETRIES must be a whole number, not 'many'", e.Message);
    }

    [Fact]
    public void SecretsAreNeverShown()
    {
        // Both values contain the word "secret" and the key does not, so one search below catches
        // a leak from either source. The indexer still returns the real value.
        var s = Load("""{ "cipher_key": "file-secret" }""", new() { ["STORYHOST_CIPHER_KEY"] = "env-secret" });
        Assert.Equal("env-secret", s["cipher_key"]);
        var shown = string.Join("\n", s.Describe());
        Assert.DoesNotContain("secret", shown);
        Assert.Contains("cipher_key = (hidden) (STORYHOST_CIPHER_KEY)", shown);

        // The number error quotes the value of an ordinary setting, as in the test above, but must
        // leave it out for one marked Secret.
        var bad = Load(null, new() { ["STORYHOST_CIPHER_KEY"] = "secret-not-a-number" });
        var e = Assert.Throws<UserError>(() => bad.GetInt("cipher_key"));
        Assert.DoesNotContain("secret", e.Message);
    }
}

public class ServerAddressSettingsTests
{
    private static BuildSettings Bind(params (string Key, string Value)[] set) =>
        BuildSettingsBinding.From(HostSettings.Load(null, new Dictionary<string, string>(), set.Select(c => new KeyValuePair<string, string>(c.Key, c.Value))));

    /// <summary>
    /// With neither setting the local default applies. A base address loses its trailing slash, a
    /// lone host name becomes HTTPS on port 11001, and the base address wins when both are given.
    /// </summary>
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:8081")]
    [InlineData("https://game.example.com:9443/", null, "https://game.example.com:9443")]
    [InlineData(null, "game.example.com", "https://game.example.com:11001")]      // the old setting keeps its meaning
    [InlineData("http://localhost:8081", "game.example.com", "http://localhost:8081")]
    public void TheGameServerBaseOrTheOldHostName(string? baseAddress, string? host, string expected)
    {
        // A null argument adds no pair, so it means "not set" rather than "set to nothing".
        var set = new List<(string, string)>();
        if (baseAddress != null) set.Add((BuildSettingsBinding.GameServerBase, baseAddress));
        if (host != null) set.Add((BuildSettingsBinding.GameServerHost, host));
        Assert.Equal(expected, Bind([.. set]).GameServerBase);
    }

    [Theory]
    [InlineData(BuildSettingsBinding.GameServerBase)]
    [InlineData(BuildSettingsBinding.TimeServiceBase)]
    [InlineData(BuildSettingsBinding.ApiUrl)]
    [InlineData(BuildSettingsBinding.ContentServerBase)]
    [InlineData(BuildSettingsBinding.SiteUrl)]
    public void PlainHttpToAnotherMachineIsRefused(string key)
    {
        var e = Assert.Throws<UserError>(() => Bind((key, "http://203.0.113.5:8081")));
        Assert.StartsWith($"setting '{key}' from command line: ", e.Message);
        Assert.Contains("must use HTTPS", e.Message);
        Assert.Equal("https://203.0.113.5:8081", Bind((key, "https://203.0.113.5:8081")) switch
        {
            var b when key == BuildSettingsBinding.GameServerBase => b.GameServerBase,
            var b when key == BuildSettingsBinding.TimeServiceBase => b.TimeServiceBase,
            var b when key == BuildSettingsBinding.ApiUrl => b.ApiUrl,
            var b when key == BuildSettingsBinding.SiteUrl => b.SiteUrl,
            var b => b.ContentServerBase,
        });
    }

    [Theory]
    [InlineData("ftp://203.0.113.5/site")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void AnAddressThatIsNotHttpIsRefused(string value)
    {
        var e = Assert.Throws<UserError>(() => Bind((BuildSettingsBinding.SiteUrl, value)));
        Assert.StartsWith($"setting '{BuildSettingsBinding.SiteUrl}' from command line: ", e.Message);
        Assert.Contains("is not an http or https address", e.Message);
    }

    [Fact]
    public void TheBundleSizeLimitIsMegabytesUpToTwoGigabytes()
    {
        Assert.Equal(1024, Bind().DownloadMaxMegabytes);
        Assert.Equal(5, Bind((BuildSettingsBinding.DownloadMaxMegabytes, "5")).DownloadMaxMegabytes);
        foreach (var bad in new[] { "0", "-1", "4096", "lots" })
            Assert.Throws<UserError>(() => Bind((BuildSettingsBinding.DownloadMaxMegabytes, bad)));
    }

    [Fact]
    public void DownloadLimitsAreWholeSecondsOrZeroForNone()
    {
        var b = Bind((BuildSettingsBinding.DownloadStallSeconds, "0"), (BuildSettingsBinding.DownloadLimitSeconds, "45"));
        // Zero is kept as a value of its own and does not fall back to the default of 30.
        Assert.Equal((0, 45), (b.DownloadStallSeconds, b.DownloadLimitSeconds));
        Assert.Equal((30, 600), (Bind().DownloadStallSeconds, Bind().DownloadLimitSeconds));
        // Unlike the GetInt test above, the number is checked while binding, so Bind itself
        // throws.
        Assert.Throws<UserError>(() => Bind((BuildSettingsBinding.DownloadStallSeconds, "-1")));
        Assert.Throws<UserError>(() => Bind((BuildSettingsBinding.DownloadLimitSeconds, "soon")));
    }
}
