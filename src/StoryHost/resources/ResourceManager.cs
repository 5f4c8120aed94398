using System.Collections;
using System.Text;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Net;
using StoryHost.Script;
using StoryHost.Settings;

namespace StoryHost.Resources;

/// <summary>
/// The one resource manager: content version and bundle lists, bundle loading and asset lookup by
/// content path, plain and encrypted files of the data folder, and the save's cloud mirror.
/// </summary>
public partial class ResourceManager : MonoSingleton<ResourceManager>
{
    /// <summary>Every bundle entry taken in during this run; only grows.</summary>
    public List<AssetsBundleItem> bundles = [];

    /// <summary>The list taken in last; entries leave it as their bundles load.</summary>
    public BundleList? loadList;

    /// <summary>The content version in text form.</summary>
    public string? versionStr;

    /// <summary>The save's cloud-upload mark, whole Unix seconds.</summary>
    public long unixTimeSeconds { get => _uploadMark.unixTimeSeconds; set => _uploadMark.unixTimeSeconds = value; }

    /// <summary>The one script environment; the script host creates and prepares it.</summary>
    public LuaEnv? luaenv;

    /// <summary>Asset index: "assets/resources/" + lower-case path → the loaded bundle holding it.</summary>
    public Dictionary<string, AssetBundle> assetsDic = [];

    private const string SaveFileName = "playerinfo.save";
    private const string ZeroVersion = "0.0.0.0";

    /// <summary>Seconds a version or list request may take; bundle downloads have no limit.</summary>
    private const int TextTimeoutSeconds = 100;

    private ResourceSettings _settings = null!;
    private SaveUploadMark _uploadMark = new(0);
    private LocalFiles? _files;
    private DataFolder? _folder;

    public string? VersionStr => versionStr;

    private DataFolder Folder => _folder ??= new DataFolder(_settings.BundlePath);

    private LocalFiles Files => _files ??= new LocalFiles(Folder, _settings.CipherKey, _settings.PlayerId, m => Debug.LogError(m));

    private string VersionFile => Path.Combine(Folder.Root, "version.txt");

    protected override void Init()
    {
        _settings = Engine.Current.FindService<ResourceSettings>() ?? new ResourceSettings();
        _uploadMark = new SaveUploadMark(_settings.Clock.UtcNow.ToUnixTimeSeconds());
        luaenv = new LuaEnv(_settings.Exports) { CallTimeLimit = _settings.ScriptCallLimit };
        if (_settings.ScriptRandomSeed is { } seed) luaenv.DoString($"math.randomseed({seed})", "=seed");
    }

    // ---- content version and bundle lists ----

