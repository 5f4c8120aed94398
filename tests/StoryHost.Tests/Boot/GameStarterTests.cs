/*
 * Runs the boot screen's component frame by frame against a simulated device and checks where it
 * ends up: signed in, waiting at a popup, or handing a save to the scripts. The constructor resets
 * the static state of SDKToolsGather and registers the settings, device and language. A test then
 * adjusts these, and only afterwards calls Boot, which builds the screen and wakes the component.
 * From there StepUntil advances the game until a condition holds, and the asserts read the
 * component, the log, the device's recorded calls and the save file. Time and game server
 * addresses point at a dead port unless a test starts a server itself.
 */
using StoryHost.Boot;
using StoryHost.DevServer;
using StoryHost.Device;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Device;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Controls;
using StoryHost.Platform.UI.Factory;
using StoryHost.Resources;
using StoryHost.Services;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Boot;

/// <summary>The boot screen from the clock to the hand-over, on the simulated device and a dead network.</summary>
public class GameStarterTests : IDisposable
{
    /// <summary>
    /// Has to exist before the constructor body runs, because Engine.Current and the services
    /// registered there depend on it.
    /// </summary>
    private readonly TestEngine _t = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("boot").FullName;
    /// <summary>
    /// The simulated device is built on this same object, so a test can still change its answers
    /// with ParseModes after the constructor has finished, as long as it does so before Boot.
    /// </summary>
    private readonly SimulatedDeviceOptions _device;

    public GameStarterTests()
    {
        // SDKToolsGather is static and outlives a test, so an account id or clock left by the
        // previous test would otherwise leak into this one. Dispose resets it again for whichever
        // class runs next.
        SDKToolsGather.ResetState();
        // A fresh BuildSettings for each test, which lets tests change BuildSettings.Current
        // freely without restoring it.
        Engine.Current.AddService(new BuildSettings { TimeServiceBase = "http://127.0.0.1:9", GameServerBase = "http://127.0.0.1:9" });
        _device = new SimulatedDeviceOptions { AnswerDelay = 0.1, DataFolder = _dir, AccountId = "acct-7", AccountName = "Ann" };
        _t.Engine.AddService<IJavaBridge>(new SimulatedDevice(_device));
        SdkFactory.Install(_t.Engine, BuildSettings.Current.Sdk);
        UseLanguage(SystemLanguage.English);
    }

