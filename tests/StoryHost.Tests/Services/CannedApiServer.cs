using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StoryHost.Tests.Services;

/// <summary>A loopback HTTP server that answers every POST with one fixed body and keeps the request bodies.</summary>
public sealed class CannedApiServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _loop;

    public CannedApiServer(string body)
    {
        Body = body;
        (_listener, BaseUrl) = Listen();
        _loop = Task.Run(Loop);
    }

    // A free port is found by asking for one and letting it go; a test running beside this one may take it in between,
    // so another is tried.
    private static (HttpListener, string) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var url = $"http://127.0.0.1:{port}";
            var listener = new HttpListener();
            listener.Prefixes.Add(url + "/");
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    public string BaseUrl { get; }
    public string Body { get; set; }
    public List<string> Requests { get; } = new();

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8))
                lock (Requests) Requests.Add(c.Request.Url!.AbsolutePath + " " + reader.ReadToEnd());
            // Encoded per request, so a Body set between two requests changes the later reply.
            var bytes = Encoding.UTF8.GetBytes(Body);
            c.Response.ContentType = "application/json";
            c.Response.OutputStream.Write(bytes);
            c.Response.Close();
        }
    }

    public void Dispose()
    {
        // Close alone: after Stop, Close lets go of the port a second time, and that binds it anew, failing when a test
        // beside this one has taken the port meanwhile.
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
