/*
 * Holds a client in the state between connecting and receiving, so that tests can choose how long
 * an answer is delayed. The constructor starts accepting at once, Connected tells when the client
 * is there, and Answer sends the complete response.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Content;

/// <summary>A loopback HTTP server that takes one request and answers it only when told to.</summary>
public sealed class HeldAnswer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task<TcpClient> _client;

    public HeldAnswer()
    {
        _listener.Start();
        // Accepted in the background, so the constructor returns before any client exists.
        _client = _listener.AcceptTcpClientAsync();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/{path}";

    /// <summary>Whether the request has arrived.</summary>
    public bool Connected => _client.IsCompletedSuccessfully;

    public void Answer(byte[] body)
    {
        // Result blocks until a client has connected, so wait for Connected first when the client
        // is driven by the same thread.
        var stream = _client.Result.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
        stream.Write(body);
        stream.Flush();
    }

    public void Dispose()
    {
        // Without a connection there is no client to close, and asking for Result would block.
        if (_client.IsCompletedSuccessfully)
            _client.Result.Dispose();
        _listener.Stop();
    }
}
