using System.Collections.Concurrent;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;

namespace StoryHost.DevTools;

/// <summary>
/// Watches the content folder while the game runs: when Lua modules, scene files or the texts of the resources
/// (chapters, the story manifest) change, the changed files take the place of the bundled ones, every content module
/// is forgotten, the SDK script table dropped and the current scene reopened, so its scripts run again from the new
/// text. The save stays as the game last wrote it.
/// </summary>
public sealed class ContentWatch : GameBehaviour
{
    private const string LuaFolder = "Lua";
    private const string ModuleSuffix = ".lua.txt";
    private const string ResourcesFolder = "Resources/";
    private static readonly string[] _textEndings = [".txt", ".json"];

    private readonly ConcurrentQueue<string> _changes = new();
    private readonly Dictionary<string, byte[]> _modules = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private string _root = "";
    private JsonSceneSource? _scenes;
    private bool _loaderAdded;
    private int _seenChanges;

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Starts watching <paramref name="contentFolder"/>; changed scene files go to <paramref name="scenes"/>.
    /// Without <paramref name="listen"/> it only reads the folder when asked (<see cref="TakeAll"/>).</summary>
    public static ContentWatch Place(string contentFolder, JsonSceneSource? scenes, bool listen = true)
    {
        var go = new GameObject(nameof(ContentWatch));
        KeepAcrossScenes(go);
        var watch = go.AddComponent<ContentWatch>();
        watch.Begin(Path.GetFullPath(contentFolder), scenes, listen);
        return watch;
    }

    private void Begin(string root, JsonSceneSource? scenes, bool listen)
    {
        _root = root;
        _scenes = scenes;
        if (listen)
        {
            _watcher = new FileSystemWatcher(root) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            _watcher.Changed += (_, e) => _changes.Enqueue(e.FullPath);
            _watcher.Created += (_, e) => _changes.Enqueue(e.FullPath);
            _watcher.Renamed += (_, e) => _changes.Enqueue(e.FullPath);
            _watcher.EnableRaisingEvents = true;
        }
        // The scripts' own loader asks the changed modules first, as does every behaviour that names its module.
        var scripts = ScriptHost.Current;
        var inner = scripts.Loader;
        Engine.Current.AddService(scripts with { Loader = (ref string path) => ChangedModule(ref path) ?? inner?.Invoke(ref path) });
        Debug.Log($"watching {root} for changed scripts, scenes and texts");
    }

    protected override void OnDestroy() => _watcher?.Dispose();

    protected override void Update()
    {
        if (_changes.IsEmpty) return;
        // An editor's save is often several writes: wait for a frame without news.
        var count = _changes.Count;
        if (count != _seenChanges)
        {
            _seenChanges = count;
            return;
        }
        _seenChanges = 0;
        var files = new SortedSet<string>(StringComparer.Ordinal);
        while (_changes.TryDequeue(out var file))
            if (Relevant(file)) files.Add(file);
        if (files.Count > 0) Reload(files);
    }

    /// <summary>Takes in the given files of the content folder and reloads the game.</summary>
    public void Reload(IEnumerable<string> files)
    {
        var names = new List<string>();
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(_root, file).Replace('\\', '/');
            if (!TryTake(file, relative)) continue;
            names.Add(relative);
        }
        if (names.Count == 0) return;
        Debug.Log($"reloading after changes to {string.Join(", ", names)}");
        Restart();
    }

    /// <summary>Reads every script, scene and text of the content folder afresh and restarts the game's scripts:
    /// what was saved since the start plays, whether or not the folder is watched.</summary>
    public void TakeAll()
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        var taken = 0;
        foreach (var file in Directory.EnumerateFiles(_root, "*", options).Where(Relevant))
        {
            var relative = Path.GetRelativePath(_root, file).Replace('\\', '/');
            if (!relative.Split('/').Any(p => p.StartsWith('.')) && TryTake(file, relative)) taken++;
        }
        Debug.Log($"restarting the scripts with the {taken} scripts, scenes and texts of {_root} as they are now");
        Restart();
    }

    private void Restart()
    {
        Reloads++;
        var env = ResourceManager.Instance.Lua;
        if (!_loaderAdded)
        {
            env.AddLoader(ChangedModule, first: true);
            _loaderAdded = true;
        }
        GameReload.ReopenScene();
    }

    private bool Relevant(string file) =>
        file.EndsWith(ModuleSuffix, StringComparison.Ordinal) || file.EndsWith(JsonSceneSource.Extension, StringComparison.Ordinal)
        || (Path.GetRelativePath(_root, file).Replace('\\', '/').StartsWith(ResourcesFolder, StringComparison.Ordinal)
            && _textEndings.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase)));

    private bool TryTake(string file, string relative)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // deleted or still being written: the next change brings it back
            Debug.LogWarning($"watch: cannot read {relative}: {e.Message}");
            return false;
        }
        if (relative.EndsWith(ModuleSuffix, StringComparison.Ordinal))
        {
            if (!relative.StartsWith(LuaFolder + "/", StringComparison.Ordinal)) return false;
            _modules[relative[(LuaFolder.Length + 1)..^ModuleSuffix.Length]] = bytes;
            return true;
        }
        if (relative.StartsWith(ResourcesFolder, StringComparison.Ordinal))
        {
            // resources are found by their path under Resources/, as the scripts name them ("Story/lin_1.en.txt")
            ResourceManager.Instance.TakeChangedText(relative[ResourcesFolder.Length..], bytes);
            return true;
        }
        if (_scenes == null) return false;
        _scenes.AddScene(new SceneAsset(relative[..^JsonSceneSource.Extension.Length], System.Text.Encoding.UTF8.GetString(bytes), relative));
        return true;
    }

    /// <summary>A changed module's text; its path becomes the file's place in the content folder, as the content's loader gives it.</summary>
    private byte[]? ChangedModule(ref string path)
    {
        if (!_modules.TryGetValue(path, out var bytes)) return null;
        path = LuaFolder + "/" + path;
        return bytes;
    }
}
