using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Platform.Net;

/// <summary>
/// A loopback server that answers every connection with fixed bytes and then, as told, holds the connection open
/// silently, keeps sending filler until the client goes away, or resets it.
/// </summary>
public sealed class RawAnswerServer : RawTcpServer
{
    private readonly byte[] _answer;
    private readonly bool _endless;
    private readonly bool _reset;

    public RawAnswerServer(string answer, bool endless = false, bool reset = false)
    {
        _answer = Encoding.ASCII.GetBytes(answer);
        _endless = endless;
        _reset = reset;
        Start();
    }

    /// <summary>Says nothing at all.</summary>
    public static RawAnswerServer Silent() => new("");

    public string Url(string path) => BaseUrl + path;

    /// <summary>Filler bytes sent after the answer, over all connections.</summary>
    public long Sent;

    protected override async Task Answer(TcpClient client, NetworkStream stream, string head)
    {
        await stream.WriteAsync(_answer, Stopping);
        if (_reset)
        {
            client.Client.LingerState = new LingerOption(true, 0); // closing now sends a reset
            return;
        }
        var filler = new byte[64 * 1024];
        Array.Fill(filler, (byte)'x');
        while (_endless)
        {
            await stream.WriteAsync(filler, Stopping);
            Interlocked.Add(ref Sent, filler.Length);
        }
        await Task.Delay(Timeout.Infinite, Stopping);
    }
}
