using System.Globalization;

namespace StoryHost.DevServer;

/// <summary>
/// How the development server answers a GET or HEAD of one served file, as a static web server would: the whole
/// file (200), one byte range of it (206), not modified (304, for If-None-Match or If-Modified-Since) or a range that
/// lies outside it (416), always with the file's validators. A Range it does not take (several ranges, a malformed
/// one, an If-Range for another version of the file) gets the whole file.
/// </summary>
public sealed record FileAnswer(int Status, long Offset, long Length, string ETag, string LastModified, string? ContentRange)
{
    /// <summary>The answer to a request with <paramref name="headers"/> for a file of <paramref name="size"/> bytes last written at <paramref name="modifiedUtc"/>.</summary>
    public static FileAnswer For(IReadOnlyDictionary<string, string> headers, long size, DateTime modifiedUtc)
    {
        // The ticks tell apart two writes of the same length within a second, which a date alone cannot.
        var etag = $"\"{size:x}-{modifiedUtc.Ticks:x}\"";
        var modified = new DateTimeOffset(modifiedUtc.Ticks - modifiedUtc.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        var lastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        if (headers.TryGetValue("If-None-Match", out var match))
        {
            if (Matches(match, etag))
                return new FileAnswer(304, 0, 0, etag, lastModified, null);
        }
        else if (headers.TryGetValue("If-Modified-Since", out var since) && TryParseDate(since, out var date) && modified <= date)
        {
            return new FileAnswer(304, 0, 0, etag, lastModified, null);
        }
        if (!headers.TryGetValue("Range", out var range) || !RangeStillApplies(headers, etag, lastModified)
            || !TryParseRange(range, size, out var start, out var end))
            return new FileAnswer(200, 0, size, etag, lastModified, null);
        if (start < 0)
            return new FileAnswer(416, 0, 0, etag, lastModified, $"bytes */{size}");
        return new FileAnswer(206, start, end - start + 1, etag, lastModified, $"bytes {start}-{end}/{size}");
    }

    // If-None-Match compares weakly: a W/ prefix on either side does not matter.
    private static bool Matches(string header, string etag) =>
        header.Trim() == "*" || header.Split(',').Any(t => Weak(t.Trim()) == Weak(etag));

    private static string Weak(string tag) => tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;

    // If-Range needs the same strong ETag, or the exact Last-Modified date.
    private static bool RangeStillApplies(IReadOnlyDictionary<string, string> headers, string etag, string lastModified)
    {
        if (!headers.TryGetValue("If-Range", out var ifRange))
            return true;
        var v = ifRange.Trim();
        return v.StartsWith('"') ? v == etag : v == lastModified;
    }

    /// <summary>One range of "bytes=A-B", "bytes=A-" or "bytes=-N" clamped to the file; false for a header not taken
    /// (whole file), and a start of -1 for a range that lies outside the file.</summary>
    private static bool TryParseRange(string header, long size, out long start, out long end)
    {
        start = end = -1;
        var v = header.Trim();
        if (!v.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || v.Contains(','))
            return false;
        var asked = v[6..].Trim();
        var dash = asked.IndexOf('-');
        if (dash < 0)
            return false;
        var first = asked[..dash].Trim();
        var last = asked[(dash + 1)..].Trim();
        const NumberStyles n = NumberStyles.None;
        if (first.Length == 0)
        {
            if (!long.TryParse(last, n, CultureInfo.InvariantCulture, out var suffix))
                return false;
            if (suffix == 0 || size == 0)
                return true; // nothing can be given: 416
            (start, end) = (Math.Max(0, size - suffix), size - 1);
            return true;
        }
        if (!long.TryParse(first, n, CultureInfo.InvariantCulture, out var a))
            return false;
        long b = size - 1;
        if (last.Length > 0 && (!long.TryParse(last, n, CultureInfo.InvariantCulture, out b) || b < a))
            return false;
        if (a >= size)
            return true; // 416
        (start, end) = (a, Math.Min(b, size - 1));
        return true;
    }

    private static bool TryParseDate(string text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text.Trim(), "R", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out date);
}
