/*
 * Checks the shipped nginx configuration against real HTTP traffic. Pack publishes a version into
 * the harness's served folder, which nginx reads from the same disk, so a later Pack shows up
 * without a restart. One test boots the resource manager through nginx and then reads the access
 * log; the other sends raw requests through Get and inspects the headers. xUnit builds a new
 * instance per test, so each has its own folders and its own nginx.
 */
using System.Net;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

/// <summary>A packed content-server folder behind Debian's nginx with the shipped configuration.</summary>
public class NginxContentTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly NginxServer _nginx;
    private readonly HttpClient _http = new();

    /// <summary>
    /// The harness comes first because nginx needs its served folder. Setting ContentBase then
    /// turns Boot away from the harness's development server, which is still running, and towards
    /// nginx.
    /// </summary>
    public NginxContentTests()
    {
        _nginx = new NginxServer(_h.Served);
        _h.ContentBase = _nginx.BaseUrl;
    }

    public void Dispose()
    {
        _http.Dispose();
        _nginx.Dispose();
        _h.Dispose();
    }

    private void Pack(string version, string main)
    {
        var content = _h.Dir["content"];
        ContentFixture.Write(content, "Lua/main.lua.txt", main);
        ContentFixture.Write(content, "Lua/Game/Lang.lua.txt", new string('x', 4000));
        new BundlePacker().PackServer(content, _h.Served, version, _nginx.BaseUrl);
    }

    private async Task<HttpResponseMessage> Get(string path, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _nginx.BaseUrl + path);
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return await _http.SendAsync(request);
    }

    [NginxFact]
    public void TheGameInstallsAnUpdateThroughNginxAndAsksForVersionTxtWithItsValidator()
    {
        Pack("1.0", "v1");
        Assert.Equal("update v1", _h.Boot());
        Assert.Equal("local v1", _h.Boot());
        Pack("1.1", "v2");
        Assert.Equal("update v2", _h.Boot());

        var log = _nginx.AccessLog;
        Assert.Contains(log, l => l.Contains("\"GET /bundles/1.1/default.bundle HTTP/1.1\" 200"));
        // Three boots ask for version.txt: the first has no saved version, the second finds 1.0
        // unchanged and gets the 304, and the third gets the new 1.1. That leaves exactly one 304
        // line.
        var revalidated = Assert.Single(log, l => l.Contains("\"GET /version.txt HTTP/1.1\" 304"));
        Assert.Matches(@"if_none_match=(\\x22|"")[0-9a-f]+-[0-9a-f]+(\\x22|"")$", revalidated); // nginx writes a quote as \x22
    }

    [NginxFact]
    public async Task VersionAndListsAreRevalidatedBundlesCachedForGoodAndRangesAnswered()
    {
        Pack("1.0", "v1");
        using var version = await Get("/version.txt");
        Assert.Equal("1.0", await version.Content.ReadAsStringAsync());
        Assert.Equal("text/plain; charset=utf-8", version.Content.Headers.ContentType!.ToString());
        Assert.Equal("no-cache", version.Headers.CacheControl!.ToString());
        using (var again = await Get("/version.txt", ("If-None-Match", version.Headers.ETag!.ToString())))
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);

        using (var list = await Get("/bundleList/Android/1.0.txt", ("Accept-Encoding", "gzip")))
        {
            Assert.Equal("no-cache", list.Headers.CacheControl!.ToString());
            Assert.Equal(["gzip"], list.Content.Headers.ContentEncoding);
        }

        var bundle = File.ReadAllBytes(_h.Dir["served/bundles/1.0/default.bundle"]);
        using (var whole = await Get("/bundles/1.0/default.bundle"))
        {
            Assert.Equal("public, max-age=31536000, immutable", whole.Headers.CacheControl!.ToString());
            Assert.Equal("application/octet-stream", whole.Content.Headers.ContentType!.ToString());
            Assert.Equal(bundle, await whole.Content.ReadAsByteArrayAsync());
        }
        // The range is open-ended, so the answer must equal the file from byte 100 to its end;
        // this needs a packed bundle longer than 100 bytes.
        using (var rest = await Get("/bundles/1.0/default.bundle", ("Range", "bytes=100-")))
        {
            Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
            Assert.Equal(bundle[100..], await rest.Content.ReadAsByteArrayAsync());
        }

        // The file exists on disk, so its 404 comes from the configuration and not from a missing
        // file.
        File.WriteAllText(_h.Dir["served/.api.json"], "{}");
        foreach (var hidden in new[] { "/.api.json", "/" })
        {
            using var response = await Get(hidden);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }
}
