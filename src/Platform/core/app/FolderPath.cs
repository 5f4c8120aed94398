namespace StoryHost.Platform.Core.App;

/// <summary>Paths that outside input names relative to a folder, kept inside it.</summary>
public static class FolderPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, or none when it leaves the folder.</summary>
    public static string? Inside(string folder, string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\0')) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
