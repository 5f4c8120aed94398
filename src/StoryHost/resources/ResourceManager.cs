using System.Collections;
using System.Text;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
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

    /// <summary>Seconds a version or list request may take; bundle downloads have the download limit of the settings.</summary>
    private const int TextTimeoutSeconds = 100;

    /// <summary>The largest version text, list or signature taken; bundles have the download size of the settings.</summary>
    private const long TextMaxBytes = 1024 * 1024;

    private ResourceSettings _settings = null!;
    private BundleListTrust _trust = new("");
    private SaveUploadMark _uploadMark = new(0);
    private LocalFiles? _files;
    private DataFolder? _folder;
    private string? _installedVersion;
    private readonly Dictionary<string, byte[]> _changedTexts = new(StringComparer.Ordinal);
    private ContentVersion _rollbackFloor = ContentVersion.Zero;
    private bool _playsPackaged;
    private readonly HashSet<string> _contentModules = [];
    private readonly List<WebRequest> _downloads = [];
    private TextAnswerCache? _answers;

    /// <summary>Tries of one bundle in one pass while each brings more bytes (a line that keeps dropping).</summary>
    private const int ResumeTries = 10;

    public string? VersionStr => versionStr;

    private DataFolder Folder => _folder ??= new DataFolder(_settings.BundlePath);

    private LocalFiles Files => _files ??= new LocalFiles(Folder, _settings.CipherKey, _settings.PlayerId, m => Debug.LogError(m));

    private VersionRecords Records => new(Folder);

    private TextAnswerCache Answers => _answers ??= new TextAnswerCache(Folder);

    private string VersionFile => Records.VersionFile;

    private string LocalBundlePath => Path.Combine(_settings.BundlePath, "default.bundle");

    protected override void Init()
    {
        _settings = Engine.Current.FindService<ResourceSettings>() ?? ResourceSettings.Of(Engine.Current);
        _trust = new BundleListTrust(_settings.ContentPublicKey);
        _uploadMark = new SaveUploadMark(_settings.Clock.UtcNow.ToUnixTimeSeconds());
        luaenv = new LuaEnv(_settings.Exports) { CallTimeLimit = _settings.ScriptCallLimit, MemoryLimit = _settings.ScriptMemoryLimit };
        if (_settings.ScriptRandomSeed is { } seed) luaenv.DoString($"math.randomseed({seed})", "=seed");
        if (Folder.RemoveStaleTemporaries() is > 0 and var stale)
            Debug.Log($"removed {stale} temporary files that interrupted writes left in the data folder");
    }

    // ---- content version and bundle lists ----

    public void LoadVersion(string uri, Action<bool>? onOK)
    {
        var records = Records;
        var stored = ContentVersion.Zero;
        if (records.ReadStored(out var problem) is { } read)
        {
            stored = read;
            versionStr = stored.ToString();
        }
        if (problem is not null)
            Debug.LogError(problem);
        _installedVersion = versionStr;
        _rollbackFloor = records.Floor(stored);
        StartCoroutine(GetText(uri, (body, failure) =>
        {
            if (!ContentVersion.TryParse(body, out var server))
            {
                Debug.LogError("Check Version Failed!!");
                var cause = failure ?? (body.Length == 0 ? "the answer is empty" : $"the answer is not a content version ({body.Length} characters)");
                Debug.LogError($"Version check at {uri}: {cause}");
                onOK?.Invoke(false);
                return;
            }
            if (server != stored && records.FailedBefore(server))
            {
                Debug.LogWarning($"Content {server} did not start before; playing the installed content until a newer version is served");
                AbandonPartialDownloads([]);
                onOK?.Invoke(false);
                return;
            }
            if (server == stored)
                AbandonPartialDownloads([]);
            versionStr = server.ToString();
            onOK?.Invoke(server != stored);
        }));
    }

    public string GetBundleListURI() => _settings.BundleListURI + "/" + versionStr + ".txt";

    public void LoadBundleList(string uri, Action? onOK)
    {
        StartCoroutine(GetText(uri, (body, _) =>
        {
            if (_trust.Required)
                StartCoroutine(GetText(uri + ContentSignature.FileSuffix, (signature, _) => TakeList(uri, body, signature, onOK)));
            else
                TakeList(uri, body, null, onOK);
        }));
    }

    private void TakeList(string uri, string body, string? signature, Action? onOK)
    {
        ContentVersion.TryParse(versionStr, out var asked);
        loadList = ContentVerifier.VerifyList(body, signature, _trust, asked, _rollbackFloor, out var error, out var refused);
        if (loadList?.bundles?.FirstOrDefault(b => b.local && !IsLocalBundle(b.uri)) is { } stray)
        {
            // The only file a list may name on the device is the data folder's own bundle.
            (loadList, refused) = (null, true);
            error = $"refused: its local entry \"{stray.name}\" is not the data folder's default.bundle";
        }
        if (loadList is null)
        {
            // A list the maker's key does not vouch for is worth an error: somebody may be serving their own scripts.
            var line = $"Content update to {versionStr} failed: {uri}: {error}; playing the installed content";
            if (refused)
                Debug.LogError(line);
            else
                Debug.LogWarning(line);
            versionStr = _installedVersion ?? ZeroVersion;
            LoadBundleListLocal();
        }
        else
        {
            bundles.AddRange(loadList.bundles!);
            Directory.CreateDirectory(Folder.Root);
            AbandonPartialDownloads([.. loadList.bundles!.Select(b => b.name)]);
        }
        onOK?.Invoke();
    }

    // What came of a version no longer wanted is of no use: a new version is a new address.
    private void AbandonPartialDownloads(IReadOnlyCollection<string> keep)
    {
        if (PartialDownload.Abandon(Folder, keep) is > 0 and var gone)
            Debug.Log($"removed {gone} partial downloads of content no longer wanted");
    }

    public void LoadBundleListLocal()
    {
        var entry = new AssetsBundleItem
        {
            name = "default",
            uri = LocalBundlePath,
            version = 0,
            local = true,
        };
        loadList = new BundleList([entry]);
        bundles.Add(entry);
    }

    // ---- bundle loading ----

    /// <summary>Bytes received and announced (0 while unknown) over the bundle downloads running now.</summary>
    public (long Received, long Expected) DownloadProgress =>
        (_downloads.Sum(d => (long)d.downloadedBytes), _downloads.Sum(d => Math.Max(0, d.expectedBytes)));

    public void LoadAll(Action<int, int>? progress, Action? onFinished)
    {
        _playsPackaged = false;
        var install = new BundleInstall();
        var pass = new BundleLoadPass(loadList?.bundles?.Count ?? 0, progress, () => Finish(install, onFinished));
        foreach (var item in bundles.ToArray())
            StartCoroutine(LoadBundle(item, pass, install));
        pass.Begin();
    }

    private void Finish(BundleInstall install, Action? onFinished)
    {
        if (install.Failed)
            PlayInstalledContent(install);
        else if (install.IsUpdate)
            Install(install);
        else
            WriteVersionFile(versionStr ?? ZeroVersion);
        AssetPaths.Rebuild(assetsDic, bundles);
        onFinished?.Invoke();
    }

    // An update is all or nothing: a version whose bundles did not all come is not mixed with the installed one.
    private void PlayInstalledContent(BundleInstall install)
    {
        Debug.LogWarning($"Content update to {versionStr} failed: {string.Join("; ", install.Problems)}; playing the installed content");
        foreach (var item in install.Taken)
        {
            item.ab?.Unload(true);
            item.ab = null;
        }
        versionStr = _installedVersion ?? ZeroVersion;
        LoadBundleListLocal();
        var local = loadList!.bundles![0];
        local.ab = OpenLocal(local);
        loadList.bundles.Clear();
    }

    private void Install(BundleInstall install)
    {
        var version = versionStr ?? ZeroVersion;
        try
        {
            install.Commit(Folder, Records, version);
            Debug.Log($"Content {version} installed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Content {version} cannot be installed: {e.Message}; it plays now and is downloaded again at the next start");
        }
    }

    private IEnumerator LoadBundle(AssetsBundleItem item, BundleLoadPass pass, BundleInstall install)
    {
        if (item.local)
        {
            item.ab = OpenLocal(item);
        }
        else
        {
            yield return DownloadBundle(item, install);
        }
        loadList?.bundles?.Remove(item);
        pass.Report();
    }

    // No saved copy is the usual fresh install and goes unlogged. The packaged bundle stands in for a saved copy that
    // is missing or damaged, and the version file then says 0.0.0.0 so that the next start downloads the content again.
    private AssetBundle? OpenLocal(AssetsBundleItem item)
    {
        if (!Folder.Holds(item.uri))
        {
            Debug.LogError($"Bundle {item.name} refused: \"{item.uri}\" is not inside the data folder");
        }
        else if (File.Exists(item.uri))
        {
            if (ContentVerifier.OpenSaved(item.uri, out var problem) is { } saved)
                return saved;
            Debug.LogWarning($"Bundle {item.name}: {problem}; playing the packaged content");
        }
        versionStr = ZeroVersion;
        WriteVersionFile(ZeroVersion);
        _playsPackaged = true;
        return AssetBundle.LoadFromFile(_settings.localABPath);
    }

    private bool IsLocalBundle(string uri)
    {
        try
        {
            return Path.GetFullPath(uri) == Path.GetFullPath(LocalBundlePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Downloads a bundle into its partial file, continuing what an earlier try kept, and takes it once it matches its
    /// digest and every entry reads back whole; it is saved at the install. A cut that brought bytes is continued at
    /// once. An answer that cannot continue the kept bytes (and a resumed bundle that fails its checks) drops them and
    /// starts over once; a failure that leaves bytes kept is continued at the next start.
    /// </summary>
    private IEnumerator DownloadBundle(AssetsBundleItem item, BundleInstall install)
    {
        var saved = Folder.Resolve(item.name + ".bundle", out var refused);
        var file = saved is null ? null : Folder.Resolve(item.name + ".bundle" + PartialDownload.Suffix, out refused);
        if (saved is null || file is null)
        {
            Debug.LogError($"Bundle {item.name} refused: {refused}");
            install.Fail($"{item.name}: refused: {refused}");
            yield break;
        }
        var partial = PartialDownload.Open(Folder, file, item);
        var startedOver = false;
        string? problem = null;
        for (var tries = 1; ; tries++)
        {
            var before = partial.Kept;
            var resumed = before > 0;
            DownloadHandlerFile? handler = null;
            WebRequest.Result result = WebRequest.Result.Success;
            long code = 0;
            string? failure = null;
            if (!partial.Complete)
            {
                handler = partial.Handler();
                yield return Get(item.uri, _settings.DownloadLimitSeconds, _settings.DownloadStallSeconds, _settings.DownloadMaxBytes,
                    www => www.downloadHandler = handler, www => (result, code, failure) = (www.result, www.responseCode, www.error), counted: true);
            }
            if (failure is null)
            {
                if (TakeWhole(item, partial, out problem) is { } bundle)
                {
                    install.Add(item, saved, bundle.Bytes, partial);
                    item.ab = bundle.Bundle;
                    yield break;
                }
                partial.Drop();
                if (!resumed || startedOver)
                    break;
                Debug.LogWarning($"Bundle {item.name}: continued, the {problem}; downloading it again from the start");
            }
            else if (handler?.broken == true || code == 416)
            {
                partial.Drop();
                problem = "download failed: " + failure;
                if (startedOver)
                    break;
                Debug.LogWarning($"Bundle {item.name} from {item.uri}: {failure}; downloading it again from the start");
            }
            else
            {
                problem = "download failed: " + failure;
                if (result == WebRequest.Result.DataProcessingError)
                    partial.Drop(); // too large, or not writable: nothing worth continuing
                else if (partial.Kept > before && tries < ResumeTries)
                {
                    Debug.Log($"Bundle {item.name}: {failure} after {partial.Kept} bytes; asking for the rest");
                    continue;
                }
                break;
            }
            startedOver = true;
        }
        Debug.LogWarning($"Bundle {item.name} from {item.uri}: {problem}");
        install.Fail($"{item.name}: {problem}");
    }

    private static (AssetBundle Bundle, byte[] Bytes)? TakeWhole(AssetsBundleItem item, PartialDownload partial, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(partial.File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the download cannot be read back: {e.Message}";
            return null;
        }
        return ContentVerifier.OpenDownloaded(bytes, item.sha256, out problem) is { } bundle ? (bundle, bytes) : null;
    }

    // ---- content requests ----

    /// <summary>
    /// GETs <paramref name="uri"/> as a routine; hands over the body of a successful answer, or none and what went
    /// wrong. Content comes only over HTTPS, or plain HTTP from this machine. The request is given up after
    /// <paramref name="limitSeconds"/>, or when nothing arrives for <paramref name="stallSeconds"/> (0: no limit), or
    /// when the answer has more than <paramref name="maxBytes"/>.
    /// A <paramref name="counted"/> request counts in <see cref="DownloadProgress"/>.
    /// </summary>
    private IEnumerator Get(string uri, int limitSeconds, int stallSeconds, long maxBytes, Action<WebRequest> prepare, Action<WebRequest> done, bool counted = false)
    {
        using var www = WebRequest.Get(uri);
        if (!TransportPolicy.IsAllowed(uri, out var refused))
        {
            Debug.LogError("Content request refused: " + refused);
            www.SendAndWait(); // refused before anything is sent; finishes with the reason
            done(www);
            yield break;
        }
        www.timeout = limitSeconds;
        www.stallTimeout = stallSeconds;
        www.maxBytes = maxBytes;
        prepare(www);
        if (counted)
            _downloads.Add(www);
        try
        {
            yield return www.SendWebRequest();
        }
        finally
        {
            _downloads.Remove(www);
        }
        done(www);
    }

    /// <summary>
    /// The body of a version or list request as text, or "" and what went wrong when the request failed. An address
    /// answered before with validators is asked conditionally, and a 304 gives the text kept from that answer.
    /// </summary>
    private IEnumerator GetText(string uri, Action<string, string?> done)
    {
        var kept = Answers.Find(uri);
        return Get(uri, TextTimeoutSeconds, _settings.DownloadStallSeconds, TextMaxBytes, www =>
        {
            if (kept?.ETag is { Length: > 0 } tag)
                www.SetRequestHeader("If-None-Match", tag);
            else if (kept?.LastModified is { Length: > 0 } date)
                www.SetRequestHeader("If-Modified-Since", date);
        }, www =>
        {
            if (www.result != WebRequest.Result.Success)
                done("", www.error);
            else if (www.responseCode == 304)
                done(kept?.Body ?? "", kept is null ? "a 304 answer to a request that was not conditional" : null);
            else
            {
                var body = Utf8(www.downloadHandler.data);
                Answers.Remember(uri, www.GetResponseHeader("ETag"), www.GetResponseHeader("Last-Modified"), body);
                done(body, null);
            }
        });
    }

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

    /// <summary>Takes a text file saved in the content folder while the game runs (a chapter, the story manifest): from
    /// now on it is read in place of the packed one, as text or bytes.</summary>
    public void TakeChangedText(string path, byte[] bytes) => _changedTexts[AssetPaths.BundleKey(path)] = bytes;

    /// <summary>The asset at a content path: a text saved since the start, else from the bundle indexing it, else from the packaged resources.</summary>
    public object? GetAsset(string path, Type type)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var key = AssetPaths.BundleKey(path);
        if ((type == typeof(string) || type == typeof(byte[])) && _changedTexts.TryGetValue(key, out var changed))
            return type == typeof(byte[]) ? changed : Encoding.UTF8.GetString(changed).TrimStart('\uFEFF');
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

    /// <summary>Keeps the exact bytes of an encrypted file whose text the scripts could not read, as NAME.unparsed
    /// (numbered); false when there is no such file.</summary>
    public bool KeepUnparsedE(string path) => Files.KeepUnparsed(path);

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