    public void Dispose()
    {
        // The engine goes first, so that no component is still running when the static state is
        // cleared and the folder it used is deleted.
        _t.Dispose();
        SDKToolsGather.ResetState();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Puts the save and bundle files in the test's temporary folder, names a packaged bundle that
    /// does not exist and points the bundle list at the dead port. Tests that read or write the
    /// save call this before they first touch ResourceManager.
    /// </summary>
    private void UseFiles() => _t.Engine.AddService(ResourceSettings.Of(_t.Engine) with
    {
        BundlePath = _dir,
        localABPath = Path.Combine(_dir, "none.bundle"),
        BundleListURI = "http://127.0.0.1:9/bundleList/Android",
        Cloud = null,
    });

    /// <summary>
    /// Replaces the whole environment, so the paths are given again along with the language. Call
    /// it before Boot, since the backgrounds are already chosen when Boot returns.
    /// </summary>
    private void UseLanguage(SystemLanguage language) =>
        _t.Engine.Environment = new AppEnvironment { PersistentDataPath = _dir, Language = language, StreamingAssetsPath = _dir };

    /// <summary>
    /// Builds a panel whose child names are part of the contract: TextOf looks up text_ctHintCB and
    /// txt_okHintCB by name, and the retry test finds btn_OKHintCB with transform.Find, so that
    /// button must stay a direct child of the panel.
    /// </summary>
    private static GameObject Popup(Transform parent, string name)
    {
        var panel = UIFactory.CreateRect(parent, name, new Vector2(600, 400)).gameObject;
        UIFactory.CreateText(panel.transform, "text_ctHintCB", "", 40, new Vector2(500, 100));
        var ok = UIFactory.CreateImage(panel.transform, "btn_OKHintCB", new Vector2(200, 80)).gameObject;
        ok.AddComponent<Button>();
        UIFactory.CreateText(ok.transform, "txt_okHintCB", "", 30, new Vector2(200, 80));
        var no = UIFactory.CreateImage(panel.transform, "btn_NoHintCB", new Vector2(200, 80)).gameObject;
        no.AddComponent<Button>();
        return panel;
    }

    /// <summary>
    /// Builds the starter with the fields a scene would fill in, and returns it after one frame.
    /// The configure callback runs while the object is still inactive, so what it sets, such as
    /// curNetBeans or notDisplayChinese, is in place when Awake reads the fields.
    /// </summary>
    private GameStarter Boot(Action<GameStarter>? configure = null)
    {
        var canvas = UIFactory.CreateCanvas();
        var root = new GameObject("Starter");
        root.SetActive(false);                       // fields are set before Awake, as a scene file would
        root.transform.SetParent(canvas.transform, false);
        var s = root.AddComponent<GameStarter>();
        s.progress = ControlFactory.CreateSlider(canvas.transform, "progress", new Vector2(800, 40));
        s.txtPregress = UIFactory.CreateText(canvas.transform, "percent", "", 30, new Vector2(200, 40));
        s.CNbg = new GameObject("CNbg");
        s.USAbg = new GameObject("USAbg");
        s.HintPanel = Popup(canvas.transform, "HintPanel");
        s.loginPrompt = Popup(canvas.transform, "loginPrompt");
        s.pop_hintServer = Popup(canvas.transform, "pop_hintServer");
        s.loadingBg = new GameObject("loadingBg");
        configure?.Invoke(s);
        root.SetActive(true);
        _t.Step();                                    // the first frame hides the popups
        return s;
    }

    /// <summary>Steps until <paramref name="done"/> holds; the clock worker is a real thread, so frames wait a little for it.</summary>
    private void StepUntil(Func<bool> done, int maxFrames = 2000, bool realTime = false)
    {
        // The default limit of 2000 frames at 0.02 is 40 seconds of game time, enough for the
        // five-second wait before the game server is asked (250 frames) and for the repeated
        // logins.
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            _t.Step(0.02);
            // A real server's answer takes real time: paced, the game's request limit cannot run out first.
            if (realTime) Thread.Sleep(20);
            else if (i % 10 == 0) Thread.Sleep(1);
        }
        // Evaluates the condition once more, so running out of frames fails here with a clear
        // message instead of at a later, misleading assert.
        Assert.True(done(), "the boot did not get there");
    }

    /// <summary>
    /// Searches inactive children too, so the text can be read whether or not the popup is showing.
    /// A missing child makes First throw.
    /// </summary>
    private static string TextOf(GameObject panel, string child) =>
        panel.GetComponentsInChildren<Text>(true).First(t => t.name == child).text;

    /// <summary>
    /// The first two rows take the version code from the scene's stage (Developing 0, Alpha 1). The
    /// third keeps Developing but sets ReleaseBuild, and the code becomes 3, so the build flag
    /// outranks the scene.
    /// </summary>
    [Theory]
    [InlineData(false, MyEnum.Developing, 0)]
    [InlineData(false, MyEnum.Alpha, 1)]
    [InlineData(true, MyEnum.Developing, 3)]
    public void The_build_stage_is_the_scenes_except_in_a_player_build_which_is_a_release(bool release, MyEnum stage, int versionCode)
    {
        BuildSettings.Current.ReleaseBuild = release;
        Boot(s => s.curNetBeans = stage);
        Assert.Equal(versionCode, SDKToolsGather.VersionCode);
    }

    /// <summary>
    /// Follows a successful boot in two stages. Once the account id arrives, the clock is already
    /// set, although the time service is dead, because the device clock stands in for it. The
    /// Google login is only reported later, hence the second StepUntil.
    /// </summary>
    [Fact]
    public void SignsInWithTheDeviceClockAndStartsTheGame()
    {
        var s = Boot();
        StepUntil(() => SDKToolsGather.PlatformUserId.Length > 0);
        Assert.Equal("acct-7", SDKToolsGather.PlatformUserId);
        Assert.Equal("Ann", SDKToolsGather.PlatformUserName);
        Assert.True(SDKToolsGather.EnableNetwork);
        Assert.NotEqual(0, SDKToolsGather.GetserverTime());
        Assert.InRange(s.loadTime, 0.5f, 0.9f);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal("0.0.0.0", ResourceManager.Instance.VersionStr);
        StepUntil(() => SDKToolsGather.isGoogleGame);
        Assert.True(_t.Logged(LogType.Log, "google登录成功"));
        Assert.False(s.loginPrompt!.activeSelf);
        Assert.True(s.USAbg!.activeSelf);
    }

