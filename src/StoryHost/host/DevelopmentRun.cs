using StoryHost.Platform.Core;
using StoryHost.Resources;

namespace StoryHost.Host;

/// <summary>
/// A run from a content folder plays the folder as it is on disk: an update that an earlier run installed in the
/// data folder (for this folder in an older state, or for another game) is set aside at the start, so what the
/// author saved is what plays. A content server that serves a newer version installs it again, for that run.
/// </summary>
public static class DevelopmentRun
{
    /// <summary>What a set-aside record is renamed to: kept for a look, never read.</summary>
    public const string SetAsideSuffix = ".set-aside";

    /// <summary>The bundle an update saves in the data folder, which the next start plays in place of the packaged one.</summary>
    public const string SavedBundle = "default.bundle";

    /// <summary>Sets aside the update installed in <paramref name="dataFolder"/>, if any; the version set aside, or none.</summary>
    public static string? SetAsideUpdate(string dataFolder)
    {
        var version = Path.Combine(dataFolder, VersionRecords.VersionFileName);
        var installed = Path.Combine(dataFolder, VersionRecords.InstalledFileName);
        var bundle = Path.Combine(dataFolder, SavedBundle);
        // a damaged version.txt gives way to the install's own record, as at a start
        var v = Version(version) ?? Version(installed) ?? ContentVersion.Zero;
        if (v == ContentVersion.Zero && !File.Exists(bundle)) return null;
        try
        {
            // renames in the folder: a kill between them leaves no version with a bundle, or a bundle with no
            // version, and the packaged content stands in for a saved bundle that no version names
            foreach (var file in new[] { version, installed, bundle })
                if (File.Exists(file)) File.Move(file, file + SetAsideSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the update {v} installed in the data folder cannot be set aside ({e.Message}); it plays instead of the content folder");
            return null;
        }
        Debug.Log("a run from a content folder plays the folder: " +
            (v == ContentVersion.Zero ? "the bundle saved in the data folder is set aside" : $"the update {v} installed in the data folder is set aside"));
        return v.ToString();
    }

    private static ContentVersion? Version(string file)
    {
        try { return File.Exists(file) && ContentVersion.TryParse(File.ReadAllText(file).Trim(), out var v) ? v : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
