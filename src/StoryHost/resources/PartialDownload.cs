using System.Text.Json;
using System.Text.Json.Serialization;
using StoryHost.Platform.Core;
using StoryHost.Platform.Net;

namespace StoryHost.Resources;

/// <summary>
/// A bundle download that has not finished: the bytes that came, kept in the data folder as NAME.bundle.partial
/// (a name the start-up removal of temporary files leaves alone), and beside it, as NAME.bundle.partial.json, what
/// they are part of: the entry's address and sha256, the server's validator and the whole length. The next try asks
/// for the rest. A partial file of another address or digest (another version) is dropped when it is opened.
/// </summary>
public sealed class PartialDownload
{
    public const string Suffix = ".partial";
    public const string RecordSuffix = ".partial.json";

    private readonly DataFolder _folder;
    private readonly string _uri;
    private readonly string _sha256;
    private volatile Record _record;

    private PartialDownload(DataFolder folder, string file, string uri, string sha256, Record record)
    {
        _folder = folder;
        File = file;
        _uri = uri;
        _sha256 = sha256;
        _record = record;
    }

    /// <summary>The partial file's full path.</summary>
    public string File { get; }

    private string RecordFile => File[..^Suffix.Length] + RecordSuffix;

    /// <summary>The bytes kept so far.</summary>
    public long Kept => System.IO.File.Exists(File) ? new FileInfo(File).Length : 0;

    /// <summary>Whether every byte of the file came (its length is the one the server announced).</summary>
    public bool Complete => _record.Total > 0 && Kept == _record.Total;

    /// <summary>
    /// The partial download of <paramref name="item"/> kept at <paramref name="file"/> (a path the data folder
    /// resolved); what is kept there for another address or digest, or without its record, is dropped.
    /// </summary>
    public static PartialDownload Open(DataFolder folder, string file, AssetsBundleItem item)
    {
        var empty = new Record { Uri = item.uri, Sha256 = item.sha256 };
        var partial = new PartialDownload(folder, file, item.uri, item.sha256, empty);
        var record = partial.ReadRecord();
        if (record is not null && record.Uri == item.uri && record.Sha256 == item.sha256)
            partial._record = record;
        else if (record is not null || System.IO.File.Exists(file))
            partial.Drop();
        return partial;
    }

    /// <summary>A handler that continues the kept bytes and records the server's validator and length as they come.</summary>
    public DownloadHandlerFile Handler() => new(File, append: true)
    {
        validator = _record.Validator,
        expectedTotal = _record.Total > 0 ? _record.Total : -1,
        headReceived = Note,
    };

    /// <summary>Removes the partial file and its record.</summary>
    public void Drop()
    {
        TryDelete(File);
        TryDelete(RecordFile);
        _record = new Record { Uri = _uri, Sha256 = _sha256 };
    }

    /// <summary>Removes every partial download of the data folder but those of the bundles named in
    /// <paramref name="keep"/>; how many went.</summary>
    public static int Abandon(DataFolder folder, IReadOnlyCollection<string> keep)
    {
        if (!Directory.Exists(folder.Root))
            return 0;
        var gone = 0;
        foreach (var file in Directory.EnumerateFiles(folder.Root, "*.bundle" + Suffix))
        {
            var name = Path.GetFileName(file)[..^(".bundle" + Suffix).Length];
            if (keep.Contains(name))
                continue;
            TryDelete(file[..^Suffix.Length] + RecordSuffix);
            if (TryDelete(file))
                gone++;
        }
        foreach (var record in Directory.EnumerateFiles(folder.Root, "*.bundle" + RecordSuffix))
            if (!keep.Contains(Path.GetFileName(record)[..^(".bundle" + RecordSuffix).Length]))
                TryDelete(record);
        return gone;
    }

    // On the transfer's thread, before the body is written: the record always describes the bytes in the file.
    private void Note(DownloadHead head)
    {
        var record = new Record { Uri = _uri, Sha256 = _sha256, Validator = head.Validator, Total = head.Total };
        try
        {
            _folder.WriteAtomic(RecordFile, JsonSerializer.SerializeToUtf8Bytes(record));
            _record = record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Path.GetFileName(RecordFile)} cannot be written: {e.Message}; the download cannot be continued later");
        }
    }

    private Record? ReadRecord()
    {
        try
        {
            return System.IO.File.Exists(RecordFile) ? JsonSerializer.Deserialize<Record>(System.IO.File.ReadAllBytes(RecordFile)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            System.IO.File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal sealed class Record
    {
        [JsonPropertyName("uri")] public string Uri { get; init; } = "";
        [JsonPropertyName("sha256")] public string Sha256 { get; init; } = "";
        [JsonPropertyName("validator")] public string? Validator { get; init; }
        [JsonPropertyName("total")] public long Total { get; init; } = -1;
    }
}
