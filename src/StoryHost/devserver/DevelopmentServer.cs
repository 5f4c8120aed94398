using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.DevServer;

/// <summary>
/// A development server on 127.0.0.1 for the content server, the game server and the time service:
/// GET and HEAD of the files of a content-server folder, POST "/load" and "/save" form posts (the save
/// text kept per "user" in a file), POST "/version" answering {"version": the text of version.txt}, and
/// "/cgi-bin/gts/time5a.pr" answering "0=" + milliseconds.
/// Speaks just enough HTTP/1.1: one request a connection.
/// </summary>
public sealed partial class DevelopmentServer : IDisposable
{
    public const string TimePath = "/cgi-bin/gts/time5a.pr";
    private const int MaxHeadBytes = 16 * 1024;
    private const int MaxBodyBytes = 4 * 1024 * 1024;

    private readonly TcpListener _listener;
    private readonly string _root;
    private readonly string _saves;
    private readonly Action<string> _log;
    private readonly IWallClock _clock;
    private readonly BuildSettings _build;
    private readonly Lock _saveLock = new();
    private Task? _acceptLoop;

    /// <param name="root">The folder served; names starting with "." are never served.</param>
    /// <param name="port">The port, 0 for any free one (see <see cref="Port"/>).</param>
    /// <param name="log">Receives one line per request.</param>
    /// <param name="clock">The time service's clock; the current wall clock by default.</param>
    /// <param name="savesDir">Where form-posted saves are kept; root + "/.saves" by default.</param>
    /// <param name="build">The build settings the game API takes its id and key from; the current ones by default.</param>
    public DevelopmentServer(string root, int port, Action<string> log, IWallClock? clock = null, string? savesDir = null, BuildSettings? build = null)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _saves = savesDir ?? Path.Combine(_root, ".saves");
        _log = log;
        _clock = clock ?? WallClock.Current;
        _build = build ?? BuildSettings.Current;
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The address of the content root, "http://127.0.0.1:" + port.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Starts listening; throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public void Dispose()
    {
        _listener.Stop();
        try { _acceptLoop?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            client.ReceiveTimeout = 10_000;
            client.SendTimeout = 30_000;
            try
            {
                var stream = client.GetStream();
                var request = HttpRequestHead.Read(stream, MaxHeadBytes, MaxBodyBytes);
                if (request is null)
                {
                    Respond(stream, "?", "?", 400, "text/plain", Encoding.UTF8.GetBytes("bad request\n"), true);
                    return;
                }
                Route(stream, request);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private void Route(NetworkStream stream, HttpRequestHead request)
    {
        var path = request.Path;
        var head = request.Method == "HEAD";
        if (TryRouteApi(stream, request))
            return;
        if (path == TimePath && request.Method is "GET" or "HEAD")
        {
            Respond(stream, request.Method, path, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("0=" + _clock.UtcNow.ToUnixTimeMilliseconds()), !head);
            return;
        }
        if (request.Method == "POST" && path is "/load" or "/save")
        {
            var form = request.ReadForm();
            var answer = path == "/load" ? LoadSave(form) : StoreSave(form);
            Respond(stream, request.Method, path, answer is null ? 400 : 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(answer ?? "no user\n"), true);
            return;
        }
        if (request.Method == "POST" && path == "/version")
        {
            var versionFile = Path.Combine(_root, "version.txt");
            var version = File.Exists(versionFile) ? File.ReadAllText(versionFile, Encoding.UTF8).Trim() : "";
            var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["version"] = version });
            Respond(stream, request.Method, path, 200, "application/json", Encoding.UTF8.GetBytes(json), true);
            return;
        }
        if (request.Method is not ("GET" or "HEAD"))
        {
            Respond(stream, request.Method, path, 405, "text/plain", Encoding.UTF8.GetBytes("method not allowed\n"), true);
            return;
        }
        var file = ResolveFile(path);
        if (file is null)
        {
            Respond(stream, request.Method, path, 404, "text/plain", Encoding.UTF8.GetBytes("not found\n"), !head);
            return;
        }
        using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        WriteHead(stream, 200, ContentType(file), input.Length);
        if (!head)
            input.CopyTo(stream);
        _log($"{request.Method} {path} 200 {input.Length} bytes");
    }

    private string? ResolveFile(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || segments.Any(s => s.StartsWith('.') || s.Contains('\\') || s.Contains('\0')))
            return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            return null;
        return full;
    }

    private string? LoadSave(Dictionary<string, string> form)
    {
        if (!form.TryGetValue("user", out var user) || user.Length == 0)
            return null;
        lock (_saveLock)
        {
            var file = SaveFile(user);
            return File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : "";
        }
    }

    private string? StoreSave(Dictionary<string, string> form)
    {
        if (!form.TryGetValue("user", out var user) || user.Length == 0)
            return null;
        lock (_saveLock)
        {
            Directory.CreateDirectory(_saves);
            var file = SaveFile(user);
            var temp = file + ".~tmp";
            File.WriteAllText(temp, form.GetValueOrDefault("data", ""), new UTF8Encoding(false));
            File.Move(temp, file, overwrite: true);
        }
        return "{\"code\":200}";
    }

    private string SaveFile(string user)
    {
        var name = PlainUser().IsMatch(user) ? user : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(user)));
        return Path.Combine(_saves, name + ".save");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlainUser();

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" or ".sig" => "text/plain; charset=utf-8",
        ".json" => "application/json",
        _ => "application/octet-stream",
    };

    private void Respond(NetworkStream stream, string method, string path, int status, string type, byte[] body, bool withBody)
    {
        WriteHead(stream, status, type, body.Length);
        if (withBody)
            stream.Write(body);
        _log($"{method} {path} {status} {body.Length} bytes");
    }

    private static void WriteHead(NetworkStream stream, int status, string type, long length)
    {
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", _ => "Error" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        stream.Write(Encoding.ASCII.GetBytes(head));
    }
}
