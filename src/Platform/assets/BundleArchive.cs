using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace StoryHost.Platform.Assets;

/// <summary>
/// A content bundle: a zip whose entries under "assets/resources/" are assets named by their lower-case
/// path, plus an optional metadata entry (<see cref="ManifestEntry"/>). Opened from a file or from bytes;
/// read on one thread at a time.
/// </summary>
public sealed class BundleArchive : IDisposable
{
    public const string AssetPrefix = "assets/resources/";
    public const string ManifestEntry = "bundle.manifest.json";

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly string[] _names;

    private BundleArchive(Stream stream, string source)
    {
        Source = source;
        try
        {
            _zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        ZipArchiveEntry? manifestEntry = null;
        foreach (var e in _zip.Entries)
        {
            if (e.FullName == ManifestEntry)
                manifestEntry = e;
            else if (e.FullName.Length > AssetPrefix.Length && !e.FullName.EndsWith('/')
                     && e.FullName.StartsWith(AssetPrefix, StringComparison.OrdinalIgnoreCase))
                _entries.TryAdd(e.FullName.ToLowerInvariant(), e);
        }
        _names = [.. _entries.Keys];
        Manifest = manifestEntry is null ? new BundleManifest() : BundleManifest.Parse(Encoding.UTF8.GetString(Read(manifestEntry)));
    }

    /// <summary>The file the bundle was opened from, or "(memory)".</summary>
    public string Source { get; }

    public BundleManifest Manifest { get; }

    /// <summary>Opens a bundle file. Throws <see cref="InvalidDataException"/> when it is not a bundle, <see cref="IOException"/> when it cannot be read.</summary>
    public static BundleArchive Open(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return Wrap(stream, path);
    }

    /// <summary>Opens a bundle held in memory; the bytes must not change afterwards.</summary>
    public static BundleArchive Open(byte[] bytes) => Wrap(new MemoryStream(bytes, writable: false), "(memory)");

    /// <summary>Opens a bundle file; none and a one-line error when it is missing or not a bundle.</summary>
    public static BundleArchive? TryOpen(string path, out string? error) => Try(() => Open(path), path, out error);

    /// <summary>Opens a bundle from bytes; none and a one-line error when they are not a bundle.</summary>
    public static BundleArchive? TryOpen(byte[] bytes, out string? error) => Try(() => Open(bytes), "(memory)", out error);

    private static BundleArchive Wrap(Stream stream, string source)
    {
        try
        {
            return new BundleArchive(stream, source);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    private static BundleArchive? Try(Func<BundleArchive> open, string source, out string? error)
    {
        error = null;
        try
        {
            return open();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException
                ? $"bundle {source} does not exist"
                : $"bundle {source} cannot be opened: {e.Message}";
            return null;
        }
    }

    /// <summary>Every asset path the bundle holds ("assets/resources/..."), in archive order.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => _names;

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>The metadata of an asset: its manifest entry, or one derived from its extension; none when the bundle has no such asset.</summary>
    public BundleAssetInfo? GetInfo(string path)
    {
        if (!_entries.ContainsKey(path))
            return null;
        return Manifest.Find(path) ?? new BundleAssetInfo { Path = path, Kind = BundleManifest.KindOf(path) };
    }

    /// <summary>
    /// Reads every entry whole and checks it against the checksum the archive records for it; none when all are
    /// sound, else a one-line error naming the first damaged entry. The index alone says nothing of the data.
    /// </summary>
    public string? Verify()
    {
        var piece = new byte[64 * 1024];
        foreach (var entry in _zip.Entries)
        {
            if (entry.FullName.EndsWith('/'))
                continue;
            try
            {
                var crc = new Crc32();
                long length = 0;
                using var s = entry.Open();
                int n;
                while ((n = s.Read(piece)) > 0)
                {
                    crc.Append(piece.AsSpan(0, n));
                    length += n;
                }
                if (length != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32)
                    return $"bundle {Source}: entry {entry.FullName} is damaged";
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                return $"bundle {Source}: entry {entry.FullName} is damaged ({e.Message})";
            }
        }
        return null;
    }

    /// <summary>The bytes of an asset, or none when the bundle has no such asset. Throws <see cref="InvalidDataException"/> for a damaged entry.</summary>
    public byte[]? ReadBytes(string path) => _entries.TryGetValue(path, out var e) ? Read(e) : null;

    private static byte[] Read(ZipArchiveEntry entry)
    {
        if (entry.Length > Array.MaxLength)
            throw new InvalidDataException($"bundle entry {entry.FullName} is too large ({entry.Length} bytes)");
        var bytes = new byte[entry.Length];
        using var s = entry.Open();
        s.ReadExactly(bytes);
        if (s.ReadByte() != -1)
            throw new InvalidDataException($"bundle entry {entry.FullName} is longer than its header says");
        return bytes;
    }

    public void Dispose() => _zip.Dispose();

    public override string ToString() => $"bundle {Source} ({_names.Length} assets)";
}
