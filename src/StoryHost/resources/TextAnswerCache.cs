using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Resources;

/// <summary>
/// The last answers to the content's text requests (version.txt, the bundle lists and their signatures) that came
/// with validators, kept in the data folder as "content.answers.json": the next request for the same address is
/// made conditional (If-None-Match, else If-Modified-Since), and a 304 answer means the text kept here is unchanged.
/// Only the latest few addresses are kept. A record that cannot be read is ignored and the requests are plain.
/// </summary>
public sealed class TextAnswerCache(DataFolder folder)
{
    public const string FileName = "content.answers.json";
    private const int MaxEntries = 6;

    private List<Entry>? _entries;

    private string File => Path.Combine(folder.Root, FileName);

    /// <summary>The answer kept for <paramref name="uri"/>; none when there is none.</summary>
    public Entry? Find(string uri) => Entries.FirstOrDefault(e => e.Uri == uri);

    /// <summary>Keeps the body of a 200 answer with its validators, or forgets the address when it came without any.</summary>
    public void Remember(string uri, string? etag, string? lastModified, string body)
    {
        var entries = Entries;
        var removed = entries.RemoveAll(e => e.Uri == uri);
        var keep = !string.IsNullOrEmpty(etag) || !string.IsNullOrEmpty(lastModified);
        if (keep)
        {
            entries.Insert(0, new Entry { Uri = uri, ETag = etag, LastModified = lastModified, Body = body });
            if (entries.Count > MaxEntries)
                entries.RemoveRange(MaxEntries, entries.Count - MaxEntries);
        }
        if (keep || removed > 0)
            Save(entries);
    }

    private List<Entry> Entries => _entries ??= Load();

    private List<Entry> Load()
    {
        try
        {
            if (!System.IO.File.Exists(File))
                return [];
            var entries = JsonSerializer.Deserialize<List<Entry>>(System.IO.File.ReadAllBytes(File));
            return entries?.Where(e => e is { Uri.Length: > 0, Body: not null }).ToList() ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"{FileName} cannot be read ({e.Message}); content texts are asked for in full");
            return [];
        }
    }

    private void Save(List<Entry> entries)
    {
        try
        {
            Directory.CreateDirectory(folder.Root);
            folder.WriteAtomic(File, JsonSerializer.SerializeToUtf8Bytes(entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be written: {e.Message}");
        }
    }

    /// <summary>One kept answer.</summary>
    public sealed class Entry
    {
        public string Uri { get; init; } = "";
        public string? ETag { get; init; }
        public string? LastModified { get; init; }
        public string Body { get; init; } = "";
    }
}