    public void LoadVersion(string uri, Action<bool>? onOK)
    {
        var stored = ContentVersion.Zero;
        if (File.Exists(VersionFile))
        {
            try
            {
                stored = ContentVersion.FromStoredText(Utf8(File.ReadAllBytes(VersionFile)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"version.txt cannot be read: {e.Message}");
            }
            versionStr = stored.ToString();
        }
        StartCoroutine(GetText(uri, body =>
        {
            if (!ContentVersion.TryParse(body, out var server))
            {
                Debug.LogError("Check Version Failed!!");
                onOK?.Invoke(false);
                return;
            }
            versionStr = server.ToString();
            onOK?.Invoke(server != stored);
        }));
    }

    public string GetBundleListURI() => _settings.BundleListURI + "/" + versionStr + ".txt";

    public void LoadBundleList(string uri, Action? onOK)
    {
        StartCoroutine(GetText(uri, body =>
        {
            loadList = BundleList.FromServedText(body, out var error);
            if (error is not null)
                Debug.LogWarning($"{uri}: {error}");
            if (loadList?.bundles is null)
            {
                LoadBundleListLocal();
            }
            else
            {
                bundles.AddRange(loadList.bundles);
                Directory.CreateDirectory(Folder.Root);
            }
            onOK?.Invoke();
        }));
    }

    public void LoadBundleListLocal()
    {
        var entry = new AssetsBundleItem
        {
            name = "default",
            uri = Path.Combine(_settings.BundlePath, "default.bundle"),
            version = 0,
            local = true,
        };
        loadList = new BundleList([entry]);
        bundles.Add(entry);
    }

    // ---- bundle loading ----

    public void LoadAll(Action<int, int>? progress, Action? onFinished)
    {
        var pass = new BundleLoadPass(loadList?.bundles?.Count ?? 0, progress, () => Finish(onFinished));
        foreach (var item in bundles.ToArray())
            StartCoroutine(LoadBundle(item, pass));
        pass.Begin();
    }

    private void Finish(Action? onFinished)
    {
        AssetPaths.Rebuild(assetsDic, bundles);
        WriteVersionFile(versionStr ?? ZeroVersion);
        onFinished?.Invoke();
    }

    private IEnumerator LoadBundle(AssetsBundleItem item, BundleLoadPass pass)
    {
        AssetBundle? loaded;
        if (item.local)
        {
            loaded = OpenLocal(item);
        }
        else
        {
            byte[]? downloaded = null;
            string? failure = null;
            yield return Get(item.uri, 0, (bytes, error) => (downloaded, failure) = (bytes, error));
            loaded = TakeDownload(item, downloaded, failure);
        }
        item.ab = loaded;
        loadList?.bundles?.Remove(item);
        pass.Report();
    }

    // No saved copy is the usual fresh install and goes unlogged; the engine logs a file that is not a bundle.
    private AssetBundle? OpenLocal(AssetsBundleItem item)
    {
        AssetBundle? bundle = null;
        if (Folder.Holds(item.uri))
            bundle = File.Exists(item.uri) ? AssetBundle.LoadFromFile(item.uri) : null;
        else
            Debug.LogError($"Bundle {item.name} refused: \"{item.uri}\" is not inside the data folder");
        if (bundle is not null)
            return bundle;
        bundle = AssetBundle.LoadFromFile(_settings.localABPath);
        WriteVersionFile(ZeroVersion);
        return bundle;
    }

    // A download replaces the saved copy only once it matches its digest and opens as a bundle.
    private AssetBundle? TakeDownload(AssetsBundleItem item, byte[]? downloaded, string? failure)
    {
        var saved = Folder.Resolve(item.name + ".bundle", out var refused);
        if (saved is null)
            Debug.LogError($"Bundle {item.name} refused: {refused}");
        string problem;
        if (downloaded is null)
            problem = "download failed: " + failure;
        else if (!BundleDigest.Matches(downloaded, item.sha256))
            problem = "download does not match its sha256";
        else if (AssetBundle.LoadFromMemory(downloaded) is { } bundle)
        {
            if (saved is not null)
                TryWrite(saved, downloaded);
            return bundle;
        }
        else
            problem = "download is not a bundle";
        Debug.LogWarning($"Bundle {item.name} from {item.uri}: {problem}");
        return saved is not null && File.Exists(saved) ? AssetBundle.LoadFromFile(saved) : null;
    }

    // ---- content requests ----

    /// <summary>
    /// GETs <paramref name="uri"/> as a routine; hands over the body of a successful answer, or none and what went
    /// wrong. Content comes only over HTTPS, or plain HTTP from this machine. A limit of 0 seconds waits for ever.
    /// </summary>
    private static IEnumerator Get(string uri, int timeoutSeconds, Action<byte[]?, string?> done)
    {
        if (!ContentServerPolicy.IsAllowed(uri, out var refused))
        {
            Debug.LogError("Content request refused: " + refused);
            done(null, refused);
            yield break;
        }
        using var www = WebRequest.Get(uri);
        www.timeout = timeoutSeconds;
        yield return www.SendWebRequest();
        if (www.result == WebRequest.Result.Success)
            done(www.downloadHandler.data, null);
        else
            done(null, www.error);
    }

    /// <summary>The body of a version or list request as text; "" when the request failed.</summary>
    private static IEnumerator GetText(string uri, Action<string> done) =>
        Get(uri, TextTimeoutSeconds, (bytes, _) => done(bytes is null ? "" : Utf8(bytes)));

    // UTF-8 as the engine reads text assets: a leading byte-order mark is dropped.
    private static string Utf8(byte[] bytes) => new TextAsset(bytes).text;

    private void WriteVersionFile(string text) => TryWrite(VersionFile, Encoding.UTF8.GetBytes(text));

    private void TryWrite(string file, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder.Root);
            Folder.WriteAtomic(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Path.GetFileName(file)} cannot be written: {e.Message}");
        }
    }

    // ---- asset lookup ----

    public object? GetAsset(string path) => GetAsset(path, typeof(object));

    public T? GetAsset<T>(string path) where T : class => GetAsset(path, typeof(T)) as T;

    /// <summary>The asset at a content path: from the bundle indexing it, else from the packaged resources.</summary>
    public object? GetAsset(string path, Type type)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var key = AssetPaths.BundleKey(path);
        if (assetsDic.TryGetValue(key, out var bundle) && bundle)
            return FromBundle(bundle, key, type);
        return _settings.Packaged(AssetPaths.PackagedPath(path), type);
    }

    public string ReadAssetTxt(string path) => GetAsset(path, typeof(string)) as string ?? "";

    /// <summary>
    /// Text and bytes come from the bundle's text asset; every other type from its typed loading (object: the
    /// type the entry's kind gives: text asset, texture, audio or video clip, prefab, scene).
    /// </summary>
    private static object? FromBundle(AssetBundle bundle, string key, Type type)
    {
        if (type == typeof(string))
            return bundle.LoadAsset<TextAsset>(key)?.text;
        if (type == typeof(byte[]))
            return bundle.LoadAsset<TextAsset>(key)?.bytes;
        return bundle.LoadAsset(key, type);
    }

    // ---- files and the save ----

    public void WriteFile(string path, string data) => Files.WriteFile(path, data);

    public string ReadFile(string path) => Files.ReadFile(path);

    public string ReadFileE(string path) => Files.ReadFileE(path);

    public void WriteFileE(string path, string data)
    {
        Files.WriteFileE(path, data);
        if (path == SaveFileName && _uploadMark.TryPass(_settings.Clock.UtcNow.ToUnixTimeSeconds()))
            saveGame(data);
    }

    internal void saveGame(string data)
    {
        var cloud = _settings.Cloud;
        switch (SaveUploadRule.Decide(cloud?.isGoogleGame ?? false, data, cloud?.PlayerInfoJson ?? ""))
        {
            case SaveUploadDecision.NotSignedIn:
                Debug.Log("GoogleGame未登录");
                break;
            case SaveUploadDecision.Upload:
                cloud!.SavedGame(data);
                cloud.PlayerInfoJson = data;
                Debug.Log("上传存档");
                break;
        }
    }

    /// <summary>The SDK's answer to an upload: logged only.</summary>
    public void MsaveGameEvent(string obj) => Debug.Log(obj);
}
