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
/// GET and HEAD of the files of a content-server folder (with byte ranges and validators, as a static web server
/// answers them), POST "/load" and "/save" form posts (the save
/// text kept per "user" in a file), POST "/version" answering {"version": the text of version.txt}, and
/// "/cgi-bin/gts/time5a.pr" answering "0=" + milliseconds.
/// Speaks just enough HTTP/1.1: one request a connection, every request answered and logged.
/// </summary>
public sealed partial class DevelopmentServer : IDisposable
{
    public const string TimePath = "/cgi-bin/gts/time5a.pr";
    private const int MaxHeadBytes = 16 * 1024;
    private const int MaxBodyBytes = 4 * 1024 * 1024;
    private static readonly TimeSpan _readTimeout = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly string _root;
    private readonly DataFolder _served;
    private readonly string _saves;
    private readonly Action<string> _log;
    private readonly IWallClock _clock;
    private readonly BuildSettings _build;
    private readonly Lock _saveLock = new();
    private Task? _acceptLoop;
    private int _answering;

    /// <param name="root">The folder served; names starting with "." are never served.</param>
    /// <param name="port">The port, 0 for any free one (see <see cref="Port"/>).</param>
    /// <param name="log">Receives one line per request.</param>
    /// <param name="clock">The time service's clock; the current wall clock by default.</param>
    /// <param name="savesDir">Where form-posted saves are kept; root + "/.saves" by default.</param>
    /// <param name="build">The build settings the game API takes its id and key from; the current ones by default.</param>
    public DevelopmentServer(string root, int port, Action<string> log, IWallClock? clock = null, string? savesDir = null, BuildSettings? build = null)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _served = new DataFolder(_root);
        _saves = savesDir ?? Path.Combine(_root, ".saves");
        _log = line => log(Printable(line));
        _clock = clock ?? WallClock.Current;
        _build = build ?? BuildSettings.Current;
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>
    /// With port 0 the system picks the port when the listener starts, so read this, and BaseUrl,
    /// after Start; before it the answer would still be 0.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The address of the content root, "http://127.0.0.1:" + port.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Starts listening; throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        // The listener must be started before the loop runs: accepting on one that is not started
        // throws InvalidOperationException, which AcceptLoop takes as its signal to end.
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public void Dispose()
    {
        _listener.Stop();
        try { _acceptLoop?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        // A request being answered is finished and logged before the server is gone: its client may have its answer already.
        SpinWait.SpinUntil(() => Volatile.Read(ref _answering) == 0, TimeSpan.FromSeconds(5));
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
            // Not awaited, so the next client is accepted at once; ServeAsync therefore has to
            // deal with its own failures, as nobody looks at this task.
            _ = ServeAsync(client);
        }
    }

