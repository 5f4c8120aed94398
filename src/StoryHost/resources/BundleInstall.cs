namespace StoryHost.Resources;

/// <summary>
/// One content update in progress: the bundles of a version that came and passed their checks, and what went wrong
/// with the others. The saved copies are replaced only when every bundle came, and the version file is written last,
/// so that an interrupted or failed update leaves the installed content as it was and is tried again at the next start.
/// </summary>
public sealed class BundleInstall
{
    private readonly List<(string File, byte[] Bytes, PartialDownload? Partial)> _ready = [];
    private readonly List<AssetsBundleItem> _taken = [];
    private readonly List<string> _problems = [];

    /// <summary>Whether any bundle of the update failed.</summary>
    public bool Failed => _problems.Count > 0;

    /// <summary>Whether the pass downloaded anything, so that it is an update.</summary>
    public bool IsUpdate => _ready.Count > 0 || Failed;

    /// <summary>One line a failed bundle.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The entries whose downloads were taken, loaded from memory.</summary>
    public IReadOnlyList<AssetsBundleItem> Taken => _taken;

    /// <summary>A bundle that came whole, to be saved as <paramref name="file"/>; the partial download it came
    /// through is removed once the install is done.</summary>
    public void Add(AssetsBundleItem item, string file, byte[] bytes, PartialDownload? partial = null)
    {
        _taken.Add(item);
        _ready.Add((file, bytes, partial));
    }

    public void Fail(string problem) => _problems.Add(problem);

    /// <summary>Replaces each saved copy through a temporary file, then writes <paramref name="version"/> to the version
    /// file and then to the install's own record, and last removes the partial downloads. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a write fails; what was
    /// replaced before then is whole, and the version file still names the installed version.</summary>
    public void Commit(DataFolder folder, VersionRecords records, string version)
    {
        if (Failed)
            throw new InvalidOperationException("a failed update is not installed");
        Directory.CreateDirectory(folder.Root);
        foreach (var (file, bytes, _) in _ready)
            folder.WriteAtomic(file, bytes);
        folder.WriteAtomic(records.VersionFile, System.Text.Encoding.UTF8.GetBytes(version));
        records.WriteInstalled(version);
        foreach (var (_, _, partial) in _ready)
            partial?.Drop();
    }
}
