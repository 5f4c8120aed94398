using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// A loaded content bundle: lists its asset paths and loads them by path and type. Paths are matched
/// without regard to letter case, with or without the "assets/resources/" prefix, or by file name.
/// A bundle belongs to the engine current when it was opened.
/// </summary>
public sealed class AssetBundle : Core.Object, IAssetStorage
{
    private readonly LoadedBundles _openIn;
    private readonly BundleArchive _archive;
    private readonly AssetLoader _loader;
    private Dictionary<string, string>? _byFileName;

    private AssetBundle(BundleArchive archive)
    {
        _archive = archive;
        _loader = new AssetLoader(this);
        name = archive.Source == "(memory)" ? "(memory)" : Path.GetFileNameWithoutExtension(archive.Source);
        _openIn = LoadedBundles.Current;
        _openIn.Add(this);
    }

    /// <summary>Opens a bundle file; none, with an error logged, when it is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path) => Wrap(BundleArchive.TryOpen(path, out var error), error);

    /// <summary>Opens a bundle held in memory; none, with an error logged, when the bytes are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary) => Wrap(BundleArchive.TryOpen(binary, out var error), error);

    /// <summary>Opens a bundle file off the main thread; yield the request, then read its bundle.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) =>
        new(() => (BundleArchive.TryOpen(path, out var error), error));

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary) =>
        new(() => (BundleArchive.TryOpen(binary, out var error), error));

    /// <summary>The bundles open in the current engine.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => LoadedBundles.Current.ToArray();

    internal static AssetBundle? Wrap(BundleArchive? archive, string? error)
    {
        if (archive != null) return new AssetBundle(archive);
        Debug.LogError($"AssetBundle couldn't be loaded: {error}");
        return null;
    }

    public BundleManifest Manifest => _archive.Manifest;

    /// <summary>Reads every entry and checks its checksum; none when the bundle is sound, else what is damaged.</summary>
    public string? Verify() => _archive.Verify();

    /// <summary>Every asset path of the bundle ("assets/resources/...", lower case).</summary>
    public string[] GetAllAssetNames() => _archive.GetAllAssetNames().ToArray();

    /// <summary>The paths of the scene files the bundle holds.</summary>
    public string[] GetAllScenePaths() =>
        _archive.GetAllAssetNames().Where(k => AssetLoader.KindOf(k, _archive.GetInfo(k)) == BundleAssetKind.Scene).ToArray();

    public bool isStreamedSceneAssetBundle => GetAllScenePaths().Length > 0;

    public bool Contains(string name) => Resolve(name) != null;

    /// <summary>The asset in the type its kind gives by default (text, texture, clip, prefab, scene).</summary>
    public Core.Object? LoadAsset(string name) => LoadAsset(name, typeof(Core.Object));

    /// <summary>The asset at that path as that type; none when the bundle has no such asset or it cannot be that type.</summary>
    public Core.Object? LoadAsset(string name, Type type)
    {
        if (IsDestroyed)
        {
            Debug.LogError($"AssetBundle {this.name} has been unloaded; {name} couldn't be loaded");
            return null;
        }
        var key = Resolve(name);
        return key == null ? null : _loader.Load(key, type);
    }

    public T? LoadAsset<T>(string name) where T : Core.Object => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads an asset and hands it over as a request a routine can yield.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type) => new(LoadAsset(name, type));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : Core.Object => LoadAssetAsync(name, typeof(T));

    /// <summary>Every asset the bundle can give as that type.</summary>
    public Core.Object[] LoadAllAssets(Type type) =>
        _archive.GetAllAssetNames().Where(k => _loader.CanLoad(k, type)).Select(k => _loader.Load(k, type)).OfType<Core.Object>().ToArray();

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        _loader.Clear(unloadAllLoadedObjects);
        _archive.Dispose();
        IsDestroyed = true;
        _openIn.Remove(this);
    }

    /// <summary>Unloads every bundle open in the current engine.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(unloadAllObjects);
    }

    internal string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var lower = name.Replace('\\', '/').ToLowerInvariant();
        if (_archive.Contains(lower)) return lower;
        if (_archive.Contains(BundleArchive.AssetPrefix + lower)) return BundleArchive.AssetPrefix + lower;
        if (lower.Contains('/')) return null;
        _byFileName ??= IndexFileNames();
        return _byFileName.GetValueOrDefault(lower);
    }

    private Dictionary<string, string> IndexFileNames()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in _archive.GetAllAssetNames())
        {
            var file = k[(k.LastIndexOf('/') + 1)..];
            index.TryAdd(file, k);
            index.TryAdd(Path.GetFileNameWithoutExtension(file), k);
        }
        return index;
    }

    string IAssetStorage.Label(string key) => $"{_archive.Source}: {key}";
    BundleAssetInfo? IAssetStorage.Info(string key) => _archive.GetInfo(key);
    byte[]? IAssetStorage.ReadBytes(string key) => _archive.ReadBytes(key);
    string? IAssetStorage.FilePath(string key) => null;
}
