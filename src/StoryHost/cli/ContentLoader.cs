using System.Text.Json;
using StoryHost.Cli.Sample;
using StoryHost.Platform.Core;

namespace StoryHost.Cli;

/// <summary>Turns the content folder into the scene source the engine plays.</summary>
public static class ContentLoader
{
    /// <summary>
    /// Reads the scenes of an existing content folder. This is where the content's scene files plug in;
    /// until their reader exists, the built-in sample scenes are played. Throw <see cref="InvalidDataException"/>,
    /// <see cref="JsonException"/> or <see cref="IOException"/> for broken content: it becomes one clear line.
    /// </summary>
    public static Func<string, ISceneSource> FolderSource { get; set; } = folder =>
    {
        Debug.Log($"content folder {folder}: its scene files are not read yet, playing the built-in sample scenes");
        return new SampleScenes();
    };

    /// <summary>The scene source of <paramref name="folder"/>. A folder the user named must exist; the default one may be absent (then the built-in sample plays).</summary>
    public static ISceneSource Open(string folder, bool named)
    {
        var full = Path.GetFullPath(folder);
        if (File.Exists(full)) throw new CliError($"content folder {full} is a file, not a folder");
        if (!Directory.Exists(full))
        {
            if (named) throw new CliError($"content folder not found: {full}");
            Debug.Log($"no content folder at {full}: playing the built-in sample scenes");
            return new SampleScenes();
        }
        ISceneSource source;
        try { source = FolderSource(full); }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            throw new CliError($"content folder {full} is broken: {e.Message}");
        }
        if (source.SceneOrder.Count == 0) throw new CliError($"content folder {full} has no scenes");
        return source;
    }
}
