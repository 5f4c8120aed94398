/*
 * Drives the boot scene as a state machine polled once a frame. A clock fetch on a worker leaves
 * its result in a shared static field; the frame update picks it up and either shows the network
 * popup, whose button fetches again, or begins the sign-in. The sign-in callback retries, prompts,
 * or starts the game, which settles the save in the background. Meanwhile the progress bar runs on
 * a made-up animation, and content loading begins only once that animation has passed a threshold
 * and the save is settled.
 */
using System.Globalization;
using System.Text.Json;
using StoryHost.Platform.Core;
using StoryHost.Platform.Crash;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Settings;

namespace StoryHost.Boot;

/// <summary>
/// The boot scene's controller: starts the SDK, fetches the network clock on a worker, animates the
/// progress bar, signs the player in, settles the save, loads the content and opens the game scene.
/// </summary>
public sealed partial class GameStarter : GameBehaviour
{
    public const string GameScene = "Scenes/GameMain";
    public const string SaveFile = "playerinfo.save";

    public bool isTestGoolgeId;
    public MyEnum curNetBeans;
    public Slider? progress;
    public GameObject? CNbg;
    public GameObject? USAbg;
    public GameObject? HintPanel;
    public GameObject? loginPrompt;
    public GameObject? pop_hintServer;
    public GameObject? loadingBg;
    public bool notDisplayChinese;
    public bool notDisplaySpanish;
    public Text? txtPregress;
    public int Num;
    /// <summary>
    /// The point on the animated bar that must be passed before loading may start; StartGame picks
    /// it at random.
    /// </summary>
    public float loadTime;
    public float curloadTime;
    /// <summary>
    /// While true, Update leaves the bar alone: from Awake to the first clock result, and again
    /// once real loading drives the bar.
    /// </summary>
    public bool isStartLoadRs;
    public string m_CrashReporterAppId = "";
    /// <summary>
    /// Set once the save question is settled, whether or not a save was found; AnimateProgress
    /// clears it when it starts the load.
    /// </summary>
    private bool _loadendPlayerInfo;
    private string _playerInfo = "";
    private float _loadRdNum;
    private float _rdTime;
    /// <summary>
    /// Automatic sign-in retries used so far. Nothing here resets it, so once they are spent a
    /// failure after the prompt's button goes straight back to the prompt.
    /// </summary>
    public int retryCount;

    protected override void Awake()
    {
        Sdk.Current.Lifecycle.InitializeSdk();
        isStartLoadRs = true;
        // A release build ignores the value set in the scene.
        SDKToolsGather.VersionCode = BuildSettings.Current.ReleaseBuild ? (int)MyEnum.Finish : (int)curNetBeans;
        SDKToolsGather.notDisplayChinese = notDisplayChinese;
        SDKToolsGather.notDisplaySpanish = notDisplaySpanish;
        SDKToolsGather.isTestGoolgeId = isTestGoolgeId;
        var chinese = IsChinese;
        CNbg?.SetActive(chinese);
        USAbg?.SetActive(!chinese);
        SDKToolsGather.timeFilePath = Application.persistentDataPath;
        // Started last, so the settings above are in place before the worker runs.
        FetchClockInBackground();
    }

    protected override void Start()
    {
        loginPrompt?.SetActive(false);
        HintPanel?.SetActive(false);
        loadingBg?.SetActive(false);
        try
        {
            CrashReporter.Init(m_CrashReporterAppId.Length > 0 ? m_CrashReporterAppId : BuildSettings.Current.CrashReporterAppId);
            CrashReporter.EnableExceptionHandler();
        }
        catch (Exception e) { Debug.Log(e.ToString()); }
        SDKToolsGather.EnableNetwork = true;
        NetworkManager.Instance.Init(BuildSettings.Current.GameServerBase);

        // Two panels use the same button name, so each search stays within its own panel.
        Wire(HintPanel, "btn_OKHintCB", SDKToolsGather.OpenAppStore);
        Wire(HintPanel, "btn_NoHintCB", Application.Quit);
        Wire(loginPrompt, "btn_OKHintCB", () =>
        {
            loadingBg?.SetActive(true);
            loginPrompt?.SetActive(false);
            // Calls the SDK directly instead of GoogleLogin, which would subscribe the callbacks a
            // second time and so handle each answer twice.
            Sdk.Current.SignIn._LoginUseGoogle();
        });
        Wire(pop_hintServer, "btn_OKHintCB", () =>
        {
            loadingBg?.SetActive(true);
            pop_hintServer?.SetActive(false);
            // The new result arrives through the poll in Update, like the first one.
            FetchClockInBackground();
        });
    }