    /// <summary>
    /// Both inputs are set before the component wakes: the flag on the settings, the stage through
    /// the configure callback.
    /// </summary>
    [Theory]
    [InlineData(MyEnum.Developing, false, 0)]
    [InlineData(MyEnum.Alpha, false, 1)]
    [InlineData(MyEnum.Developing, true, 3)]
    public void ThePublishedPlayerRunsAsAReleaseWhateverTheSceneSays(MyEnum sceneKind, bool published, int versionCode)
    {
        BuildSettings.Current.ReleaseBuild = published;
        Boot(s => s.curNetBeans = sceneKind);
        Assert.Equal(versionCode, SDKToolsGather.VersionCode);
    }

    /// <summary>
    /// The percentage is cut, not rounded: a curloadTime of 0.347 reads "(34%)". The slider is
    /// compared to three decimals only.
    /// </summary>
    [Fact]
    public void ProgressTextFollowsTheBar()
    {
        var s = Boot();
        StepUntil(() => s.curloadTime > 0.3f);
        Assert.Equal("(" + (int)(s.curloadTime * 100) + "%)", s.txtPregress!.text);
        Assert.Equal(s.curloadTime, s.progress!.value, 3);
    }

    /// <summary>
    /// Four "jump" calls stand for the first login plus three automatic retries, which is why
    /// retryCount is 3 when the prompt opens. Pressing the button makes exactly one more call, the
    /// fifth, and its failure brings the prompt straight back without another round of retries.
    /// </summary>
    [Fact]
    public void ThreeAutomaticRetriesThenThePromptAndOneMoreFailureReopensIt()
    {
        _device.ParseModes("login=fail");
        var s = Boot();
        StepUntil(() => s.loginPrompt!.activeSelf);
        Assert.Equal(3, s.retryCount);
        var jumps = ((SimulatedDevice)JavaBridge.Current).Calls.Count(c => c.Method == "jump");
        Assert.Equal(4, jumps);
        Assert.Equal("Please log in to your account!", TextOf(s.loginPrompt!, "text_ctHintCB"));
        Assert.Equal("Retry", TextOf(s.loginPrompt!, "txt_okHintCB"));

        // The click is invoked directly, with no frame between it and the assert, so the prompt
        // must close inside the handler. Without that check the following StepUntil could pass at
        // once on a prompt that had never closed.
        s.loginPrompt!.transform.Find("btn_OKHintCB")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(s.loginPrompt.activeSelf);
        StepUntil(() => s.loginPrompt.activeSelf);
        Assert.Equal(5, ((SimulatedDevice)JavaBridge.Current).Calls.Count(c => c.Method == "jump"));
    }

    /// <summary>
    /// An empty login answer differs from a failed one: retryCount stays 0. Because TestDeviceId
    /// equals this device's own id, the boot goes on without the prompt, leaving the account id
    /// empty and the network disabled.
    /// </summary>
    [Fact]
    public void AnEmptyAnswerIsNotRetriedAndATestDeviceStartsWithoutAnAccount()
    {
        _device.ParseModes("login=empty");
        BuildSettings.Current.TestDeviceId = Application.deviceUniqueIdentifier;
        var s = Boot();
        StepUntil(() => !SDKToolsGather.IsLoginGoogle);
        Assert.Equal(0, s.retryCount);
        Assert.False(s.loginPrompt!.activeSelf);
        Assert.Equal("", SDKToolsGather.PlatformUserId);
        Assert.False(SDKToolsGather.EnableNetwork);
    }

    /// <summary>
    /// Chinese needs both a Chinese device and notDisplayChinese left off. Any other row gets the
    /// English prompt and the USAbg background, Spanish included.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Spanish, false, "Please log in to your account!", false)]
    [InlineData(SystemLanguage.ChineseSimplified, false, "账号未登录，请登录！", true)]
    [InlineData(SystemLanguage.ChineseSimplified, true, "Please log in to your account!", false)]
    public void LanguageOfTheBackgroundAndThePrompt(SystemLanguage language, bool notChinese, string prompt, bool chineseBg)
    {
        UseLanguage(language);
        // With no TestDeviceId set, an empty login answer leads directly to the prompt, which is
        // the quickest way to read its text.
        _device.ParseModes("login=empty");
        var s = Boot(g => g.notDisplayChinese = notChinese);
        Assert.Equal(chineseBg, s.CNbg!.activeSelf);
        Assert.Equal(!chineseBg, s.USAbg!.activeSelf);
        StepUntil(() => s.loginPrompt!.activeSelf);
        Assert.Equal(prompt, TextOf(s.loginPrompt!, "text_ctHintCB"));
    }

