using System.Globalization;

namespace StoryHost.Resources;

/// <summary>
/// A content version of two to four non-negative components. It remembers how many components it was
/// given: 1.2 prints as "1.2" and differs from 1.2.0.0, because an absent component is a value of its own.
/// </summary>
public readonly struct ContentVersion : IEquatable<ContentVersion>
{
    private const int Absent = -1;

    private readonly int _major;
    private readonly int _minor;
    private readonly int _build;
    private readonly int _revision;

    private ContentVersion(int major, int minor, int build, int revision)
    {
        _major = major;
        _minor = minor;
        _build = build;
        _revision = revision;
    }

    /// <summary>The version of an empty version file: 0.0.</summary>
    public static ContentVersion Empty => new(0, 0, Absent, Absent);

    /// <summary>The version of a device without (readable) content: 0.0.0.0.</summary>
    public static ContentVersion Zero => new(0, 0, 0, 0);

    /// <summary>How many components the version was given (2 to 4).</summary>
    public int ComponentCount => _revision != Absent ? 4 : _build != Absent ? 3 : 2;

    /// <summary>Reads "a.b", "a.b.c" or "a.b.c.d"; white space around each component is allowed.</summary>
    public static bool TryParse(string? text, out ContentVersion version)
    {
        version = default;
        if (text is null)
            return false;
        var parts = text.Split('.');
        if (parts.Length is < 2 or > 4)
            return false;
        Span<int> values = [Absent, Absent, Absent, Absent];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!TryParseComponent(parts[i], out values[i]))
                return false;
        }
        version = new ContentVersion(values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <summary>Like <see cref="TryParse"/> but throws <see cref="FormatException"/> on a bad text.</summary>
    public static ContentVersion Parse(string text) =>
        TryParse(text, out var v) ? v : throw new FormatException($"not a content version: \"{text}\"");

    /// <summary>
    /// The version a version file holds: <see cref="Empty"/> for an empty text, <see cref="Zero"/> for a text
    /// that is not a version (so any server version differs and an update follows).
    /// </summary>
    public static ContentVersion FromStoredText(string text)
    {
        if (text.Length == 0)
            return Empty;
        return TryParse(text, out var v) ? v : Zero;
    }

    private static bool TryParseComponent(string part, out int value)
    {
        value = 0;
        var digits = part.AsSpan().Trim();
        if (digits.IsEmpty)
            return false;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
                return false;
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    public bool Equals(ContentVersion other) =>
        _major == other._major && _minor == other._minor && _build == other._build && _revision == other._revision;

    /// <summary>Whether this version comes before <paramref name="other"/>, an absent component counting as 0.</summary>
    public bool IsLowerThan(ContentVersion other)
    {
        Span<int> mine = [_major, _minor, Math.Max(_build, 0), Math.Max(_revision, 0)];
        Span<int> theirs = [other._major, other._minor, Math.Max(other._build, 0), Math.Max(other._revision, 0)];
        return mine.SequenceCompareTo(theirs) < 0;
    }

    public override bool Equals(object? obj) => obj is ContentVersion v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(_major, _minor, _build, _revision);
    public static bool operator ==(ContentVersion a, ContentVersion b) => a.Equals(b);
    public static bool operator !=(ContentVersion a, ContentVersion b) => !a.Equals(b);

    /// <summary>Exactly the components it was given, without white space: "1.2", "1.2.0.0".</summary>
    public override string ToString() => ComponentCount switch
    {
        2 => $"{_major}.{_minor}",
        3 => $"{_major}.{_minor}.{_build}",
        _ => $"{_major}.{_minor}.{_build}.{_revision}",
    };
}
