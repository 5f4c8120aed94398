/*
 * Runs WebRequest against real loopback sockets while the engine clock is stepped by hand, and
 * checks the result, error text, status code and body that each outcome leaves. The usual path is
 * SendWebRequest, then Finish, which waits in real time for the transfer and steps one frame so
 * that the outcome can be read. The time limit tests step the clock by chosen seconds instead, so
 * they need no long waits. Each test gets its own engine and server, both released in Dispose.
 */
using StoryHost.Platform.Net;

namespace StoryHost.Tests.Platform.Net;

public class WebRequestTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>Waits for the transfer itself (a real socket), then lets one frame publish the outcome.</summary>
    private void Finish(WebRequest request)
    {
        // Call this only after SendWebRequest, since Work is used without a null check. The ten
        // seconds are real time, so a hung transfer fails the test instead of blocking the run.
        Assert.True(request.Work!.Wait(TimeSpan.FromSeconds(10)), "the transfer did not end");
        _t.Step();
    }

    [Fact]
    public void GetGivesTheBodyAsTextAndBytes()
    {
        using var request = WebRequest.Get(_server.Url("/hello"));
        var op = request.SendWebRequest();
        Finish(request);
        Assert.True(op.isDone);
        Assert.Equal(WebRequest.Result.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.Equal("hi 你好", request.downloadHandler.text);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("hi 你好"), request.downloadHandler.data);
    }

    [Fact]
    public void PostSendsTheFormUrlEncodedWithHeaders()
    {
        var form = new UrlEncodedForm();
        form.AddField("user", "a b+c");
        form.AddField("level", 3);
        using var request = WebRequest.Post(_server.Url("/echo"), form);
        request.SetRequestHeader("X-Player", "p1");
        request.SendWebRequest();
        Finish(request);
        // The echo joins method, content type, X-Player header and body with bars. In the body a
        // space becomes + and a literal plus becomes %2B, so "a b+c" arrives as a+b%2Bc.
        Assert.Equal("POST|application/x-www-form-urlencoded|p1|user=a+b%2Bc&level=3", request.downloadHandler.text);
    }

    [Fact]
    public void AnErrorStatusFinishesWithItsBodyAndAStatusError()
    {
        using var request = WebRequest.Get(_server.Url("/missing"));
        request.SendWebRequest();
        Finish(request);
        Assert.Equal(WebRequest.Result.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.error);
        Assert.Equal("no such page", request.downloadHandler.text);
    }

    [Fact]
    public void ARefusedConnectionFinishesWithAnEmptyBody()
    {
        using var request = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/hello");
        request.SendWebRequest();
        Finish(request);
        Assert.True(request.isDone);
        Assert.Equal(WebRequest.Result.ConnectionError, request.result);
        Assert.Equal("Cannot connect to destination host", request.error);
        // No response line ever arrived, so the code stays 0, unlike the 404 case, where the
        // server did answer.
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.downloadHandler.text);
    }

    [Fact]
    public void ASlowServerIsCutAtTheTimeOutOnTheEngineClock()
    {
        using var request = WebRequest.Post(_server.Url("/slow"), new UrlEncodedForm());
        request.timeout = 5;
        var op = request.SendWebRequest();
        // 4.9 seconds is just short of the limit of 5; the next 0.2 brings the clock to 5.1.
        _t.Step(4.9);
        Assert.False(op.isDone);
        _t.Step(0.2);
        Assert.True(op.isDone);
        Assert.Equal(WebRequest.Result.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        Assert.Equal("", request.downloadHandler.text);
        _server.Release(); // a late answer changes nothing
        // Waits for the released answer and steps once more, so a late body would have its chance
        // to show before the last check.
        Finish(request);
        Assert.Equal("", request.downloadHandler.text);
    }

    [Fact]
    public async Task AnAnswerThatStopsMidwayShowsItsBytesAndIsCutAtTheStallLimit()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var accepted = listener.AcceptTcpClientAsync();
        using var request = WebRequest.Get($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/big");
        request.stallTimeout = 10;
        var op = request.SendWebRequest();
        using var client = await accepted;
        // Announces 4000 bytes but sends 1000 and leaves the connection open, so the transfer can
        // neither complete nor fail by itself.
        client.GetStream().Write(System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 4000\r\n\r\n" + new string('x', 1000)));
        // Polls until the bytes are counted. Even all 500 rounds move the engine clock by only 0.5
        // seconds, far below the stall limit of 10, while the sleeps give the socket real time.
        for (var i = 0; i < 500 && request.downloadedBytes < 1000; i++)
        {
            Thread.Sleep(2);
            _t.Step(0.001);
        }
        // 1000 of 4000 bytes gives a progress of 0.25.
        Assert.Equal((1000ul, 4000L, 0.25f), (request.downloadedBytes, request.expectedBytes, request.downloadProgress));
        _t.Step(0.001); // the frame that sees the bytes arrive
        // 9.5 seconds without new bytes stays under the limit; 0.6 more makes 10.1 and passes it.
        _t.Step(9.5);
        Assert.False(op.isDone);
        _t.Step(0.6);
        Assert.True(op.isDone);
        Assert.Equal("Request stalled: nothing received for 10 seconds", request.error);
        Assert.Equal("", request.downloadHandler.text);
    }

    [Fact]
    public void PlainHttpToAnotherMachineIsRefusedWithoutConnecting()
    {
        using var request = WebRequest.Post("http://203.0.113.5/api/User/Login", "{}", "application/json");
        request.SendWebRequest();
        Finish(request);
        Assert.Equal(WebRequest.Result.ConnectionError, request.result);
        Assert.StartsWith("Request refused: ", request.error);
    }

    [Fact]
    public void ARoutineWaitsForTheAnswerAndCompletionIsSeenOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        string? answer = null;
        int? completedOn = null;
        WebRequest? request = null;
        IEnumerator<object?> Routine()
        {
            request = WebRequest.Get(_server.Url("/hello"));
            var op = request.SendWebRequest();
            // Step is called on the test's own thread, so an equal thread id shows that the
            // callback is not raised from a socket thread.
            op.completed += _ => completedOn = Environment.CurrentManagedThreadId;
            yield return op;
            answer = request.downloadHandler.text;
        }
        // The routine runs at once up to its first yield, so request is set before Finish uses it,
        // while answer is still null.
        _t.Engine.Routines.StartDetached(Routine());
        Assert.Null(answer);
        Finish(request!);
        _t.Step(); // a routine started outside a frame resumes from the next one on
        Assert.Equal("hi 你好", answer);
        Assert.Equal(mainThread, completedOn);
        request!.Dispose();
    }

    [Fact]
    public void ABadAddressFinishesAsAConnectionError()
    {
        using var request = WebRequest.Get("not a url");
        var op = request.SendWebRequest();
        // There is no wait on Work here: one frame must be enough to publish the failure.
        _t.Step();
        Assert.True(op.isDone);
        Assert.Equal(WebRequest.Result.ConnectionError, request.result);
    }
}
