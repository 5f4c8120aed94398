using System.Text;
using StoryHost.Platform.Assets;

namespace StoryHost.Resources;

/// <summary>
/// The data folder's records of the content version: "version.txt" (what plays), a second record the install alone
/// writes ("version.installed", so that a damaged version.txt cannot make an older signed list look new), and the
/// version whose scripts failed to start ("version.failed", not tried again until a newer one is served).
/// </summary>
public sealed class VersionRecords(DataFolder folder)
{
    public const string VersionFileName = "version.txt";
    public const string InstalledFileName = "version.installed";
    public const string FailedFileName = "version.failed";

    public string VersionFile => Path.Combine(folder.Root, VersionFileName);
    public string InstalledFile => Path.Combine(folder.Root, InstalledFileName);
    public string FailedFile => Path.Combine(folder.Root, FailedFileName);

    /// <summary>
    /// The stored version: none when version.txt does not exist. A version.txt that cannot be read or is not a
    /// version gives way to the install's record, else counts as 0.0.0.0; <paramref name="problem"/> says which.
    /// </summary>
    public ContentVersion? ReadStored(out string? problem)
    {
        problem = null;
        if (!File.Exists(VersionFile))
            return null;
        string? text = null;
        try
        {
            text = Utf8(File.ReadAllBytes(VersionFile));
            if (text.Length == 0 || ContentVersion.TryParse(text, out _))
                return ContentVersion.FromStoredText(text);
            problem = "version.txt is not a content version";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"version.txt cannot be read: {e.Message}";
        }
        if (Installed is { } recorded)
        {
            problem += $"; the install's record says {recorded}";
            return recorded;
        }
        return ContentVersion.Zero;
    }

    /// <summary>The version the last install wrote; none without a readable record.</summary>
    public ContentVersion? Installed => ReadVersion(InstalledFile);

    /// <summary>The version whose scripts failed to start; none when none did.</summary>
    public ContentVersion? Failed => ReadVersion(FailedFile);

    /// <summary>Whether <paramref name="served"/> is the failed version or older, so that it is not tried again.</summary>
    public bool FailedBefore(ContentVersion served) => Failed is { } failed && !failed.IsLowerThan(served);

    /// <summary>The lowest version a list may have: neither what plays nor what was last installed may be rolled back.</summary>
    public ContentVersion Floor(ContentVersion stored) =>
        Installed is { } installed && stored.IsLowerThan(installed) ? installed : stored;

    /// <summary>Writes the install's record through a temporary file (the install calls it after version.txt).</summary>
    public void WriteInstalled(string version) => folder.WriteAtomic(InstalledFile, Encoding.UTF8.GetBytes(version));

    public void WriteFailed(string version) => folder.WriteAtomic(FailedFile, Encoding.UTF8.GetBytes(version));

    private static ContentVersion? ReadVersion(string file)
    {
        try
        {
            return File.Exists(file) && ContentVersion.TryParse(Utf8(File.ReadAllBytes(file)), out var v) ? v : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // UTF-8 as the engine reads text assets: a leading byte-order mark is dropped.
    private static string Utf8(byte[] bytes) => new TextAsset(bytes).text;
}
