using System.Globalization;

namespace StoryHost.Platform.Net;

/// <summary>
/// Writes a web request's body to a file as it arrives, so that a transfer cut short keeps what came. With
/// <see cref="append"/> and bytes already in the file, the request asks only for the rest (<c>Range: bytes=N-</c>,
/// with <c>If-Range</c> when the kept bytes' validator is known) and a 206 answer is appended. A server that answers
/// the whole file (200) starts the file over. A 206 that does not continue the kept bytes (another start, another
/// total, another validator) is refused and leaves the file as it was (<see cref="broken"/>).
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private readonly Lock _gate = new();
    private FileStream? _stream;
    private bool _stopped;

    public DownloadHandlerFile(string path, bool append = false)
    {
        this.path = path;
        this.append = append;
    }

    public string path { get; }

    /// <summary>Continue the bytes already in the file rather than replace them.</summary>
    public bool append { get; }

    /// <summary>The validator (ETag or Last-Modified) of the file the kept bytes came from; none when unknown.</summary>
    public string? validator { get; init; }

    /// <summary>The length of the whole file the kept bytes belong to; -1 when unknown.</summary>
    public long expectedTotal { get; init; } = -1;

    /// <summary>Called on the transfer's thread once a 2xx answer's head is taken and before its body is written.</summary>
    public Action<DownloadHead>? headReceived { get; init; }

    /// <summary>The bytes in the file when the request was sent that it asks the server to continue; 0 for none.</summary>
    public long resumeFrom { get; private set; }

    /// <summary>The bytes kept from before once the answer came: <see cref="resumeFrom"/> for a 206, else 0.</summary>
    public long kept { get; private set; }

    /// <summary>Whether a request to continue the file was answered with the whole file, which replaced the kept bytes.</summary>
    public bool startedOver { get; private set; }

    /// <summary>Whether the answer could not continue the kept bytes (a Content-Range that does not follow them,
    /// a changed total or validator); the file is left as it was.</summary>
    public bool broken { get; private set; }

    /// <summary>The file's length now.</summary>
    public long length => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>The header values that ask for the rest of the file; none when the request asks for all of it.</summary>
    internal IEnumerable<(string Name, string Value)> PrepareRequest()
    {
        resumeFrom = append && File.Exists(path) ? new FileInfo(path).Length : 0;
        if (resumeFrom == 0)
            yield break;
        yield return ("Range", $"bytes={resumeFrom.ToString(CultureInfo.InvariantCulture)}-");
        // A weak ETag may not be used to continue bytes; without a usable validator the 206's own is compared.
        if (validator is { Length: > 0 } v && !v.StartsWith("W/", StringComparison.Ordinal))
            yield return ("If-Range", v);
    }

    /// <summary>Takes a 2xx answer's head and opens the file at the place its body goes; a refusal text, or none.</summary>
    internal string? Begin(long status, IReadOnlyDictionary<string, string> headers, long? contentLength)
    {
        lock (_gate)
            return _stopped ? "Request aborted" : BeginLocked(status, headers, contentLength);
    }

    private string? BeginLocked(long status, IReadOnlyDictionary<string, string> headers, long? contentLength)
    {
        var answered = ValidatorOf(headers);
        long offset = 0;
        long total = contentLength ?? -1;
        if (status == 206)
        {
            if (resumeFrom == 0)
                return Broken("a partial answer (206) to a request for the whole file");
            if (!headers.TryGetValue("Content-Range", out var range) || !TryParseContentRange(range, out var start, out var end, out total))
                return Broken($"the partial answer's Content-Range \"{headers.GetValueOrDefault("Content-Range")}\" is not bytes START-END/TOTAL");
            if (start != resumeFrom || end != total - 1)
                return Broken($"the partial answer's Content-Range \"{range}\" does not continue the {resumeFrom} bytes kept");
            if (expectedTotal >= 0 && total != expectedTotal)
                return Broken($"the file's length changed from {expectedTotal} to {total} bytes");
            if (validator is not null && answered is not null && answered != validator)
                return Broken($"the file changed (its validator was {validator}, now {answered})");
            offset = resumeFrom;
        }
        else if (resumeFrom > 0)
        {
            startedOver = true;
        }
        headReceived?.Invoke(new DownloadHead(status, answered ?? (offset > 0 ? validator : null), total));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        _stream.SetLength(offset);
        _stream.Position = offset;
        kept = offset;
        return null;
    }

    /// <summary>Appends a piece of the body; flushed at once, so that a kill keeps it.</summary>
    internal void Write(ReadOnlySpan<byte> piece)
    {
        lock (_gate)
        {
            if (_stream is null)
                throw new OperationCanceledException("the download was stopped");
            _stream.Write(piece);
            _stream.Flush();
        }
    }

    /// <summary>Closes the file; the transfer calls it however it ends.</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    /// <summary>Closes the file for good when the request is given up before its transfer has ended, so that
    /// nothing is written to it once the request has finished.</summary>
    internal void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private string Broken(string why)
    {
        broken = true;
        return "Cannot continue the download: " + why;
    }

    /// <summary>The answer's strong-or-weak ETag, else its Last-Modified date; none when it has neither.</summary>
    public static string? ValidatorOf(IReadOnlyDictionary<string, string> headers) =>
        headers.TryGetValue("ETag", out var tag) && tag.Length > 0 ? tag
        : headers.TryGetValue("Last-Modified", out var date) && date.Length > 0 ? date
        : null;

    /// <summary>Reads "bytes START-END/TOTAL" (a known total only).</summary>
    internal static bool TryParseContentRange(string value, out long start, out long end, out long total)
    {
        start = end = total = -1;
        var v = value.Trim();
        if (!v.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase))
            return false;
        var slash = v.IndexOf('/');
        var dash = v.IndexOf('-');
        if (slash < 0 || dash < 0 || dash > slash)
            return false;
        const NumberStyles n = NumberStyles.None;
        return long.TryParse(v.AsSpan(6, dash - 6).Trim(), n, CultureInfo.InvariantCulture, out start)
            && long.TryParse(v.AsSpan(dash + 1, slash - dash - 1).Trim(), n, CultureInfo.InvariantCulture, out end)
            && long.TryParse(v.AsSpan(slash + 1).Trim(), n, CultureInfo.InvariantCulture, out total)
            && start <= end && end < total;
    }

}
