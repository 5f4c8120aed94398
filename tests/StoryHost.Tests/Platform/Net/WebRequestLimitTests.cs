using StoryHost.Platform.Core;
using StoryHost.Platform.Net;

namespace StoryHost.Tests.Platform.Net;

/// <summary>What a hostile or dead server can do to one request: answer without end, or not at all.</summary>
public class WebRequestLimitTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static bool Ends(Task work) => work.Wait(TimeSpan.FromSeconds(20));

    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 3000000000\r\n\r\n", false, "Answer too large: 3000000000 bytes announced")]
    [InlineData("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", true, "Answer too large: more than 100000 bytes")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n100000\r\n", true, "Answer too large: more than 100000 bytes")]
    public void AnAnswerPastTheSizeLimitEndsTheRequestWithoutItsBody(string head, bool endless, string error)
    {
        using var server = new RawAnswerServer(head, endless);
        using var request = WebRequest.Get(server.Url("/version.txt"));
        request.maxBytes = 100_000;
        var op = request.SendWebRequest();
        Assert.True(Ends(request.Work!), "the transfer did not end");
        _t.Step();
        Assert.True(op.isDone);
        Assert.Equal(WebRequest.Result.DataProcessingError, request.result);
        Assert.StartsWith(error, request.error);
        Assert.Empty(request.downloadHandler.data);
        Assert.InRange(Interlocked.Read(ref server.Sent), 0, 16L * 1024 * 1024); // the reading stopped, not the sending
    }

    public static TheoryData<string, int, int, string> SilentCases => new()
    {
        { "", 1, 0, "Request timeout" },
        { "", 0, 1, "Request stalled: nothing received for 1 seconds" },
        { "HTTP/1.1 200 OK\r\nContent-Length: 4000\r\n\r\nxxxx", 0, 1, "Request stalled: nothing received for 1 seconds" },
    };

    // Under --fixed-dt the engine clock moves only by frames and a frame waits for the transfers it hands over,
    // so the limits must hold in wall time: here the engine clock does not move at all.
    [Theory]
    [MemberData(nameof(SilentCases))]
    public void ASilentServerIsGivenUpInWallTimeWhileTheSteppedClockStandsStill(string said, int timeout, int stall, string error)
    {
        var handover = WorkerHandover.Of(_t.Engine);
        handover.AtFrameBoundaries = true;
        handover.Patience = TimeSpan.FromSeconds(15);
        using var server = new RawAnswerServer(said);
        using var request = WebRequest.Get(server.Url("/version.txt"));
        request.timeout = timeout;
        request.stallTimeout = stall;
        var op = request.SendWebRequest();
        _t.Step(0);
        _t.Step(0);
        Assert.True(op.isDone);
        Assert.Equal((WebRequest.Result.ConnectionError, error), (request.result, request.error));
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public async Task ABlockingRequestKeepsTheSameLimits()
    {
        using var server = RawAnswerServer.Silent();
        using var request = WebRequest.Get(server.Url("/time"));
        request.stallTimeout = 1;
        await Task.Run(request.SendAndWait).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("Request stalled: nothing received for 1 seconds", request.error);
    }
}
