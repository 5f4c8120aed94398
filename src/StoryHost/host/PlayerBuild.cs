using System.Reflection;
using StoryHost.Platform.Core.App;

namespace StoryHost.Host;

/// <summary>
/// A build made for players by scripts/publish: given no command it plays the game, from the content folder beside
/// the program, with the packaged bundle packed from it at publish time, keeping its data in a folder of the game's.
/// </summary>
public static class PlayerBuild
{
    public const string MetadataKey = "StoryHost.PlayerBuild";

    public static bool IsCurrent { get; } = typeof(PlayerBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == MetadataKey && a.Value == "true");

    /// <summary>The content published with the program.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The data folder builds used before they were named after their game; a build with another name takes it over.</summary>
    public const string OldFolderName = "StoryHost";

    /// <summary>The player's data folder of a game: the per-user folder named after its title rather than the
    /// program's, so two games made with this program keep their saves apart.</summary>
    public static string DataFolder(string title) => Path.Combine(AppEnvironment.UserDataRoot(), FolderName(title));

    /// <summary>The folder name of a title: without control characters, slashes, or dots and spaces at its ends.</summary>
    public static string FolderName(string title)
    {
        var name = new string(title.Where(c => !char.IsControl(c) && c != '/' && c != '\\' && c != ':').ToArray()).Trim().Trim('.').Trim();
        return name.Length > 0 ? name : OldFolderName;
    }

    /// <summary>
    /// The data folder a player build plays in: the game's own, which takes over the folder of the old name when it
    /// has none yet (the saves were kept there); when it cannot be written, a temporary one, so the game still plays.
    /// Each of these is said in one line through <paramref name="say"/>.
    /// </summary>
    public static string ChooseDataFolder(string root, string title, Action<string> say)
    {
        var folder = Path.Combine(root, FolderName(title));
        var old = Path.Combine(root, OldFolderName);
        if (folder != old && !Directory.Exists(folder) && Directory.Exists(old))
        {
            try
            {
                Directory.Move(old, folder);
                say($"data folder: {old} is now {folder}, named after the game");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The saves stay where they are and are played from there.
                say($"data folder: {old} cannot be renamed to {folder} ({e.Message}): playing from {old}");
                folder = old;
            }
        }
        if (Writable(folder, out var why)) return folder;
        // A new folder of this user's alone: a fixed name in the shared temporary folder could be another user's.
        var scratch = Directory.CreateTempSubdirectory(FolderName(title) + "-").FullName;
        say($"data folder {folder} cannot be written ({why}): playing from {scratch}, where progress is not kept");
        return scratch;
    }

    private static bool Writable(string folder, out string why)
    {
        var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Whether <paramref name="folder"/> is the published content, whose bundle must not be packed again
    /// (the program's folder may be read-only, and the bundle is already that content).</summary>
    public static bool IsPublishedContent(string folder) =>
        IsCurrent && Path.GetFullPath(folder) == Path.GetFullPath(ContentFolder);
}
