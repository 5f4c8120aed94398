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

    /// <summary>The player's data folder of a game: the per-user folder named after its title rather than the
    /// program's, so two games made with this program keep their saves apart.</summary>
    public static string DataFolder(string title)
    {
        var name = new string(title.Where(c => !char.IsControl(c) && c != '/' && c != '\\').ToArray()).Trim().Trim('.');
        return Path.Combine(Path.GetDirectoryName(AppEnvironment.DefaultDataPath())!, name.Length > 0 ? name : "StoryHost");
    }

    /// <summary>Whether <paramref name="folder"/> is the published content, whose bundle must not be packed again
    /// (the program's folder may be read-only, and the bundle is already that content).</summary>
    public static bool IsPublishedContent(string folder) =>
        IsCurrent && Path.GetFullPath(folder) == Path.GetFullPath(ContentFolder);
}
