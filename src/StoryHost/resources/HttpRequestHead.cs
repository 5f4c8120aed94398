using System.Net;
using System.Text;

namespace StoryHost.Resources;

/// <summary>One HTTP/1.1 request as the development server reads it: method, decoded path and body.</summary>
internal sealed class HttpRequestHead
{
    private HttpRequestHead(string method, string path, byte[] body, IReadOnlyDictionary<string, string> headers)
    {
        Method = method;
        Path = path;
        Body = body;
        Headers = headers;
    }

    public string Method { get; }

    /// <summary>The target without its query, percent-decoded.</summary>
    public string Path { get; }

    public byte[] Body { get; }

    /// <summary>The header fields by name, in any letter case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Reads one request without holding a thread while the client is silent; none when it is malformed or
    /// too large. Throws <see cref="OperationCanceledException"/> when <paramref name="token"/> ends the wait.</summary>
    public static async Task<HttpRequestHead?> ReadAsync(Stream stream, int maxHead, int maxBody, CancellationToken token)
    {
        var buffer = new byte[maxHead];
        var filled = 0;
        var headEnd = -1;
        while (headEnd < 0)
        {
            if (filled == buffer.Length)
                return null;
            var n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0)
                return null;
            filled += n;
            headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
        }
        var lines = Encoding.ASCII.GetString(buffer, 0, headEnd).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !requestLine[1].StartsWith('/'))
            return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0)
                return null;
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = 0;
        if (headers.TryGetValue("Content-Length", out var lengthText) && (!int.TryParse(lengthText, out length) || length < 0 || length > maxBody))
            return null;
        var body = new byte[length];
        var already = Math.Min(filled - headEnd - 4, length);
        buffer.AsSpan(headEnd + 4, already).CopyTo(body);
        if (already < length)
            await stream.ReadExactlyAsync(body.AsMemory(already, length - already), token).ConfigureAwait(false);

        var target = requestLine[1];
        var query = target.IndexOf('?');
        var path = Uri.UnescapeDataString(query < 0 ? target : target[..query]);
        return new HttpRequestHead(requestLine[0], path, body, headers);
    }

    /// <summary>The body read as URL-encoded form fields.</summary>
    public Dictionary<string, string> ReadForm()
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in Encoding.UTF8.GetString(Body).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            // A repeated key keeps its last value: "a=1&a=2&b" gives a as "2" and b as "".
            form[key] = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
        }
        return form;
    }
}
