using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// The scenes of a content folder: the order in "scenes.json" ({"scenes": ["Scenes/Logo", ...]}), each
/// scene in the file of its name + ".scene". Scenes found in bundles can be added and win over files.
/// A scene is found by its full name or, when that is unique, by its last part ("Logo").
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    public const string OrderFile = "scenes.json";
    public const string Extension = ".scene";

    private readonly string _root;
    private readonly List<string> _order = new();
    private readonly Dictionary<string, SceneAsset> _added = new(StringComparer.Ordinal);

    /// <summary>Reads the scene order of a content folder. Throws <see cref="IOException"/> or <see cref="InvalidDataException"/> with a clear message.</summary>
    public JsonSceneSource(string contentDir)
    {
        _root = Path.GetFullPath(contentDir);
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException($"content folder {contentDir} does not exist");
        var file = Path.Combine(_root, OrderFile);
        if (!File.Exists(file)) throw new FileNotFoundException($"content folder {contentDir} has no {OrderFile}", file);
        try
        {
            // read as scene files are: comments and trailing commas allowed
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var list = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
                : doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("scenes", out var s) ? s
                : throw new InvalidDataException($"{file}: needs a \"scenes\" array");
            foreach (var n in list.EnumerateArray())
                _order.Add(n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new InvalidDataException($"{file}: scene names must be text"));
        }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not JSON: {e.Message}"); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"{file}: needs a \"scenes\" array ({e.Message})"); }
    }

    public IReadOnlyList<string> SceneOrder => _order;

    /// <summary>How this source's scenes find their assets; none uses <see cref="SceneFile.Assets"/>.</summary>
    public IAssetResolver? Assets { get; set; }

    /// <summary>Makes a scene file available by its name (a later one of the same name replaces it).</summary>
    public void AddScene(SceneAsset scene) => _added[scene.name] = scene;

    /// <summary>Adds every scene a bundle holds; the number added.</summary>
    public int AddScenes(AssetBundle bundle)
    {
        var n = 0;
        foreach (var path in bundle.GetAllScenePaths())
            if (bundle.LoadAsset<SceneAsset>(path) is { } s) { AddScene(s); n++; }
        return n;
    }

    public bool HasScene(string sceneName) => Find(sceneName) != null;

    public bool TryBuild(string sceneName, Scene scene)
    {
        var found = Find(sceneName);
        if (found == null) return false;
        SceneFile.BuildScene(found.Json, found.SourceLabel, scene, Assets);
        return true;
    }

    private SceneAsset? Find(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return null;
        var name = FullName(sceneName);
        if (_added.TryGetValue(name, out var added)) return added;
        var file = Path.GetFullPath(Path.Combine(_root, name + Extension));
        if (!file.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file)) return null;
        return new SceneAsset(name, File.ReadAllText(file), Path.GetRelativePath(_root, file).Replace('\\', '/'));
    }

    /// <summary>A short name ("Logo") stands for the one scene of the order or of the added ones that ends with it.</summary>
    private string FullName(string sceneName)
    {
        if (sceneName.Contains('/')) return sceneName;
        var matches = _order.Concat(_added.Keys).Distinct()
            .Where(n => n == sceneName || n.EndsWith("/" + sceneName, StringComparison.Ordinal)).ToList();
        return matches.Count == 1 ? matches[0] : sceneName;
    }
}