    protected override void Update()
    {
        if (!isStartLoadRs) AnimateProgress(Time.deltaTime);
        var clock = SDKToolsGather.getTimeCb;
        // -1 means no result is waiting, 0 means the fetch failed, and other values let the boot
        // go on. Setting it back to -1 makes each result count once.
        if (clock != -1)
        {
            OnVersionCheckComplete(clock == 0);
            SDKToolsGather.getTimeCb = -1;
        }
    }

    /// <summary>Counts as a Chinese player for the backgrounds and the sign-in prompt.</summary>
    private bool IsChinese => SysLanguage.IsChinesePlayer(notDisplayChinese);

    /// <summary>The network-error popup's own language test.</summary>
    private bool PopupInEnglish => notDisplayChinese || (int)SysLanguage.GetSystemLanguage_STCN() == 10;

    internal static void FetchClockInBackground() => WorkerHandover.Of(Engine.Current).Run(() => SDKToolsGather.GetTime());

    private void AnimateProgress(float dt)
    {
        // True on the first call, when the sum is 0, and later only when it lands exactly on a
        // multiple of 4, so the speed changes at irregular moments.
        if (_rdTime % 4 == 0)
        {
            _loadRdNum = Platform.Core.Random.Range(20, 80);
            Debug.LogWarning("加载  %4  ");
        }
        _rdTime += dt * 100;
        var max = progress != null ? progress.maxValue : 1f;
        // The random number is the speed in hundredths per second: at 50 the bar gains 0.5 a
        // second, and it wraps to the start at the maximum.
        curloadTime = (curloadTime + dt / 100 * _loadRdNum) % max;
        if (curloadTime <= 1 && progress != null) progress.value = curloadTime;
        // If the save is late the bar keeps cycling, and loading starts on a later frame that is
        // past the threshold. Setting both flags stops the animation, so the load isn't started
        // again on the next frame.
        if (curloadTime > loadTime && _loadendPlayerInfo)
        {
            isStartLoadRs = true;
            _loadendPlayerInfo = false;
            loadResource();
        }
        // Cut, not rounded: 0.256 shows as 25%.
        Num = (int)(curloadTime * 100);
        if (txtPregress != null) txtPregress.text = "(" + Num + "%)";
    }

    private void OnVersionCheckComplete(bool forceUpdate)
    {
        HintPanel?.SetActive(false);
        Debug.Log("NeedUpdate = " + (forceUpdate ? "True" : "False"));
        if (forceUpdate)
        {
            loadingBg?.SetActive(false);
            pop_hintServer?.SetActive(true);
            var english = PopupInEnglish;
            SetTexts(pop_hintServer, english ? "Please check your network connection!" : "网络异常，请检查网络！", english ? "Retry" : "重试");
        }
        else
        {
            GoogleLogin();
        }
        // Both outcomes start the animation, so the bar also moves behind the network popup.
        isStartLoadRs = false;
    }

    private void GoogleLogin()
    {
        // Stays off until LoginCallback receives a successful sign-in.
        SDKToolsGather.EnableNetwork = false;
        loadingBg?.SetActive(true);
        Sdk.Current.SignIn._LoginUseGoogle();
        var hub = CorvaneMobileManger.Instance!;
        hub.MloginUseGoogleEvent += LoginCallback;
        hub.MloginGameEvent += OnGameLogin;
    }

