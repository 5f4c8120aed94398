using System.Text.Json;
using StoryHost.Cli.Sample;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>Turns the content folder into the scene source the engine plays.</summary>
public static class ContentLoader
{
    /// <summary>
    /// Reads the scenes of an existing content folder for an engine (by default its scene files and packaged
    /// resources). Throw <see cref="InvalidDataException"/>, <see cref="JsonException"/> or <see cref="IOException"/>
    /// for broken content: it becomes one clear line.
    /// </summary>
    public static Func<Engine, string, ISceneSource> FolderSource { get; set; } = HostSetup.UseContent;

    /// <summary>The content name that plays the built-in sample scenes whatever folders exist (for tests of the program itself).</summary>
    public const string BuiltInSample = "(sample)";

    /// <summary>
    /// The scene source of <paramref name="folder"/>. A folder the user named must exist and hold a scene order;
    /// when the default one is absent or has no scene order yet, the built-in sample scenes play.
    /// </summary>
    public static ISceneSource Open(Engine engine, string folder, bool named)
    {
        if (folder == BuiltInSample) return new SampleScenes();
        var full = Path.GetFullPath(folder);
        if (File.Exists(full)) throw new UserError($"content folder {full} is a file, not a folder");
        if (!Directory.Exists(full))
        {
            if (named) throw new UserError($"content folder not found: {full}");
            Debug.Log($"no content folder at {full}: playing the built-in sample scenes");
            return new SampleScenes();
        }
        if (!named && !File.Exists(Path.Combine(full, JsonSceneSource.OrderFile)))
        {
            Debug.Log($"content folder {full} has no {JsonSceneSource.OrderFile} yet: playing the built-in sample scenes");
            return new SampleScenes();
        }
        ISceneSource source;
        try { source = FolderSource(engine, full); }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            throw new UserError($"content folder {full} is broken: {e.Message}");
        }
        if (source.SceneOrder.Count == 0) throw new UserError($"content folder {full} has no scenes in its scene order");
        return source;
    }
}
