using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Platform.Net;

/// <summary>
/// A loopback server that answers every connection with fixed bytes and then, as told, holds the connection open
/// silently, keeps sending filler until the client goes away, or resets it.
/// </summary>
public sealed class RawAnswerServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[] _answer;
    private readonly bool _endless;
    private readonly bool _reset;

    public RawAnswerServer(string answer, bool endless = false, bool reset = false)
    {
        _answer = Encoding.ASCII.GetBytes(answer);
        _endless = endless;
        _reset = reset;
        _listener.Start();
        _ = Accept();
    }

    /// <summary>Says nothing at all.</summary>
    public static RawAnswerServer Silent() => new("");

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>Filler bytes sent after the answer, over all connections.</summary>
    public long Sent;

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
                // The request is read first: a reset sent while the client is still writing would fail its send
                // rather than its read of the answer.
                await ReadRequestHead(stream);
                await stream.WriteAsync(_answer, _stop.Token);
                if (_reset)
                {
                    client.Client.LingerState = new LingerOption(true, 0); // closing now sends a reset
                    return;
                }
                var filler = new byte[64 * 1024];
                Array.Fill(filler, (byte)'x');
                while (_endless)
                {
                    await stream.WriteAsync(filler, _stop.Token);
                    Interlocked.Add(ref Sent, filler.Length);
                }
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
        }
    }

    private async Task ReadRequestHead(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
