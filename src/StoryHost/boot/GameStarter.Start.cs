using System.Collections;
using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Boot;

/// <summary>The boot's second half: start the game, settle the save, load the content, hand over.</summary>
public sealed partial class GameStarter
{
    private const float CloudSaveWaitSeconds = 5f;
    private bool _contentLoaded;

    /// <summary>Runs once the player is signed in (or the test device starts without an account).</summary>
    private void StartGame()
    {
        Sdk.Current.Lifecycle.autoLoadAd();
        SDKToolsGather.QuerySkuDetail(new List<string>());
        StartCoroutine(LoadPlayerInfo());
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (progress != null) progress.value = 0;
        ResourceManager.Instance.StartManager();
        loadTime = Platform.Core.Random.Range(5, 10) / 10f;
        SDKToolsGather.ReportServer("load", new Dictionary<string, string>
        {
            ["Time"] = loadTime.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    private IEnumerator LoadPlayerInfo()
    {
        _playerInfo = ResourceManager.Instance.ReadFileE(SaveFile);
        SDKToolsGather.PlayerInfoJson = _playerInfo;
        if (_playerInfo.Length > 0)
        {
            _loadendPlayerInfo = true;
            yield break;
        }

        var id = SDKToolsGather.GetUniqueId();
        Debug.Log("Is new player");
        Debug.Log("Load-uId：" + id);
        Debug.Log("试图去下载存档");
        var hub = CorvaneMobileManger.Instance!;
        hub.MloadGameEvent += MloadGameEvent;
        var answered = false;
        void Signal(string _)
        {
            answered = true;
            hub.MloadGameEvent -= Signal;
        }
        hub.MloadGameEvent += Signal;
        Sdk.Current.CloudSave._LoadGame();

        var waitedUntil = Time.realtimeSinceStartup + CloudSaveWaitSeconds;
        while (!answered && Time.realtimeSinceStartup < waitedUntil) yield return null;

        Debug.Log("继续执行");
        NetworkManager.Instance.RequestAsync("load", new Dictionary<string, object?> { ["user"] = id }, answer =>
        {
            // An empty answer means the server had nothing or could not be reached: keep a cloud copy that
            // arrived meanwhile rather than telling the scripts there is no save.
            SDKToolsGather.PlayerInfoJson = answer.Length > 0 ? answer : _playerInfo;
            _loadendPlayerInfo = true;
        }, true);
    }

    private void MloadGameEvent(string obj)
    {
        Debug.Log("下载存档" + obj);
        if (ReadCode(obj, "Code") != 200) return;
        string text;
        using (var doc = JsonDocument.Parse(obj))
            text = doc.RootElement.TryGetProperty("Data", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() ?? "" : "";
        if (text.Length == 0 || _playerInfo.Length > 0) return;
        // A late answer may find that the game has saved since the boot looked: that save is the newer one.
        if (ResourceManager.Instance.ReadFileE(SaveFile).Length > 0)
        {
            Debug.Log("cloud save ignored: a local save exists");
            return;
        }
        SDKToolsGather.PlayerInfoJson = _playerInfo = text;
        _loadendPlayerInfo = true;
        Debug.Log("下载存档成功");
        try
        {
            ResourceManager.Instance.WriteFileE(SaveFile, text);
        }
        catch (IOException)
        {
            // Logged as a write failure; the cloud copy still plays this run.
        }
    }

    private void loadResource()
    {
        var rm = ResourceManager.Instance;
        StartCoroutine(ShowDownloadedBytes(rm));
        rm.LoadVersion(Config.VersionURI, update =>
        {
            if (update) rm.LoadBundleList(rm.GetBundleListURI(), LoadAll);
            else
            {
                rm.LoadBundleListLocal();
                LoadAll();
            }
        });
    }

    private void LoadAll() => ResourceManager.Instance.LoadAll(
        (cur, count) => { if (progress != null) progress.value = cur; },
        () =>
        {
            _contentLoaded = true;
            SceneManager.LoadScene(GameScene);
        });

    // While bundles download, the bar shows the share received and the percentage text gives way to the megabytes
    // received (of those announced).
    private IEnumerator ShowDownloadedBytes(ResourceManager rm)
    {
        while (!_contentLoaded)
        {
            var (received, expected) = rm.DownloadProgress;
            if (received > 0 && txtPregress != null)
                txtPregress.text = expected > 0 ? $"({Megabytes(received)} / {Megabytes(expected)} MB)" : $"({Megabytes(received)} MB)";
            if (expected > 0 && progress != null)
                progress.value = Math.Min(1f, (float)received / expected);
            yield return null;
        }
    }

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