    /// <summary>
    /// This popup does not follow the login prompt's language rule: Spanish gets the Chinese
    /// message here but the English one there. English devices, and Chinese ones with
    /// notDisplayChinese set, get English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Spanish, false, "网络异常，请检查网络！", "重试")]
    [InlineData(SystemLanguage.English, false, "Please check your network connection!", "Retry")]
    [InlineData(SystemLanguage.ChineseSimplified, true, "Please check your network connection!", "Retry")]
    public void NetworkErrorPopupHasItsOwnLanguageTest(SystemLanguage language, bool notChinese, string message, string button)
    {
        UseLanguage(language);
        var s = Boot(g => g.notDisplayChinese = notChinese);
        // Waits until getTimeCb is back at -1 and the boot has logged NeedUpdate, so the real
        // clock answer is out of the way before the test puts in its own value. The next frame
        // then picks up the 0 and opens the popup.
        StepUntil(() => SDKToolsGather.getTimeCb == -1 && _t.Logged(LogType.Log, "NeedUpdate"));
        SDKToolsGather.getTimeCb = 0;                // the clock check failed
        _t.Step();
        Assert.True(s.pop_hintServer!.activeSelf);
        Assert.Equal(message, TextOf(s.pop_hintServer!, "text_ctHintCB"));
        Assert.Equal(button, TextOf(s.pop_hintServer!, "txt_okHintCB"));
    }

    /// <summary>
    /// A save already on disk ends the search: the device never receives "loadGame", and the line
    /// logged when the game server's turn comes does not appear. The save is written under acct-7,
    /// the same id the simulated sign-in returns.
    /// </summary>
    [Fact]
    public void ALocalSaveSettlesAtOnceWithoutAskingTheCloudOrTheServer()
    {
        UseFiles();
        SDKToolsGather.PlatformUserId = "acct-7";
        var rmFirst = ResourceManager.Instance;
        rmFirst.WriteFileE(GameStarter.SaveFile, "{\"coins\":3}");
        Boot();
        StepUntil(() => SDKToolsGather.PlayerInfoJson.Length > 0);
        Assert.Equal("{\"coins\":3}", SDKToolsGather.PlayerInfoJson);
        var device = (SimulatedDevice)JavaBridge.Current;
        Assert.DoesNotContain(device.Calls, c => c.Method == "loadGame");
        Assert.False(_t.Logged(LogType.Log, "继续执行"));
    }

    /// <summary>
    /// The simulated device serves cloudsave.txt from its data folder as the cloud save. The save
    /// must be on disk as soon as the download is logged, and must still be what the scripts get
    /// after the game server's request has failed.
    /// </summary>
    [Fact]
    public void ANewPlayersCloudSaveIsStoredAndAFailedServerAnswerDoesNotHideIt()
    {
        UseFiles();
        File.WriteAllText(Path.Combine(_dir, "cloudsave.txt"), "{\"coins\":9}");
        var s = Boot();
        StepUntil(() => _t.Logged(LogType.Log, "下载存档成功"));
        Assert.Equal("{\"coins\":9}", ResourceManager.Instance.ReadFileE(GameStarter.SaveFile));
        StepUntil(() => _t.Logged(LogType.Log, "继续执行"));
        StepUntil(() => s.isStartLoadRs);              // settled: content loading has begun
        Assert.Equal("{\"coins\":9}", SDKToolsGather.PlayerInfoJson);   // the game server could not be reached
    }

    /// <summary>
    /// With load=silent the device records the "loadGame" call but never answers it. The wait is
    /// measured from that call in game time, with a tolerance of five 0.02 frames either way.
    /// </summary>
    [Fact]
    public void WithoutACloudAnswerTheServerIsAskedFiveSecondsLater()
    {
        UseFiles();
        _device.ParseModes("load=silent");
        Boot();
        StepUntil(() => ((SimulatedDevice)JavaBridge.Current).Calls.Any(c => c.Method == "loadGame"));
        var asked = Time.realtimeSinceStartup;
        StepUntil(() => _t.Logged(LogType.Log, "继续执行"));
        Assert.InRange(Time.realtimeSinceStartup - asked, 4.9f, 5.1f);
    }

