using StoryHost.Device;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Device;
using StoryHost.Platform.Input;
using StoryHost.Platform.UI;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Demo;

/// <summary>
/// The demo content played headless: the content folder packed into the packaged bundle, the simulated device, the
/// resource manager loading that bundle the way the boot does, then the game scene opened with the real scripts.
/// A second harness on the same data folder is a restart.
/// </summary>
public sealed class DemoHarness : IDisposable
{
    /// <summary>
    /// The same for every harness, so a second one on the same data folder works with the key of
    /// the first.
    /// </summary>
    public const string CipherKey = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// True only when no folder was passed in; Dispose then deletes the one made here.
    /// </summary>
    private readonly bool _ownsData;

    public DemoHarness(DeviceProfile? profile = null, string? dataFolder = null, SimulatedDeviceOptions? options = null, string sdk = "device",
        string? content = null)
    {
        Content = content ?? ContentDir;
        SDKToolsGather.ResetState();
        GmSwitches.Reset();
        _ownsData = dataFolder == null;
        Data = dataFolder ?? Directory.CreateTempSubdirectory("demo").FullName;
        Options = options ?? new SimulatedDeviceOptions { AccountName = "Ada" };
        Options.AnswerDelay = 0;
        Options.DataFolder = Data;
        Options.StoreFile ??= Path.Combine(Content, "SimulatedStore.json");
        var bundle = Path.Combine(Data, "streaming", "default.bundle");
        if (!File.Exists(bundle)) new BundlePacker().PackBundle(Content, bundle);
        Host = new GameHost(new HostOptions
        {
            Build = new BuildSettings { Sdk = sdk },
            Content = null,
            DataFolder = Data,
            Profile = profile ?? DeviceProfile.Phone,
            Headless = true,
            Clock = new ManualClock(),
            DeveloperTools = false,
            Device = Options,
            Resources = r => r with { localABPath = bundle, CipherKey = CipherKey, PlayerId = () => "player-1", Cloud = null },
        });
        T = new TestEngine((ManualClock)Host.Engine.Time.Clock, _ => Host.Engine);
        Device = (SimulatedDevice)T.Engine.GetService<IJavaBridge>();
        InputManager.For(T.Engine).Source = Input;
        SDKToolsGather.timeFilePath = Data;
        SDKToolsGather.VersionCode = 0;
        SDKToolsGather.PlatformUserId = "player-1";
        SDKToolsGather.PlatformUserName = Options.AccountName;
        StoryHost.Host.PackagedBundle.CopyShippedFiles(Content, T.Engine.Environment.StreamingAssetsPath);
        GameHost.UseContent(T.Engine, Content);
    }

    /// <summary>The headless host the demo plays on, with a hand-stepped clock.</summary>
    public GameHost Host { get; }

    public TestEngine T { get; }
    public ScriptedInputSource Input { get; } = new();
    public string Data { get; }
    public SimulatedDeviceOptions Options { get; }
    public SimulatedDevice Device { get; }
    /// <summary>
    /// Reads the shared instance at each call, so it gives the current manager and not one stored
    /// by this harness.
    /// </summary>
    public ResourceManager Resources => ResourceManager.Instance;

    /// <summary>The content played: the repository's, or a copy a test made.</summary>
    public string Content { get; }

    /// <summary>The repository's content folder.</summary>
    public static string ContentDir { get; } = FindContent();

    /// <summary>Loads the packaged bundle as the boot does without a content server, then opens the game scene.</summary>
    public DemoHarness Play(int frames = 5)
    {
        // The order matters: the manager is started and the local bundle list read before LoadAll,
        // whose callback sets the flag.
        Sdk.EnsureHubs();
        var rm = Resources;
        rm.StartManager();
        var loaded = false;
        rm.LoadBundleListLocal();
        rm.LoadAll(null, () => loaded = true);
        // Loading moves on as the engine steps. The limit of 600 steps turns a load that hangs
        // into a failed test.
        for (var i = 0; i < 600 && !loaded; i++) T.Step();
        Assert.True(loaded, "the packaged bundle did not load");
        Assert.True(T.Engine.Scenes.LoadNow("Scenes/GameMain"), "no game scene in the content");
        T.Steps(frames);
        return this;
    }

    public LuaTable Global => Resources.Lua.Global;

    /// <summary>Runs a Lua expression in the game's environment and gives its value.</summary>
    public object? Eval(string expression) => Resources.Lua.DoString("return " + expression, "test").FirstOrDefault();

    /// <summary>
    /// Only the first part is looked up among the scene's objects, and the rest below it:
    /// "MainCanvas/SafeArea/Home" splits into "MainCanvas" and "SafeArea/Home". Gives null when
    /// either is missing.
    /// </summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = GameObject.Find(parts[0]);
        if (root == null || parts.Length == 1) return root;
        return root.transform.Find(parts[1])?.gameObject;
    }

    /// <summary>The text of the label at a path below the home screen.</summary>
    public string HomeText(string path) =>
        (Find("MainCanvas/SafeArea/Home/" + path)?.GetComponent<Text>() ?? throw new Xunit.Sdk.XunitException($"no text at {path}")).text;

    /// <summary>
    /// Anything but true from the script, nil included, counts as a failed click. Callers should
    /// assert the result when the click matters.
    /// </summary>
    public bool Click(string button) => Eval($"App.click('{button}')") is true;

    /// <summary>
    /// Warnings and asserts are left out, so a test may log a warning on purpose and still expect
    /// an empty list.
    /// </summary>
    public string[] LogErrors() => T.Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message).ToArray();

    public void Dispose()
    {
        T.Dispose();
        Host.Dispose();
        if (_ownsData)
            try { Directory.Delete(Data, true); } catch (IOException) { }
    }

    private static string FindContent()
    {
        // Climbs from the test's output folder to the drive root and takes the first "content"
        // folder that holds scenes.json, so another folder of that name is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes.json"))) return candidate;
        }
        throw new InvalidOperationException("the content folder was not found above " + AppContext.BaseDirectory);
    }
}
