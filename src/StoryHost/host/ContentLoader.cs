using System.Text.Json;
using StoryHost.Host.Sample;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Settings;

namespace StoryHost.Host;

/// <summary>Turns the content folder into the scene source the engine plays.</summary>
public static class ContentLoader
{
    /// <summary>The content name that plays the built-in sample scenes whatever folders exist (for tests of the program itself).</summary>
    public const string BuiltInSample = "(sample)";

    /// <summary>
    /// The scene source of <paramref name="folder"/>. A folder the user named must exist and hold a scene order;
    /// when the default one is absent or has no scene order yet, the built-in sample scenes play. An existing folder is
    /// read by <paramref name="folderSource"/>; what it throws for broken content becomes one clear line.
    /// </summary>
    public static ISceneSource Open(Engine engine, string folder, bool named, Func<Engine, string, ISceneSource> folderSource)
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
        try { source = folderSource(engine, full); }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            throw new UserError($"content folder {full} is broken: {e.Message}");
        }
        if (source.SceneOrder.Count == 0) throw new UserError($"content folder {full} has no scenes in its scene order");
        return source;
    }
}