    /// <summary>
    /// A local save beats both others. Without one, the game server's save is handed to the scripts
    /// ahead of the cloud's, but only the cloud's is written to the file: cloud 9 with server 5
    /// hands over 5 and stores 9. A cloud answer that comes after the game has saved 4 changes
    /// neither the file nor what was handed over.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string, string> SaveCases => new()
    {
        // case, local save, cloud save, game server's save, a save the game writes before a late cloud answer,
        // then what the scripts are handed and what the save file holds
        { "local only", C(3), C(9), C(5), null, C(3), C(3) },
        { "cloud answer", null, C(9), null, null, C(9), C(9) },
        { "cloud answer after the game saved", null, null, null, C(4), "", C(4) },
        { "game-server answer", null, null, C(5), null, C(5), "" },
        { "cloud and game-server answers", null, C(9), C(5), null, C(5), C(9) },
        { "empty everything", null, null, null, null, "", "" },
        { "test device", null, null, C(6), null, C(6), "" },
    };

    /// <summary>
    /// Saves are compared as exact text, so each source must be seeded with this same spacing: C(3)
    /// is {"coins":3}.
    /// </summary>
    private static string C(int coins) => "{\"coins\":" + coins + "}";

    [Theory]
    [MemberData(nameof(SaveCases))]
    public async Task SaveSettlingLosesNothing(string name, string? local, string? cloud, string? server, string? savedMeanwhile,
        string handed, string file)
    {
        UseFiles();
        var testDevice = name == "test device";
        if (testDevice)
        {
            _device.ParseModes("login=empty");
            BuildSettings.Current.TestDeviceId = Application.deviceUniqueIdentifier;
        }
        // Keeps the device from answering by itself, so that the test decides when the cloud
        // answer arrives.
        if (savedMeanwhile != null) _device.ParseModes("load=silent");
        // A test device has no account, so its saves are looked up under the device id instead.
        var user = testDevice ? Application.deviceUniqueIdentifier : "acct-7";
        if (local != null)
        {
            SDKToolsGather.PlatformUserId = user;
            ResourceManager.Instance.WriteFileE(GameStarter.SaveFile, local);
        }
        if (cloud != null) File.WriteAllText(Path.Combine(_dir, "cloudsave.txt"), cloud);
        // Started in each case, even with nothing to serve, so that "no save" is a real answer
        // from a running server and not a refused connection.
        using var gameServer = new DevelopmentServer(Path.Combine(_dir, "served"), 0, _ => { }, savesDir: Path.Combine(_dir, "server-saves"));
        gameServer.Start();
        if (server != null)
        {
            // Seeds the server through its own save address, under the id the boot will ask for.
            // The status is asserted because a rejected upload would otherwise look like a save
            // lost by the boot.
            using var http = new HttpClient();
            var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["user"] = user, ["data"] = server });
            Assert.True((await http.PostAsync(gameServer.BaseUrl + "/save", form)).IsSuccessStatusCode);
        }

        // Set after Start, when the server's address is known, and before Boot, which reads it.
        BuildSettings.Current.GameServerBase = gameServer.BaseUrl;
        Boot();
        // settled: the content check, which only follows the save, has run (and found no content server)
        StepUntil(() => _t.Logged(LogType.Error, "Check Version Failed!!"), realTime: server != null);
        if (savedMeanwhile != null)
        {
            // Plays the late answer by hand: the game saves 4 first, then the cloud callback
            // delivers 9, as JSON escaped inside the Data string. The file must still hold 4.
            ResourceManager.Instance.WriteFileE(GameStarter.SaveFile, savedMeanwhile);
            CorvaneMobileManger.Instance!.loadGame("{\"Code\":200,\"Data\":\"{\\\"coins\\\":9}\"}");
        }

        Assert.Equal(handed, SDKToolsGather.PlayerInfoJson);
        Assert.Equal(file, ResourceManager.Instance.ReadFileE(GameStarter.SaveFile));
        // The lookup under the user id and the cloud request happen exactly when there is no local
        // save, on a test device as well.
        Assert.Equal(local == null, _t.Logged(LogType.Log, "Load-uId：" + user));
        Assert.Equal(local == null, ((SimulatedDevice)JavaBridge.Current).Calls.Any(c => c.Method == "loadGame"));
    }
}