    // Each connection is waited on without a thread of its own, so idle clients cost nothing; whatever goes wrong
    // with one request is answered and logged there and touches no other.
    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            HttpRequestHead? request;
            try
            {
                using var wait = new CancellationTokenSource(_readTimeout);
                request = await HttpRequestHead.ReadAsync(stream, MaxHeadBytes, MaxBodyBytes, wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                await TryRespondAsync(stream, "?", "?", 408, "request not received in time\n").ConfigureAwait(false);
                return;
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                return; // the client went away before it asked anything
            }
            if (request is null)
            {
                await TryRespondAsync(stream, "?", "?", 400, "bad request\n").ConfigureAwait(false);
                return;
            }
            Interlocked.Increment(ref _answering);
            try
            {
                await RouteAsync(stream, request).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _log($"{request.Method} {request.Path} failed: {e.GetType().Name}: {e.Message}");
                await TryRespondAsync(stream, request.Method, request.Path, 500, "server error\n").ConfigureAwait(false);
            }
            finally { Interlocked.Decrement(ref _answering); }
        }
    }

    /// <summary>
    /// For answers to requests that already failed: a client that is gone by now leads to a log
    /// line instead of a second exception.
    /// </summary>
    private async Task TryRespondAsync(NetworkStream stream, string method, string path, int status, string text)
    {
        try
        {
            await RespondAsync(stream, method, path, status, "text/plain", Encoding.UTF8.GetBytes(text), true).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            _log($"{method} {path} {status} not delivered: {e.Message}");
        }
    }

    private async Task RouteAsync(NetworkStream stream, HttpRequestHead request)
    {
        var path = request.Path;
        var head = request.Method == "HEAD";
        if (request.Method == "POST" && QuillonApiServer.Handles(path))
        {
            var answer = Api.Answer(path, request.Body);
            await RespondAsync(stream, request.Method, path, 200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(answer), true).ConfigureAwait(false);
            return;
        }
        if (path == TimePath && request.Method is "GET" or "HEAD")
        {
            await RespondAsync(stream, request.Method, path, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("0=" + _clock.UtcNow.ToUnixTimeMilliseconds()), !head).ConfigureAwait(false);
            return;
        }
        if (request.Method == "POST" && path is "/load" or "/save")
        {
            var form = request.ReadForm();
            var answer = path == "/load" ? LoadSave(form) : StoreSave(form);
            await RespondAsync(stream, request.Method, path, answer is null ? 400 : 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(answer ?? "no user\n"), true).ConfigureAwait(false);
            return;
        }
        if (request.Method == "POST" && path == "/version")
        {
            var versionFile = Path.Combine(_root, "version.txt");
            var version = File.Exists(versionFile) ? File.ReadAllText(versionFile, Encoding.UTF8).Trim() : "";
            var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["version"] = version });
            await RespondAsync(stream, request.Method, path, 200, "application/json", Encoding.UTF8.GetBytes(json), true).ConfigureAwait(false);
            return;
        }
        if (request.Method is not ("GET" or "HEAD"))
        {
            await RespondAsync(stream, request.Method, path, 405, "text/plain", Encoding.UTF8.GetBytes("method not allowed\n"), true).ConfigureAwait(false);
            return;
        }
        var file = ResolveFile(path);
        if (file is null)
        {
            await RespondAsync(stream, request.Method, path, 404, "text/plain", Encoding.UTF8.GetBytes("not found\n"), !head).ConfigureAwait(false);
            return;
        }
        await using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 64 * 1024, useAsync: true);
        var reply = FileAnswer.For(request.Headers, input.Length, File.GetLastWriteTimeUtc(file));
        var fields = $"ETag: {reply.ETag}\r\nLast-Modified: {reply.LastModified}\r\nAccept-Ranges: bytes\r\n"
            + (reply.ContentRange is { } range ? $"Content-Range: {range}\r\n" : "");
        var asked = request.Headers.TryGetValue("Range", out var rangeAsked) ? " range " + rangeAsked : "";
        var type = reply.Status == 416 ? "text/plain" : ContentType(file);
        await WriteHeadAsync(stream, reply.Status, type, reply.Length, fields).ConfigureAwait(false);
        if (!head && reply.Length > 0)
        {
            input.Position = reply.Offset;
            await CopyAsync(input, stream, reply.Length).ConfigureAwait(false);
        }
        _log($"{request.Method} {path} {reply.Status} {reply.Length} bytes{asked}");
    }

    private static async Task CopyAsync(Stream input, Stream output, long count)
    {
        var buffer = new byte[64 * 1024];
        while (count > 0)
        {
            var n = await input.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count))).ConfigureAwait(false);
            if (n == 0)
                throw new IOException("the file ended before the range");
            await output.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
            count -= n;
        }
    }

    /// <summary>
    /// Turns a request path into a full file path, or null for a 404. Empty segments drop out, so
    /// "/a//b.txt" means a/b.txt, and "/" alone names nothing. Refusing a leading dot covers ".."
    /// as well as hidden names, and the backslash is refused because Windows reads it as a
    /// separator.
    /// </summary>
    private string? ResolveFile(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || segments.Any(s => s.StartsWith('.') || s.Contains('\\') || s.Contains('\0')))
            return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
        // Tested on the resolved path, since a segment with a drive name could make Combine leave
        // the root on Windows. A directory fails File.Exists and so gives null too.
        if (!_served.Holds(full) || !File.Exists(full))
            return null;
        return full;
    }

    /// <summary>
    /// Returns null without a user, and an empty text for a user who has saved nothing yet, so a
    /// new player is not an error.
    /// </summary>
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

    /// <summary>
    /// A form without "data" stores an empty save. The folder is created on demand; creating one
    /// that exists does nothing.
    /// </summary>
    private string? StoreSave(Dictionary<string, string> form)
    {
        if (!form.TryGetValue("user", out var user) || user.Length == 0)
            return null;
        lock (_saveLock)
        {
            Directory.CreateDirectory(_saves);
            new DataFolder(_saves).WriteAtomic(SaveFile(user), new UTF8Encoding(false).GetBytes(form.GetValueOrDefault("data", "")));
        }
        return "{\"code\":200}";
    }

    /// <summary>
    /// "ann-1" is kept as ann-1.save, while "a/b" becomes the 64 hex digits of its SHA-256, so
    /// separators in a user name cannot shape the path. Load and store must both go through here to
    /// find the same file.
    /// </summary>
    private string SaveFile(string user)
    {
        var name = PlainUser().IsMatch(user) ? user : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(user)));
        return Path.Combine(_saves, name + ".save");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlainUser();

    /// <summary>
    /// The extension is compared in lower case, so "A.TXT" is served as text; unlisted ones go out
    /// as plain bytes.
    /// </summary>
    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" or ".sig" => "text/plain; charset=utf-8",
        ".json" => "application/json",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// Content-Length gives the body's size even when the body is held back, as a HEAD answer
    /// requires. The log line comes last, so it is written only after the writes succeeded.
    /// </summary>
    private async Task RespondAsync(NetworkStream stream, string method, string path, int status, string type, byte[] body, bool withBody)
    {
        await WriteHeadAsync(stream, status, type, body.Length).ConfigureAwait(false);
        if (withBody)
            await stream.WriteAsync(body).ConfigureAwait(false);
        _log($"{method} {path} {status} {body.Length} bytes");
    }

    // Request paths are decoded text from anyone who can connect: a line break or a terminal escape in one must not
    // start a line of its own or rewrite the terminal.
    internal static string Printable(string line)
    {
        if (!line.Any(IsControl))
            return line;
        var text = new StringBuilder(line.Length + 16);
        foreach (var c in line)
        {
            if (IsControl(c)) text.Append(c <= 0xff ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
            else text.Append(c);
        }
        return text.ToString();
    }

    private static bool IsControl(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' || c == '\\';

    private static async Task WriteHeadAsync(NetworkStream stream, int status, string type, long length, string fields = "")
    {
        var reason = status switch
        {
            200 => "OK",
            206 => "Partial Content",
            304 => "Not Modified",
            400 => "Bad Request",
            404 => "Not Found",
            405 => "Method Not Allowed",
            408 => "Request Timeout",
            416 => "Range Not Satisfiable",
            500 => "Internal Server Error",
            _ => "Error",
        };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\n{fields}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
    }
}
