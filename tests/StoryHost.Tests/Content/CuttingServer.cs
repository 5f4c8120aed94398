using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Content;

/// <summary>
/// A loopback server of one file at any path that answers its requests as planned, one plan step a request (then
/// whole answers): a cut after some bytes, an error status, or a range answer that does not continue the client's
/// bytes. It takes Range requests (unless told not to) and logs every request's Range and If-Range and the body
/// bytes it sent.
/// </summary>
public sealed class CuttingServer : IDisposable
{
    public enum Kind { Whole, Cut, Unavailable, IgnoresRange, WrongStart, WrongTotal, NewETag, Unsatisfiable }

    public sealed record Step(Kind Kind, long Bytes = 0);

    public sealed record Request(string? Range, string? IfRange, int Status, long Sent);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Queue<Step> _plan = new();
    private readonly List<Request> _log = [];

    public CuttingServer(byte[] body)
    {
        Body = body;
        _listener.Start();
        _ = Accept();
    }

    /// <summary>The file served; changing it keeps the ETag, as a careless server would.</summary>
    public byte[] Body { get; set; }

    public string ETag { get; set; } = "\"v1\"";

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{path}";

    public void Plan(params Step[] steps)
    {
        lock (_plan)
            foreach (var s in steps) _plan.Enqueue(s);
    }

    public List<Request> Log
    {
        get { lock (_log) return [.. _log]; }
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Answer(client);
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var headers = await ReadHead(stream);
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
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), _stop.Token);
                var sent = step.Kind == Kind.Cut ? Math.Min(step.Bytes, payload.Length) : payload.Length;
                await stream.WriteAsync(payload.AsMemory(0, (int)sent), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                lock (_log) _log.Add(new Request(range, ifRange, status, sent));
                client.Client.Shutdown(SocketShutdown.Send); // a cut: the client has every byte sent, then the end
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
        }
    }

    private async Task<Dictionary<string, string>> ReadHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) break;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in seen.ToString().Split("\r\n").Skip(1))
            if (line.IndexOf(':') is > 0 and var colon)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        return headers;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
