using System.Text;
using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// The resources packaged with the application: a folder of the content whose files are addressed by their
/// path relative to it without the extension ("Textures/Shop/Icon" for Textures/Shop/Icon.png). A file's
/// sprite cutting may sit beside it as name + ".meta.json". Exact letter case is preferred; another case is
/// accepted when it is the only match.
/// </summary>
public sealed class ResourceStore : IAssetStorage
{
    public const string MetaSuffix = ".meta.json";

    private readonly AssetLoader _loader;
    private Dictionary<string, List<string>>? _exact;
    private Dictionary<string, List<string>>? _anyCase;
    private readonly Dictionary<string, BundleAssetInfo?> _info = new(StringComparer.Ordinal);

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
        _loader = new AssetLoader(this);
    }

    public string Root { get; }

    /// <summary>The store of a content folder's "Resources" folder.</summary>
    public static ResourceStore OfContent(string contentDir) => new(Path.Combine(contentDir, "Resources"));

    /// <summary>The first file at that path (without extension) that can be the requested type.</summary>
    public Core.Object? Load(string path, Type type)
    {
        foreach (var file in Candidates(path))
            if (_loader.CanLoad(file, type)) return _loader.Load(file, type);
        return null;
    }

    /// <summary>Every asset of that type in the folder at <paramref name="path"/> and below ("" for all).</summary>
    public Core.Object[] LoadAll(string path, Type type)
    {
        var folder = Normalise(path);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var list = new List<Core.Object>();
        foreach (var files in Index().Values)
            foreach (var f in files)
                if (f.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && _loader.CanLoad(f, type) && _loader.Load(f, type) is { } o)
                    list.Add(o);
        return list.ToArray();
    }

    /// <summary>Forgets the file index and the loaded assets, so changed files are read again.</summary>
    public void Refresh()
    {
        _exact = _anyCase = null;
        _info.Clear();
        _loader.Clear(destroy: false);
    }

    private IEnumerable<string> Candidates(string path)
    {
        var key = Normalise(path);
        var index = Index();
        if (index.TryGetValue(key, out var exact)) return exact;
        return _anyCase!.TryGetValue(key, out var other) ? other : Enumerable.Empty<string>();
    }

    private static string Normalise(string path) => (path ?? "").Replace('\\', '/').Trim('/');

    private Dictionary<string, List<string>> Index()
    {
        if (_exact != null) return _exact;
        var exact = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var anyCase = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(Root))
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            var files = Directory.EnumerateFiles(Root, "*", options)
                .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
                .Where(f => !f.EndsWith(MetaSuffix, StringComparison.OrdinalIgnoreCase) && !f.Split('/').Any(p => p.StartsWith('.')))
                .OrderBy(f => f, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var slash = f.LastIndexOf('/');
                var dot = f.LastIndexOf('.');
                var key = dot > slash + 1 ? f[..dot] : f;
                Add(exact, key, f);
                Add(anyCase, key, f);
            }
        }
        _anyCase = anyCase;
        return _exact = exact;
    }

    private static void Add(Dictionary<string, List<string>> index, string key, string file)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>();
        list.Add(file);
    }

    string IAssetStorage.Label(string key) => "Resources/" + key;

    BundleAssetInfo? IAssetStorage.Info(string key)
    {
        if (_info.TryGetValue(key, out var cached)) return cached;
        BundleAssetInfo? info = null;
        var meta = Path.Combine(Root, key + MetaSuffix);
        if (File.Exists(meta))
        {
            try { info = BundleManifest.ParseEntry(key, key, File.ReadAllText(meta, Encoding.UTF8)); }
            catch (Exception e) when (e is FormatException or IOException)
            {
                Debug.LogError($"Resources/{key}{MetaSuffix}: {e.Message}");
            }
        }
        info ??= new BundleAssetInfo { Path = key, SourcePath = key, Kind = BundleManifest.KindOf(key) };
        return _info[key] = info;
    }

    byte[]? IAssetStorage.ReadBytes(string key)
    {
        var file = Path.Combine(Root, key);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    string? IAssetStorage.FilePath(string key) => Path.Combine(Root, key);
}
