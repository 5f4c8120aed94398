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
        // The address packed here is not followed by these tests, which build their requests with
        // Url, so it need not be the server's.
        new BundlePacker().PackServer(content, _dir["server"], "1.2.0.0", "http://127.0.0.1:1");
        // Port 0 lets the system pick a free port, so the address has to be read from the server.
        // The clock stands still so that the time endpoint's answer can be compared exactly.
        _server = new DevelopmentServer(_dir["server"], 0, line => { lock (_log) _log.Add(line); }, new TestWallClock { Now = () => DateTimeOffset.FromUnixTimeMilliseconds(1_709_280_005_250) });
        _server.Start();
    }

    /// <summary>
    /// The client and the server go before the folder that the server reads from.
    /// </summary>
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

    /// <summary>
    /// Sent through Raw because HttpClient's Uri would fold the dot segments away before the
    /// request left, and the server would never see them.
    /// </summary>
    [Theory]
    [InlineData("GET /../content/Lua/main.lua.txt HTTP/1.1")]
    [InlineData("GET /%2e%2e/content/Lua/main.lua.txt HTTP/1.1")]
    [InlineData("GET /bundles/..%2f..%2fcontent/Lua/main.lua.txt HTTP/1.1")]
    public void PathsLeavingTheFolderAreNotServed(string requestLine)
    {
        Assert.StartsWith("HTTP/1.1 404", Raw(requestLine + "\r\nHost: x\r\n\r\n"));
    }

    /// <summary>
    /// The percent escapes are decoded before logging, so %0a would start a new log line and %1b a
    /// terminal sequence. The backslash is escaped too; otherwise a path holding the literal text
    /// \x0a would look the same in the log as a real line feed.
    /// </summary>
    [Theory]
    [InlineData("GET /x%0aserve:%20GET%20/FORGED%20200 HTTP/1.1", "GET /x\\x0aserve: GET /FORGED 200 404")]
    [InlineData("GET /a%0d%1b[2Jb HTTP/1.1", "GET /a\\x0d\\x1b[2Jb 404")]
    [InlineData("GET /back%5c%5cslash HTTP/1.1", "GET /back\\x5c\\x5cslash 404")]
    public void ControlCharactersInALoggedPathAreEscaped(string requestLine, string logged)
    {
        Assert.StartsWith("HTTP/1.1 404", Raw(requestLine + "\r\nHost: x\r\n\r\n"));
        lock (_log)
        {
            // Only the start is compared: the expected text ends with the status, and the rest of
            // the line follows it.
            Assert.Contains(_log, l => l.StartsWith(logged, StringComparison.Ordinal));
            Assert.DoesNotContain(_log, l => l.Any(char.IsControl));
        }
    }

    [Fact]
    public async Task ALinkInTheServedFolderToAFileOutsideIsNotServed()
    {
        File.WriteAllText(_dir["outside.txt"], "secret");
        File.CreateSymbolicLink(_dir["server/leak.txt"], _dir["outside.txt"]);
        // The link is to a folder, so /up/outside.txt has no dots and ends in an ordinary file;
        // the link in the middle of the path must be noticed.
        Directory.CreateSymbolicLink(_dir["server/up"], _dir.Path);
        File.CreateSymbolicLink(_dir["server/inside.txt"], _dir["server/version.txt"]);
        foreach (var path in new[] { "/leak.txt", "/up/outside.txt" })
        {
            using var response = await _http.GetAsync(Url(path));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        // Links as such are not refused: this one ends inside the served folder.
        Assert.Equal("1.2.0.0", await _http.GetStringAsync(Url("/inside.txt")));
    }

    [Fact]
    public async Task IdleConnectionsDoNotHoldUpOthersAndEveryRequestIsAnsweredAndLogged()
    {
        var idle = new List<TcpClient>();
        try
        {
            // These connections send nothing and stay open during all the requests below.
            for (var i = 0; i < 200; i++)
                idle.Add(new TcpClient("127.0.0.1", _server.Port));
            using var quick = new HttpClient { Timeout = TimeSpan.FromSeconds(5) }; // a blocked thread per idle socket took minutes
            for (var i = 0; i < 20; i++)
                Assert.Equal("1.2.0.0", await quick.GetStringAsync(Url("/version.txt")));
            // A JSON body that names the same field twice still gets a normal 200 answer, whose
            // code tells of the error. That body is the 13 bytes expected in the log.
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

    /// <summary>
    /// The last case declares a huge body but sends none, so the server must refuse on the header
    /// alone; if it waited for the body, Raw would wait with it.
    /// </summary>
    [Theory]
    [InlineData("garbage\r\n\r\n", "HTTP/1.1 400")]
    [InlineData("DELETE /version.txt HTTP/1.1\r\n\r\n", "HTTP/1.1 405")]
    [InlineData("POST /save HTTP/1.1\r\nContent-Length: 99999999\r\n\r\n", "HTTP/1.1 400")]
    public void MalformedRequestsGetAnError(string request, string status) => Assert.StartsWith(status, Raw(request));

    /// <summary>
    /// Sends the text unchanged and reads until the server closes the connection. A server that
    /// kept the connection open would leave ReadToEnd blocked.
    /// </summary>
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

        // A user with no save gets an empty body, whereas a request without a user, at the end of
        // the test, gets an error text.
        Assert.Equal("", await Post("load", ("user", "alice")));
        // The data holds a space, +, &, = and non-ASCII letters, each of which is changed or
        // splits the form if the encoding is not undone exactly.
        Assert.Contains("200", await Post("save", ("user", "alice"), ("data", "{\"进度\": 3} + & =")));
        // The user name looks like a path. It must work as a name, and stay distinct from plain
        // "bob", who has no save below.
        Assert.Contains("200", await Post("save", ("user", "../bob"), ("data", "bob's")));
        Assert.Equal("{\"进度\": 3} + & =", await Post("load", ("user", "alice")));
        Assert.Equal("bob's", await Post("load", ("user", "../bob")));
        Assert.Equal("", await Post("load", ("user", "bob")));
        Assert.Equal("no user\n", await Post("load"));
        Assert.All(Directory.GetFiles(_dir["server/.saves"]), f => Assert.StartsWith(_dir["server/.saves"], f));
    }
    private const string BundlePath = "/bundles/1.2.0.0/default.bundle";

    /// <summary>
    /// Headers are added without validation so that a malformed value such as "bytes=x-" reaches
    /// the server instead of being rejected by HttpClient.
    /// </summary>
    private async Task<HttpResponseMessage> Get(string path, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(path));
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return await _http.SendAsync(request);
    }

    [Theory]
    [InlineData("bytes=100-", 206, 100, -1)]
    [InlineData("bytes=10-19", 206, 10, 19)]
    [InlineData("bytes=-16", 206, -16, -1)]
    [InlineData("bytes=0-999999999", 206, 0, -1)]
    [InlineData("bytes=999999999-", 416, 0, 0)]
    [InlineData("bytes=0-1,5-9", 200, 0, -1)] // several ranges: the whole file
    [InlineData("bytes=x-", 200, 0, -1)]
    public async Task RangeRequestsGetTheBytesAsked(string range, int status, long first, long last)
    {
        var whole = File.ReadAllBytes(_dir["server" + BundlePath]);
        // A negative first counts back from the end, and a negative last means the file's last
        // byte. For a file of 500 bytes, -16 and -1 give bytes 484 to 499.
        var from = first < 0 ? whole.Length + first : first;
        var to = last < 0 ? whole.Length - 1 : last;
        using var response = await Get(BundlePath, ("Range", range));
        Assert.Equal(status, (int)response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        switch (status)
        {
            case 206:
                // Content-Range names its last byte inclusively while a C# range excludes its end,
                // hence the + 1: 10-19 is ten bytes.
                Assert.Equal(whole[(int)from..(int)(to + 1)], body);
                Assert.Equal($"bytes {from}-{to}/{whole.Length}", response.Content.Headers.GetValues("Content-Range").Single());
                break;
            case 416:
                // With no byte to send, the header gives only the file's length, from which a
                // client can correct its request.
                Assert.Equal($"bytes */{whole.Length}", response.Content.Headers.GetValues("Content-Range").Single());
                break;
            default:
                // A Range that the server does not take up is ignored, not an error: the answer is
                // a plain 200 with the whole file.
                Assert.Equal(whole, body);
                break;
        }
        lock (_log)
            Assert.Contains($"GET {BundlePath} {status} {(status == 206 ? to - from + 1 : status == 416 ? 0 : whole.Length)} bytes range {range}", _log);
    }

    [Fact]
    public async Task AFileAskedAgainWithItsValidatorIsNotModifiedUntilItChanges()
    {
        using var first = await Get("/version.txt");
        var etag = first.Headers.ETag!.ToString();
        var lastModified = first.Content.Headers.GetValues("Last-Modified").Single();
        // A 304 has no body; the client is to go on using the copy it has.
        using (var again = await Get("/version.txt", ("If-None-Match", etag)))
        {
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
            Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        }
        using (var since = await Get("/version.txt", ("If-Modified-Since", lastModified)))
            Assert.Equal(HttpStatusCode.NotModified, since.StatusCode);
        // The same length written again within the same second is still a change.
        File.WriteAllText(_dir["server/version.txt"], "1.2.0.1");
        // Both texts are seven characters long and Last-Modified counts whole seconds, so an ETag
        // built from only those two could miss this change.
        using (var changed = await Get("/version.txt", ("If-None-Match", etag)))
        {
            Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
            Assert.Equal("1.2.0.1", await changed.Content.ReadAsStringAsync());
        }
        // A range for the file as it was is answered with the whole file as it is.
        using var stale = await Get("/version.txt", ("Range", "bytes=2-"), ("If-Range", etag));
        // If-Range carries the old ETag, so a 206 here would let the client join the tail of the
        // new file to the head of the old one.
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal("1.2.0.1", await stale.Content.ReadAsStringAsync());
        lock (_log)
            Assert.Contains("GET /version.txt 304 0 bytes", _log);
    }
}
