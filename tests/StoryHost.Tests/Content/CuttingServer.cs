using System.Net.Sockets;
using System.Text;
using StoryHost.Tests.Platform.Net;

namespace StoryHost.Tests.Content;

/// <summary>
/// A loopback server of one file at any path that answers its requests as planned, one plan step a request (then
/// whole answers): a cut after some bytes, an error status, or a range answer that does not continue the client's
/// bytes. It takes Range requests (unless told not to) and logs every request's Range and If-Range and the body
/// bytes it sent.
/// </summary>
public sealed class CuttingServer : RawTcpServer
{
    public enum Kind { Whole, Cut, Unavailable, IgnoresRange, WrongStart, WrongTotal, NewETag, Unsatisfiable }

    public sealed record Step(Kind Kind, long Bytes = 0);

    public sealed record Request(string? Range, string? IfRange, int Status, long Sent);

    private readonly Queue<Step> _plan = new();
    private readonly List<Request> _log = [];

    public CuttingServer(byte[] body)
    {
        Body = body;
        Start();
    }

    /// <summary>The file served; changing it keeps the ETag, as a careless server would.</summary>
    public byte[] Body { get; set; }

    public string ETag { get; set; } = "\"v1\"";

    public string Url(string path) => BaseUrl + "/" + path;

    public void Plan(params Step[] steps)
    {
        lock (_plan)
            foreach (var s in steps) _plan.Enqueue(s);
    }

    public List<Request> Log
    {
        get { lock (_log) return [.. _log]; }
    }

    protected override async Task Answer(TcpClient client, NetworkStream stream, string request)
    {
        var headers = HeadersOf(request);
        Step step;
        lock (_plan) step = _plan.Count > 0 ? _plan.Dequeue() : new Step(Kind.Whole);
        headers.TryGetValue("Range", out var range);
        headers.TryGetValue("If-Range", out var ifRange);
        var body = Body;
        long from = range is not null && range.StartsWith("bytes=") && range.EndsWith('-') ? long.Parse(range[6..^1]) : 0;
        if (step.Kind == Kind.IgnoresRange || (ifRange is not null && ifRange != ETag))
            from = 0;
        var (status, contentRange, etag) = step.Kind switch
        {
            Kind.Unavailable => (503, null, ETag),
            Kind.Unsatisfiable => (416, $"bytes */{body.Length}", ETag),
            _ when from == 0 => (200, null, ETag),
            Kind.WrongStart => (206, $"bytes {from + 1}-{body.Length - 1}/{body.Length}", ETag),
            Kind.WrongTotal => (206, $"bytes {from}-{body.Length}/{body.Length + 1}", ETag),
            Kind.NewETag => (206, $"bytes {from}-{body.Length - 1}/{body.Length}", "\"v2\""),
            _ => (206, $"bytes {from}-{body.Length - 1}/{body.Length}", ETag),
        };
        var payload = status is 200 or 206 ? body[(int)from..] : [];
        var head = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Length: {payload.Length}\r\nETag: {etag}\r\nConnection: close\r\n");
        if (contentRange is not null)
            head.Append($"Content-Range: {contentRange}\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), Stopping);
        var sent = step.Kind == Kind.Cut ? Math.Min(step.Bytes, payload.Length) : payload.Length;
        await stream.WriteAsync(payload.AsMemory(0, (int)sent), Stopping);
        await stream.FlushAsync(Stopping);
        lock (_log) _log.Add(new Request(range, ifRange, status, sent));
        client.Client.Shutdown(SocketShutdown.Send); // a cut: the client has every byte sent, then the end
    }
}
