using System.Net;
using System.Net.Sockets;
using System.Text;
using StoryHost.DevServer;
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class DevelopmentServerTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<string> _log = [];
    private readonly DevelopmentServer _server;
    private readonly HttpClient _http = new();

    public DevelopmentServerTests()
    {
        var content = ContentFixture.Create(_dir);
        new BundlePacker().PackServer(content, _dir["server"], "1.2.0.0", "http://127.0.0.1:1");
        _server = new DevelopmentServer(_dir["server"], 0, line => { lock (_log) _log.Add(line); }, new TestWallClock { Now = () => DateTimeOffset.FromUnixTimeMilliseconds(1_709_280_005_250) });
        _server.Start();
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        _dir.Dispose();
    }

    private string Url(string path) => _server.BaseUrl + path;

    [Fact]
    public async Task ServesVersionListAndBundleBytes()
    {
        Assert.Equal("1.2.0.0", await _http.GetStringAsync(Url("/version.txt")));
        var list = BundleList.FromServedText(await _http.GetStringAsync(Url("/bundleList/Android/1.2.0.0.txt")), out var error);
        Assert.Null(error);
        Assert.Single(list!.bundles!);
        var bundle = await _http.GetByteArrayAsync(Url("/bundles/1.2.0.0/default.bundle"));
        Assert.Equal(File.ReadAllBytes(_dir["server/bundles/1.2.0.0/default.bundle"]), bundle);
        lock (_log)
            Assert.Contains("GET /version.txt 200 7 bytes", _log);
    }

    [Theory]
    [InlineData("/missing.txt")]
    [InlineData("/")]
    [InlineData("/bundles")]
    [InlineData("/.saves/alice.save")]
    public async Task MissingFoldersAndHiddenFilesAreNotFound(string path)
    {
        using var response = await _http.GetAsync(Url(path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("GET /../content/Lua/main.lua.txt HTTP/1.1")]
    [InlineData("GET /%2e%2e/content/Lua/main.lua.txt HTTP/1.1")]
    [InlineData("GET /bundles/..%2f..%2fcontent/Lua/main.lua.txt HTTP/1.1")]
    public void PathsLeavingTheFolderAreNotServed(string requestLine)
    {
        Assert.StartsWith("HTTP/1.1 404", Raw(requestLine + "\r\nHost: x\r\n\r\n"));
    }

    [Theory]
    [InlineData("GET /x%0aserve:%20GET%20/FORGED%20200 HTTP/1.1", "GET /x\\x0aserve: GET /FORGED 200 404")]
    [InlineData("GET /a%0d%1b[2Jb HTTP/1.1", "GET /a\\x0d\\x1b[2Jb 404")]
    [InlineData("GET /back%5c%5cslash HTTP/1.1", "GET /back\\x5c\\x5cslash 404")]
    public void ControlCharactersInALoggedPathAreEscaped(string requestLine, string logged)
    {
        Assert.StartsWith("HTTP/1.1 404", Raw(requestLine + "\r\nHost: x\r\n\r\n"));
        lock (_log)
        {
            Assert.Contains(_log, l => l.StartsWith(logged, StringComparison.Ordinal));
            Assert.DoesNotContain(_log, l => l.Any(char.IsControl));
        }
    }

    [Fact]
    public async Task ALinkInTheServedFolderToAFileOutsideIsNotServed()
    {
        File.WriteAllText(_dir["outside.txt"], "secret");
        File.CreateSymbolicLink(_dir["server/leak.txt"], _dir["outside.txt"]);
        Directory.CreateSymbolicLink(_dir["server/up"], _dir.Path);
        File.CreateSymbolicLink(_dir["server/inside.txt"], _dir["server/version.txt"]);
        foreach (var path in new[] { "/leak.txt", "/up/outside.txt" })
        {
            using var response = await _http.GetAsync(Url(path));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        Assert.Equal("1.2.0.0", await _http.GetStringAsync(Url("/inside.txt")));
    }

    [Fact]
    public async Task IdleConnectionsDoNotHoldUpOthersAndEveryRequestIsAnsweredAndLogged()
    {
        var idle = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 200; i++)
                idle.Add(new TcpClient("127.0.0.1", _server.Port));
            using var quick = new HttpClient { Timeout = TimeSpan.FromSeconds(5) }; // a blocked thread per idle socket took minutes
            for (var i = 0; i < 20; i++)
                Assert.Equal("1.2.0.0", await quick.GetStringAsync(Url("/version.txt")));
            var twice = "{\"sign\":\"a\",\"sign\":\"b\"}";
            using var api = await quick.PostAsync(Url("/api/Redeem/Consume"), new StringContent(twice));
            Assert.Equal("{\"code\":4007}", await api.Content.ReadAsStringAsync());
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
        lock (_log)
        {
            Assert.Equal(20, _log.Count(l => l == "GET /version.txt 200 7 bytes"));
            Assert.Contains("POST /api/Redeem/Consume 200 13 bytes", _log);
        }
    }

    [Theory]
    [InlineData("garbage\r\n\r\n", "HTTP/1.1 400")]
    [InlineData("DELETE /version.txt HTTP/1.1\r\n\r\n", "HTTP/1.1 405")]
    [InlineData("POST /save HTTP/1.1\r\nContent-Length: 99999999\r\n\r\n", "HTTP/1.1 400")]
    public void MalformedRequestsGetAnError(string request, string status) => Assert.StartsWith(status, Raw(request));

    private string Raw(string request)
    {
        using var client = new TcpClient("127.0.0.1", _server.Port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return reader.ReadToEnd();
    }

    [Fact]
    public async Task AnswersTheTimeServiceAndTheVersionEndpoint()
    {
        Assert.Equal("0=1709280005250", await _http.GetStringAsync(Url(DevelopmentServer.TimePath)));
        using var version = await _http.PostAsync(Url("/version"), new FormUrlEncodedContent([]));
        Assert.Equal("{\"version\":\"1.2.0.0\"}", await version.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task KeepsFormPostedSavesPerUser()
    {
        async Task<string> Post(string schema, params (string, string)[] fields)
        {
            using var response = await _http.PostAsync(Url("/" + schema), new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return await response.Content.ReadAsStringAsync();
        }

        Assert.Equal("", await Post("load", ("user", "alice")));
        Assert.Contains("200", await Post("save", ("user", "alice"), ("data", "{\"进度\": 3} + & =")));
        Assert.Contains("200", await Post("save", ("user", "../bob"), ("data", "bob's")));
        Assert.Equal("{\"进度\": 3} + & =", await Post("load", ("user", "alice")));
        Assert.Equal("bob's", await Post("load", ("user", "../bob")));
        Assert.Equal("", await Post("load", ("user", "bob")));
        Assert.Equal("no user\n", await Post("load"));
        Assert.All(Directory.GetFiles(_dir["server/.saves"]), f => Assert.StartsWith(_dir["server/.saves"], f));
    }
}
