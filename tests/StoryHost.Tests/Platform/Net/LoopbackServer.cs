/*
 * Serves a few fixed pages over real HTTP for the request tests. The constructor picks a free
 * port, starts the listener and runs Serve in the background, which hands every request to Answer
 * on a task of its own. The /slow page waits on a gate that Release or Dispose opens.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Platform.Net;

/// <summary>A small HTTP server on 127.0.0.1 with fixed pages: /hello, /echo, /missing and /slow (answers when released).</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Stays open once set, so later /slow requests are answered without waiting.
    /// </summary>
    private readonly ManualResetEventSlim _release = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Lets the /slow page answer.</summary>
    public void Release() => _release.Set();

    public static int FreePort()
    {
        // Port 0 asks the system for an unused port. The listener is stopped before returning, so
        // a caller can bind the number itself or use it as a port where nobody answers.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes this pending wait throw, which is how the loop ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a waiting /slow page does not hold up other requests.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            var req = ctx.Request;
            string body;
            var status = 200;
            switch (req.Url!.AbsolutePath)
            {
                case "/hello": body = "hi 你好"; break;
                case "/echo":
                    using (var r = new StreamReader(req.InputStream, Encoding.UTF8))
                        body = $"{req.HttpMethod}|{req.ContentType}|{req.Headers["X-Player"]}|{r.ReadToEnd()}";
                    break;
                // Answers after ten seconds even if nobody opens the gate, so a forgotten Release
                // cannot block the task for good.
                case "/slow": _release.Wait(TimeSpan.FromSeconds(10)); body = "late"; break;
                default: status = 404; body = "no such page"; break;
            }
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            // The length counts bytes, not characters: "hi 你好" has 5 characters but 9 bytes in
            // UTF-8.
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // The gate opens first so that a waiting /slow answer can end; closing the listener then
        // stops the loop, which gets up to two seconds to finish.
        _release.Set();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(2));
    }
}
