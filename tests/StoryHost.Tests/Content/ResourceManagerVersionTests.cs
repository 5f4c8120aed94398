/*
 * Runs ResourceManager's version check and bundle list download against a real local server,
 * stepping the engine until the callback has come. Check and LoadList put their files in place
 * first, then create the manager, start the request and wait. Tests that need a broken or silent
 * answer start a server of their own and make the same calls by hand. A ResourceHarness holds the
 * data folder, the server, the engine and the log, and xUnit builds a new instance for each case,
 * so files and log lines do not carry over.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class ResourceManagerVersionTests : IDisposable
{
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Null for storedFile leaves version.txt unwritten, and null for served leaves that path
    /// without an answer. Differs is nullable because null stands for "no callback yet", which is
    /// what the wait tests.
    /// </summary>
    private (bool? Differs, string? Version) Check(string? storedFile, string? served, string? versionBefore = "0.0.0.0", bool unreachable = false)
    {
        if (storedFile is not null)
            File.WriteAllText(Path.Combine(_h.Data, "version.txt"), storedFile);
        if (served is not null)
            _h.Serve("version.txt", served);
        var rm = _h.Create();
        // Set after Create and before LoadVersion, so the check starts from a known version when
        // there is no stored file to read.
        rm.versionStr = versionBefore;
        bool? differs = null;
        var uri = unreachable ? "http://127.0.0.1:1/version.txt" : _h.Server.BaseUrl + "/version.txt";
        rm.LoadVersion(uri, d => differs = d);
        _h.StepUntil(() => differs is not null);
        return (differs, rm.VersionStr);
    }

    [Theory]
    [InlineData(null, "1.2.0.0", true, "1.2.0.0")]       // fresh install
    [InlineData("1.2", "1.2.0.0", true, "1.2.0.0")]
    [InlineData("1.2.0.0", "1.2.0.0\n", false, "1.2.0.0")]
    [InlineData("", "0.0", false, "0.0")]                 // empty file is 0.0
    [InlineData("rubbish", "0.0.0.0", false, "0.0.0.0")]  // a file that is not a version counts as 0.0.0.0
    [InlineData("rubbish", "1.0", true, "1.0")]
    [InlineData(" 2.0 \n", "\uFEFF2.0", false, "2.0")]
    public void ComparesTheStoredVersionWithTheServers(string? stored, string served, bool differs, string version)
    {
        var (d, v) = Check(stored, served);
        Assert.Equal(differs, d);
        Assert.Equal(version, v);
        Assert.False(_h.Logged(LogType.Error, "Check Version Failed!!"));
    }

    [Theory]
    [InlineData(null, "", false)]
    [InlineData("1.2", "<html>busy</html>", false)]
    [InlineData(null, null, true)]
    public void NoAnswerIsNoUpdate(string? stored, string? served, bool unreachable)
    {
        var (d, v) = Check(stored, served, unreachable: unreachable || served is null);
        Assert.False(d);
        Assert.Equal(stored ?? "0.0.0.0", v);
        Assert.True(_h.Logged(LogType.Error, "Check Version Failed!!"));
    }

    /// <summary>
    /// Each row holds the raw answer, whether the connection is reset after it, and the cause the
    /// log must give. The HTML body stops one character short to match its announced length of 16,
    /// so it arrives complete and fails only as a version. The 5000000 byte answer sends no body,
    /// so the announced length alone must be enough to refuse it.
    /// </summary>
    public static TheoryData<string, bool, string> FailedChecks => new()
    {
        { "HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\n\r\nnot found", false, "HTTP/1.1 404 Not Found" },
        { "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\n\r\n", false, "HTTP/1.1 500 Internal Server Error" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 16\r\n\r\n<html>busy</html", false, "the answer is not a content version (16 characters)" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n", false, "the answer is empty" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n1.0", true, "Connection closed before the answer ended" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 5000000\r\n\r\n", false, "Answer too large: 5000000 bytes announced" },
        { "", false, "Request stalled: nothing received for 1 seconds" },
    };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void AFailedCheckSaysWhereAndWhy(string answer, bool reset, string cause)
    {
        using var server = new StoryHost.Tests.Platform.Net.RawAnswerServer(answer, reset: reset);
        // The row with an empty answer ends only through this limit, and its expected cause quotes
        // the 1 second.
        _h.DownloadStallSeconds = 1;
        var rm = _h.Create();
        rm.versionStr = "0.0.0.0";
        bool? differs = null;
        var uri = server.Url("/version.txt");
        rm.LoadVersion(uri, d => differs = d);
        _h.StepUntil(() => differs is not null);
        Assert.False(differs);
        Assert.True(_h.Logged(LogType.Error, "Check Version Failed!!"));
        // The second argument prints the whole engine log when the expected line is missing.
        Assert.True(_h.Logged(LogType.Error, $"Version check at {uri}: {cause}"), string.Join("\n", _h.Engine.Log));
    }

    [Fact]
    public void AVersionServerThatNeverAnswersIsGivenUpAfterOneHundredSecondsOfGameTime()
    {
        using var server = new HeldAnswer();
        // With 0 here the silent connection outlives 99 seconds, so it is the 100 second limit
        // that ends the check.
        _h.DownloadStallSeconds = 0;
        var rm = _h.Create();
        bool? differs = null;
        rm.LoadVersion(server.Url("version.txt"), d => differs = d);
        // Connecting takes real time, so the clock is advanced in whole seconds only once the
        // server has the connection. After 99 steps there must be no callback; two more pass the
        // limit.
        _h.StepUntil(() => server.Connected);
        _h.Engine.Steps(99, 1.0);
        Assert.Null(differs);
        _h.Engine.Steps(2, 1.0);
        Assert.False(differs);
        Assert.True(_h.Logged(LogType.Error, "Check Version Failed!!"));
    }

    [Fact]
    public void ListAddressFollowsTheServerVersion()
    {
        // Called for its effect: the check leaves the served version in the manager, and
        // GetBundleListURI builds the address from it.
        Check(null, "1.2.0.0");
        var rm = FindResourceManager();
        Assert.Equal(_h.Server.BaseUrl + "/bundleList/Android/1.2.0.0.txt", rm.GetBundleListURI());
    }

    [Fact]
    public void SingletonUsesTheConfiguredAddressesByDefault()
    {
        var rm = ResourceManager.Instance;
        Assert.Equal("Boot", rm.transform.parent!.gameObject.name);
        rm.versionStr = "3.1";
        Assert.Equal(StoryHost.Settings.Config.BundleListURI + "/3.1.txt", rm.GetBundleListURI());
    }

    /// <summary>
    /// Looks the manager up by object name because Check does not return it, so one must have been
    /// created before this is called.
    /// </summary>
    private static ResourceManager FindResourceManager() => GameObject.Find("ResourceManager")!.GetComponent<ResourceManager>()!;

    /// <summary>
    /// The callback carries no result and comes on failure too, so tests judge the outcome by
    /// bundles, loadList and the log. Null leaves the list address without an answer.
    /// </summary>
    private ResourceManager LoadList(string? body)
    {
        if (body is not null)
            _h.Serve("bundleList/Android/1.0.txt", body);
        var rm = _h.Create();
        var done = false;
        rm.LoadBundleList(_h.Server.BaseUrl + "/bundleList/Android/1.0.txt", () => done = true);
        _h.StepUntil(() => done);
        return rm;
    }

    [Fact]
    public void ServerListEntriesAreAppended()
    {
        var rm = LoadList(Codec.Base64Encode("""{"bundles": [{"name": "a", "uri": "http://127.0.0.1:1/a.bundle"}, {"name": "b"}]}"""));
        Assert.Equal(["a", "b"], rm.bundles.Select(b => b.name));
        // Both lists must hold the same item objects, not equal copies.
        Assert.Same(rm.bundles[0], rm.loadList!.bundles![0]);
    }

    [Fact]
    public void AListThatNamesNoBundlesIsAFailedUpdateAndTheLocalListPlays()
    {
        var rm = LoadList(Codec.Base64Encode("""{"bundles": []}"""));
        Assert.True(Assert.Single(rm.bundles).local);
        Assert.True(_h.Logged(LogType.Warning, "names no bundles"));
    }

    /// <summary>
    /// Only text that cannot be decoded earns the Base64 warning. An empty answer, a missing one
    /// and a decoded object without the array all fall back without it.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("not base64 at all", true)]
    [InlineData("e30=", false)]    // {} has no bundles array
    public void NoListMeansTheLocalList(string? body, bool warned)
    {
        var rm = LoadList(body);
        var local = Assert.Single(rm.bundles);
        Assert.Equal(("default", Path.Combine(_h.Data, "default.bundle"), 0u, true), (local.name, local.uri, local.version, local.local));
        Assert.Same(local, Assert.Single(rm.loadList!.bundles!));
        Assert.Equal(warned, _h.Logged(LogType.Warning, "not Base64"));
    }
}
