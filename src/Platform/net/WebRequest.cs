using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Net;

/// <summary>
/// A web request in the engine's usual shape. The transfer runs off the main thread; its outcome is
/// published on the main thread when the request is polled (once a frame, or by reading <see cref="isDone"/>).
/// A request always finishes: with the body on success, with the body and a status error on an error
/// status, and with an empty body and an error text when the connection fails, is refused, is aborted, times out
/// or stalls, or when the answer is larger than <see cref="maxBytes"/>. Plain HTTP goes only to this machine
/// (<see cref="TransportPolicy"/>). The time limits are measured on the engine's clock and in wall time on the transfer
/// itself, so that a stepped clock cannot keep a silent server waiting for ever.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbPOST = "POST";
    public const string kHttpVerbPUT = "PUT";
    public const string kHttpVerbHEAD = "HEAD";
    public const string kHttpVerbDELETE = "DELETE";

    /// <summary>The answer size a request takes unless told otherwise: room for texts and small files.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private static readonly HttpClient _client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = true })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Dictionary<string, string>? _responseHeaders;
    private CancellationTokenSource? _cancel;
    private Task<Outcome>? _work;
    private WebRequestOperation? _operation;
    private double _startedAt;
    private double _progressAt;
    private long _received;
    private long _expected = -1;
    private long _receivedAtLastPoll;
    private bool _sent;

    private sealed record Outcome(long Code, byte[] Body, Dictionary<string, string>? Headers, string? Error, Result Result);

    public WebRequest(string url, string method = kHttpVerbGET, DownloadHandler? downloadHandler = null, UploadHandlerRaw? uploadHandler = null)
    {
        this.url = url;
        this.method = method;
        this.downloadHandler = downloadHandler ?? new DownloadHandlerBuffer();
        this.uploadHandler = uploadHandler;
    }

    public string url { get; set; }
    public string method { get; set; }

    /// <summary>Seconds before the request is given up; 0 waits for ever.</summary>
    public int timeout { get; set; }

    /// <summary>Seconds the request may go without receiving a byte before it is given up; 0 waits for ever.</summary>
    public int stallTimeout { get; set; }

    /// <summary>The largest answer body taken, in bytes; a larger one (announced or received) ends the request with an error.</summary>
    public long maxBytes { get; set; } = DefaultMaxBytes;

    public DownloadHandler downloadHandler { get; set; }
    public UploadHandlerRaw? uploadHandler { get; set; }
    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    public Result result { get; private set; } = Result.InProgress;

    /// <summary>What went wrong, or none on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status; 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    public bool isDone => _operation?.isDone ?? false;
    public bool isNetworkError => result == Result.ConnectionError;
    public bool isHttpError => result == Result.ProtocolError;
    /// <summary>The share of the body received so far: 0 until it is known how long the body is, 1 once finished.</summary>
    public float downloadProgress => result != Result.InProgress ? 1f
        : expectedBytes > 0 ? Math.Clamp((float)downloadedBytes / expectedBytes, 0f, 1f) : 0f;

    public float uploadProgress => _sent ? (result == Result.InProgress ? 0.5f : 1f) : 0f;

    /// <summary>Bytes of the body received so far (all of them once finished); a file download that continues a
    /// file counts the bytes kept from before too.</summary>
    public ulong downloadedBytes => result == Result.InProgress ? (ulong)Interlocked.Read(ref _received)
        : downloadHandler is DownloadHandlerFile file ? (ulong)file.length : (ulong)downloadHandler.data.LongLength;

    /// <summary>The length of the body the server announced (of the whole file, for a file download that continues
    /// one); -1 while unknown.</summary>
    public long expectedBytes => Interlocked.Read(ref _expected);

    public static WebRequest Get(string uri) => new(uri, kHttpVerbGET);
    public static WebRequest Head(string uri) => new(uri, kHttpVerbHEAD);
    public static WebRequest Delete(string uri) => new(uri, kHttpVerbDELETE);

    public static WebRequest Put(string uri, byte[] bodyData) => new(uri, kHttpVerbPUT, null, new UploadHandlerRaw(bodyData));
    public static WebRequest Put(string uri, string bodyData) => Put(uri, Encoding.UTF8.GetBytes(bodyData));

    /// <summary>A POST of URL-encoded form fields.</summary>
    public static WebRequest Post(string uri, UrlEncodedForm form) =>
        new(uri, kHttpVerbPOST, null, new UploadHandlerRaw(form.data) { contentType = "application/x-www-form-urlencoded" });

    public static WebRequest Post(string uri, Dictionary<string, string> formFields)
    {
        var form = new UrlEncodedForm();
        foreach (var (k, v) in formFields) form.AddField(k, v);
        return Post(uri, form);
    }

    public static WebRequest Post(string uri, string postData, string contentType) =>
        new(uri, kHttpVerbPOST, null, new UploadHandlerRaw(Encoding.UTF8.GetBytes(postData)) { contentType = contentType });

    public static string EscapeURL(string s) => WebUtility.UrlEncode(s);
    public static string UnEscapeURL(string s) => WebUtility.UrlDecode(s);

    public void SetRequestHeader(string name, string value) => _requestHeaders[name] = value;
    public string? GetRequestHeader(string name) => _requestHeaders.GetValueOrDefault(name);
    public string? GetResponseHeader(string name) => _responseHeaders?.GetValueOrDefault(name);
    public Dictionary<string, string>? GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the transfer. Yield the answer in a routine, or poll <see cref="isDone"/>.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_operation != null || _work != null) throw new InvalidOperationException("a web request can be sent only once");
        _sent = true;
        _cancel = new CancellationTokenSource();
        if (Engine.HasCurrent) _startedAt = _progressAt = Engine.Current.Time.realtimeSinceStartupAsDouble;
        var token = _cancel.Token;
        _work = Begin(message => Task.Run(() => Transfer(message, token), CancellationToken.None));
        if (Engine.HasCurrent && !_work.IsCompleted) WorkerHandover.Of(Engine.Current).Track(_work);
        return _operation = new WebRequestOperation(this);
    }

    /// <summary>
    /// Sends the request and waits on this thread until it has finished, for work already off the main thread;
    /// the time and size limits hold as for <see cref="SendWebRequest"/>, the time limits in wall time alone.
    /// </summary>
    public void SendAndWait()
    {
        if (_operation != null || _work != null) throw new InvalidOperationException("a web request can be sent only once");
        _sent = true;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _work = Begin(message => Transfer(message, token));
        Publish(_work.GetAwaiter().GetResult());
    }

    private Task<Outcome> Begin(Func<HttpRequestMessage, Task<Outcome>> transfer)
    {
        if (!TransportPolicy.IsAllowed(url, out var refused))
            return Task.FromResult(new Outcome(0, Array.Empty<byte>(), null, "Request refused: " + refused, Result.ConnectionError));
        HttpRequestMessage message;
        try { message = BuildMessage(); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException or FormatException)
        {
            return Task.FromResult(new Outcome(0, Array.Empty<byte>(), null, $"Cannot resolve destination host: {e.Message}", Result.ConnectionError));
        }
        return transfer(message);
    }

    /// <summary>Ends the request now; it finishes with an error.</summary>
    public void Abort()
    {
        if (_work == null || result != Result.InProgress) return;
        _cancel?.Cancel();
        (downloadHandler as DownloadHandlerFile)?.Stop();
        Publish(new Outcome(0, Array.Empty<byte>(), null, "Request aborted", Result.ConnectionError));
    }

    /// <summary>The background work as a task, for tests that wait for the transfer without stepping frames.</summary>
    internal Task? Work => _work;

    /// <summary>Publishes the outcome once the transfer is over or the time-out has passed; true when finished. Main thread.</summary>
    internal bool PollWork()
    {
        if (result != Result.InProgress) return true;
        if (_work == null) return false;
        if (_work.IsCompleted)
        {
            Publish(_work.IsCompletedSuccessfully ? _work.Result
                : new Outcome(0, Array.Empty<byte>(), null, _work.Exception?.InnerException?.Message ?? "Request failed", Result.ConnectionError));
            return true;
        }
        if (!Engine.HasCurrent) return false;
        var now = Engine.Current.Time.realtimeSinceStartupAsDouble;
        var received = Interlocked.Read(ref _received);
        if (received != _receivedAtLastPoll)
        {
            _receivedAtLastPoll = received;
            _progressAt = now;
        }
        var error = timeout > 0 && now - _startedAt >= timeout ? "Request timeout"
            : stallTimeout > 0 && now - _progressAt >= stallTimeout ? StallError
            : null;
        if (error == null) return false;
        _cancel?.Cancel();
        (downloadHandler as DownloadHandlerFile)?.Stop(); // nothing reaches the file once the request has finished
        Publish(new Outcome(0, Array.Empty<byte>(), null, error, Result.ConnectionError));
        return true;
    }

    private void Publish(Outcome o)
    {
        responseCode = o.Code;
        _responseHeaders = o.Headers;
        error = o.Error;
        result = o.Result;
        downloadHandler.Finish(o.Body);
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), new Uri(url, UriKind.Absolute));
        if (uploadHandler != null)
        {
            message.Content = new ByteArrayContent(uploadHandler.data);
            if (uploadHandler.contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(uploadHandler.contentType);
        }
        foreach (var (name, value) in _requestHeaders)
        {
            if (message.Content != null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else message.Headers.TryAddWithoutValidation(name, value);
        }
        if (downloadHandler is DownloadHandlerFile file)
            foreach (var (name, value) in file.PrepareRequest())
            {
                message.Headers.Remove(name);
                message.Headers.TryAddWithoutValidation(name, value);
            }
        return message;
    }

    private async Task<Outcome> Transfer(HttpRequestMessage message, CancellationToken token)
    {
        using var limits = new TransferLimits(timeout, stallTimeout, token);
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limits.Token).ConfigureAwait(false))
            {
                limits.Progressed();
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers.Concat(response.Content.Headers)) headers[h.Key] = string.Join(", ", h.Value);
                var code = (long)response.StatusCode;
                if (downloadHandler is DownloadHandlerFile file && code is >= 200 and < 300)
                {
                    var refused = await ReadIntoFile(file, code, headers, response.Content, limits).ConfigureAwait(false);
                    return new Outcome(code, Array.Empty<byte>(), headers, refused, refused is null ? Result.Success : Result.DataProcessingError);
                }
                var body = await ReadBody(response.Content, limits).ConfigureAwait(false);
                if (code < 400) return new Outcome(code, body, headers, null, Result.Success);
                var reason = response.ReasonPhrase is { Length: > 0 } r ? " " + r : "";
                return new Outcome(code, body, headers, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code}{reason}", Result.ProtocolError);
            }
        }
        catch (OperationCanceledException)
        {
            var error = limits.Stalled ? StallError : "Request timeout";
            return new Outcome(0, Array.Empty<byte>(), null, error, Result.ConnectionError);
        }
        catch (AnswerTooLargeException e)
        {
            return new Outcome(0, Array.Empty<byte>(), null, e.Message, Result.DataProcessingError);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(0, Array.Empty<byte>(), null, Describe(e), Result.ConnectionError);
        }
        catch (IOException e)
        {
            return new Outcome(0, Array.Empty<byte>(), null, "Connection closed before the answer ended: " + e.Message, Result.ConnectionError);
        }
    }

    private string StallError => $"Request stalled: nothing received for {stallTimeout} seconds";

    // Read in pieces so that the main thread can show progress and notice a stalled answer; the size limit is kept
    // before anything is held, so an announced length is never trusted for the buffer.
    private async Task<byte[]> ReadBody(HttpContent content, TransferLimits limits)
    {
        var length = content.Headers.ContentLength;
        if (length is { } announced)
        {
            Interlocked.Exchange(ref _expected, announced);
            if (maxBytes > 0 && announced > maxBytes) throw new AnswerTooLargeException($"Answer too large: {announced} bytes announced, the limit is {maxBytes}");
        }
        using var body = new MemoryStream(length is > 0 and <= 1024 * 1024 ? (int)length : 0);
        await using var stream = await content.ReadAsStreamAsync(limits.Token).ConfigureAwait(false);
        var piece = new byte[64 * 1024];
        int n;
        while ((n = await stream.ReadAsync(piece, limits.Token).ConfigureAwait(false)) > 0)
        {
            limits.Progressed();
            if (maxBytes > 0 && body.Length + n > maxBytes) throw new AnswerTooLargeException($"Answer too large: more than {maxBytes} bytes");
            body.Write(piece, 0, n);
            Interlocked.Add(ref _received, n);
        }
        return body.ToArray();
    }

    // The size limit holds for the whole file, the bytes kept from before included. Whatever arrived before the
    // transfer ends in any way stays in the file.
    private async Task<string?> ReadIntoFile(DownloadHandlerFile file, long code, Dictionary<string, string> headers, HttpContent content, TransferLimits limits)
    {
        var length = content.Headers.ContentLength;
        var offset = code == 206 ? file.resumeFrom : 0;
        if (length is { } announced)
        {
            Interlocked.Exchange(ref _expected, offset + announced);
            if (maxBytes > 0 && offset + announced > maxBytes)
                throw new AnswerTooLargeException($"Answer too large: {offset + announced} bytes announced, the limit is {maxBytes}");
        }
        try
        {
            if (FileStep(file, () => file.Begin(code, headers, length)) is { } refused)
                return refused;
            Interlocked.Exchange(ref _received, file.kept);
            await using var stream = await content.ReadAsStreamAsync(limits.Token).ConfigureAwait(false);
            var piece = new byte[64 * 1024];
            var written = file.kept;
            int n;
            while ((n = await stream.ReadAsync(piece, limits.Token).ConfigureAwait(false)) > 0)
            {
                limits.Progressed();
                if (maxBytes > 0 && written + n > maxBytes) throw new AnswerTooLargeException($"Answer too large: more than {maxBytes} bytes");
                if (FileStep(file, () => { file.Write(piece.AsSpan(0, n)); return null; }) is { } failed)
                    return failed;
                written += n;
                Interlocked.Add(ref _received, n);
            }
            return null;
        }
        finally
        {
            file.Close();
        }
    }

    // A file that cannot be written is not a network failure: it is told apart from a cut connection.
    private static string? FileStep(DownloadHandlerFile file, Func<string?> step)
    {
        try
        {
            return step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot write {file.path}: {e.Message}";
        }
    }

    private static string Describe(HttpRequestException e)
    {
        var socket = e.InnerException as SocketException ?? e.InnerException?.InnerException as SocketException;
        return socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => "Cannot connect to destination host",
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
            _ => e.HttpRequestError == HttpRequestError.ResponseEnded ? "Connection closed before the answer ended" : e.Message,
        };
    }

    public void Dispose()
    {
        if (result == Result.InProgress && _work != null) Abort();
        if (disposeDownloadHandlerOnDispose) downloadHandler.Dispose();
        if (_work?.IsCompleted != false) _cancel?.Dispose(); // a running transfer may still read the token
    }
}
