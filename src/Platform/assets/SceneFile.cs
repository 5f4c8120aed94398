using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// Scene and prefab files: JSON with an "objects" array, each object naming its parent by id and listing its
/// components by type name with the fields to set. The format is described in SceneFiles.md beside this file.
/// </summary>
public static class SceneFile
{
    [ThreadStatic] private static HashSet<string>? _reading;
    private static readonly IAssetResolver _contentAssets = new ContentAssetResolver();

    /// <summary>How files find the assets they name: the current engine's <see cref="IAssetResolver"/> service when the program registered one, else the content's own lookup.</summary>
    public static IAssetResolver Assets => Engine.CurrentOrNull?.FindService<IAssetResolver>() ?? _contentAssets;

    /// <summary>Reads a file's objects as templates (they belong to no scene and never run); its roots in file order.</summary>
    public static IReadOnlyList<GameObject> ReadObjects(string json, string file, IAssetResolver? assets = null)
    {
        _reading ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reading.Add(file))
        {
            Debug.LogError($"{file}: refers to itself through its assets; not read again");
            return Array.Empty<GameObject>();
        }
        try { return new SceneFileReader(file, assets ?? Assets).Read(json) ?? new List<GameObject>(); }
        finally { _reading.Remove(file); }
    }

    /// <summary>Reads a prefab file: its one root object as a template to copy with Instantiate; none when it has no objects.</summary>
    public static GameObject? LoadPrefab(string json, string file, IAssetResolver? assets = null)
    {
        var roots = ReadObjects(json, file, assets);
        if (roots.Count == 0)
        {
            Debug.LogError($"{file}: a prefab needs one root object; it has none");
            return null;
        }
        if (roots.Count > 1)
            Debug.LogError($"{file}: a prefab has one root object; it has {roots.Count}, only '{roots[0].name}' is used");
        return roots[0];
    }

    /// <summary>
    /// Reads a file as the game would and returns its faults instead of logging them, each with its line; a prefab
    /// must have one root. <paramref name="inspect"/> names further faults of a component once its fields are set.
    /// </summary>
    public static IReadOnlyList<SceneFault> Check(string json, string file, bool prefab, IAssetResolver? assets = null,
        Func<Component, IEnumerable<string>>? inspect = null)
    {
        var faults = new List<SceneFault>();
        var roots = new SceneFileReader(file, assets ?? Assets, faults.Add, inspect).Read(json);
        if (prefab && roots is { Count: not 1 })
            faults.Add(new SceneFault(file, 1, true, roots.Count == 0 ? "a prefab needs one root object; it has none"
                : $"a prefab has one root object; it has {roots.Count}, only '{roots[0].name}' is used"));
        return faults;
    }

    /// <summary>Builds a file's objects into a scene being loaded; the scene wakes them when it opens.</summary>
    public static void BuildScene(string json, string file, Scene scene, IAssetResolver? assets = null)
    {
        foreach (var root in ReadObjects(json, file, assets))
        {
            root.transform.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
    }
}
