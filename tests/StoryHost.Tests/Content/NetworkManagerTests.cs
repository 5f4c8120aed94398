/*
 * Tests NetworkManager and NetworkUtil, with an HttpListener on a free loopback port as the
 * server. Serve runs in the background, records each request, waits for _release and then echoes
 * the body or sends _answer. Callbacks arrive as the engine is stepped, so a test must keep
 * stepping until its answer comes. SDKToolsGather holds static state, which is reset before and
 * after each test.
 */
using System.Net;
using System.Text;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Tests.Boot;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Content;

public class NetworkManagerTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly HttpListener _server = new();
    private readonly int _port = NetworkClockTests.FreePort();
    private readonly List<(string Path, string Body)> _requests = new();
    /// <summary>
    /// Set at the start, so answers go out at once; resetting it makes the server take requests
    /// without answering.
    /// </summary>
    private readonly ManualResetEventSlim _release = new(true);
    private string? _answer;

    public NetworkManagerTests()
    {
        SDKToolsGather.ResetState();
        _server.Prefixes.Add($"http://127.0.0.1:{_port}/");
        _server.Start();
        Task.Run(Serve);
    }

    public void Dispose()
    {
        // Lets a Serve that is still waiting move on before the listener closes.
        _release.Set();
        _server.Close();
        _t.Dispose();
        SDKToolsGather.ResetState();
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes this call throw, which ends the loop.
            try { ctx = await _server.GetContextAsync(); } catch { return; }
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = reader.ReadToEnd();
            lock (_requests) _requests.Add((ctx.Request.Url!.AbsolutePath, body));
            _release.Wait();
            ctx.Response.StatusCode = ctx.Request.Url.AbsolutePath == "/missing" ? 404 : 200;
            var answer = Encoding.UTF8.GetBytes(_answer ?? "answer:" + body);
            // A client that has timed out may be gone by now, and that must not end the loop.
            try { ctx.Response.OutputStream.Write(answer); ctx.Response.Close(); } catch { }
        }
    }

    /// <summary>
    /// Engine time moves by stepSeconds a frame, while the short sleep gives the server real time
    /// to answer. Returns null if no callback came within maxFrames, which differs from the empty
    /// text of a failed request.
    /// </summary>
    private string? Request(string schema, Dictionary<string, object?>? data, double stepSeconds = 0.02, int maxFrames = 1000)
    {
        var nm = NetworkManager.Instance;
        nm.Init($"http://127.0.0.1:{_port}");
        string? got = null;
        nm.RequestAsync(schema, data, t => got = t, true);
        for (var i = 0; i < maxFrames && got == null; i++)
        {
            _t.Step(stepSeconds);
            Thread.Sleep(2);
        }
        return got;
    }

    [Fact]
    public void PostsTheFormToTheLowerCasedEndpoint()
    {
        var got = Request("Load", new Dictionary<string, object?> { ["user"] = "p 1", ["flag"] = true, ["n"] = 7 });
        Assert.Equal("answer:user=p+1&flag=True&n=7", got);
        Assert.Equal("/load", _requests.Single().Path);
    }

    [Fact]
    public void ErrorStatusBodiesArriveAsAnswersAndASlowServerIsCutAtFiveSeconds()
    {
        Assert.Equal("answer:", Request("missing", null));
        _release.Reset();                                    // the server now never answers
        // Sixty frames of 0.1 seconds are 6 seconds of engine time, enough to pass the five-second
        // limit without really waiting that long.
        var got = Request("slow", null, stepSeconds: 0.1, maxFrames: 60);
        Assert.Equal("", got);
    }

    [Fact]
    public void TestAccountSaveNeverReachesTheNetwork()
    {
        SDKToolsGather.isTestGoolgeId = true;
        string? got = null;
        NetworkManager.Instance.RequestAsync("save", new Dictionary<string, object?> { ["data"] = "x" }, t => got = t, true);
        // The callback has already run although no frame was stepped.
        Assert.Equal("", got);
        Assert.True(_t.Logged(StoryHost.Platform.Core.Log.LogType.Log, "is Test  Goolge  Id"));
        Assert.Equal("answer:user=u", Request("load", new Dictionary<string, object?> { ["user"] = "u" }));
        // Only the load is recorded, so the save was answered without a request.
        Assert.Single(_requests);
    }

    [Fact]
    public void Base64DecodeUndoesAFormDecoderTurningPlusIntoSpaces()
    {
        // The first three bytes encode as "++++", giving the decoder plus signs to lose.
        var bytes = new byte[] { 0xfb, 0xef, 0xbe, 0x00, 0x3e };
        var text = NetworkUtil.Base64Encode(bytes);
        Assert.Contains('+', text);
        Assert.Equal(bytes, NetworkUtil.Base64Decode(text.Replace('+', ' ')));
        Assert.Throws<FormatException>(() => NetworkUtil.Base64Decode("not base64!"));
    }

    [Theory]
    [InlineData("{\"version\":\"1.2\"}", "1.2", true)]
    [InlineData("{\"version\":\"1.2\"}", "1.2.0", false)]
    [InlineData("not json", "1.2", false)]
    public void VersionCheckComparesTheServersVersionExactly(string answer, string local, bool expected)
    {
        _answer = answer;
        var nm = NetworkManager.Instance;
        nm.Init($"http://127.0.0.1:{_port}");
        // Null means no answer yet, so a reported mismatch is not confused with a callback that
        // never came.
        bool? got = null;
        nm.VersionCheck(local, same => got = same);
        for (var i = 0; i < 1000 && got == null; i++) { _t.Step(0.02); Thread.Sleep(2); }
        Assert.Equal(expected, got);
        Assert.Equal("/version", _requests.Single().Path);
    }
}
