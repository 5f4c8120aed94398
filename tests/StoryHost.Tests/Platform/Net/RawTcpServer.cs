using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Platform.Net;

/// <summary>
/// A raw TCP server on a free loopback port, for answers no HTTP server would give: each connection's request head is
/// read, then <see cref="Answer"/> writes what the server says; a connection the client or the server's end breaks is
/// let go.
/// </summary>
public abstract class RawTcpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    /// <summary>Starts listening; called by the subclass once its own fields are set.</summary>
    protected void Start()
    {
        _listener.Start();
        _ = Accept();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationToken Stopping => _stop.Token;

    /// <summary>Answers one request, whose head (request line and headers) is <paramref name="head"/>.</summary>
    protected abstract Task Answer(TcpClient client, NetworkStream stream, string head);

    /// <summary>The request's path, from its request line.</summary>
    protected static string PathOf(string head) => head.Split(' ') is { Length: > 1 } parts ? parts[1] : "";

    /// <summary>The request's headers, by name in any case.</summary>
    protected static Dictionary<string, string> HeadersOf(string head)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Split("\r\n").Skip(1))
            if (line.IndexOf(':') is > 0 and var colon)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        return headers;
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // The request is read first: an answer or a reset sent while the client is still writing would fail
                // its send rather than its read of the answer.
                await Answer(client, stream, await ReadHead(stream));
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) break;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        return seen.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        GC.SuppressFinalize(this);
    }
}