    private static void OnGameLogin(string data)
    {
        if (ReadCode(data, "Code") != 200) return;
        SDKToolsGather.isGoogleGame = true;
        Debug.Log("google登录成功");
    }

    private void LoginCallback(string data)
    {
        // Asked on each answer, even a failed one, until OnGameLogin has seen a success.
        if (!SDKToolsGather.isGoogleGame) Sdk.Current.CloudSave._GameLogin();
        loadingBg?.SetActive(false);
        Debug.Log("LoginCallback=" + data);
        if (!string.IsNullOrEmpty(data))
        {
            if (ReadCode(data, "Code") == 200)
            {
                // The code check has already shown that the text is a JSON object, so parsing and
                // member lookups can't fail on its form. The document must stay open while the
                // members are read.
                using var doc = JsonDocument.Parse(data);
                SDKToolsGather.PlatformUserId = Member(doc, "UserID");
                SDKToolsGather.PlatformUserAvatar = Member(doc, "PictureURL");
                SDKToolsGather.PlatformUserName = Member(doc, "UserName");
                SDKToolsGather.EnableNetwork = true;
                StartGame();
                return;
            }
            // Starting from 0, three failures each trigger a retry and the fourth falls through.
            // An empty answer skips the retries altogether.
            if (retryCount <= 2)
            {
                loadingBg?.SetActive(true);
                Sdk.Current.SignIn._LoginUseGoogle();
                retryCount++;
                return;
            }
        }
        var testDevice = BuildSettings.Current.TestDeviceId;
        // An empty setting matches no device, so the prompt below is then the only way on.
        if (testDevice.Length > 0 && SDKToolsGather.GetUniqueId() == testDevice)
        {
            SDKToolsGather.IsLoginGoogle = false;
            StartGame();
            return;
        }
        loginPrompt?.SetActive(true);
        var chinese = IsChinese;
        SetTexts(loginPrompt, chinese ? "账号未登录，请登录！" : "Please log in to your account!", chinese ? "重试" : "Retry");
    }

    /// <summary>The integer of a JSON member (text or number); -1 when the text is not JSON or the member is missing.</summary>
    internal static int ReadCode(string json, string member)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(member, out var v)) return -1;
            // Text and number forms are both accepted: "200" and 200 give 200, while 200.5, null
            // or a value too large for an int gives -1.
            var text = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : -1;
        }
        catch (JsonException)
        {
            Debug.LogWarning("not a JSON answer: " + json);
            return -1;
        }
    }

    private static string Member(JsonDocument doc, string name) =>
        doc.RootElement.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()) : "";

    private static Transform? FindDeep(Transform root, string name)
    {
        // Searches depth first, a child's whole subtree before its next sibling, and returns the
        // first match; the root's own name isn't tested.
        foreach (var child in root)
        {
            if (child.name == name) return child;
            var found = FindDeep(child, name);
            if (found != null) return found;
        }
        return null;
    }

    private static void Wire(GameObject? panel, string buttonName, Action onClick)
    {
        // a boot scene without the popup plays without it; a popup without its button is the fault
        if (panel == null) return;
        var button = FindDeep(panel.transform, buttonName)?.GetComponent<Button>();
        if (button == null)
        {
            Debug.LogWarning($"boot: button '{buttonName}' is missing under '{panel.name}'");
            return;
        }
        button.onClick.AddListener(() => onClick());
    }

    private static void SetTexts(GameObject? panel, string message, string button)
    {
        if (panel == null) return;
        var text = FindDeep(panel.transform, "text_ctHintCB")?.GetComponent<Text>();
        if (text != null) text.text = message;
        var label = FindDeep(panel.transform, "btn_OKHintCB");
        // Looked up under the button, so a text of the same name elsewhere in the panel isn't
        // changed. Missing texts are skipped silently.
        var labelText = label == null ? null : FindDeep(label, "txt_okHintCB")?.GetComponent<Text>();
        if (labelText != null) labelText.text = button;
    }
}
