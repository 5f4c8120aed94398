/*
 * Builds everything an SDK test needs: an engine, an installed SDK, a simulated device whose
 * answers have no delay, a Lua environment and the script module that SDKToolsGather loads. A test
 * constructs it, usually calls Init, makes SDK calls or posts answers with Send, steps the engine,
 * then reads Seen, Answers, CallsOf or Logged. Much of the SDK state is static, so the constructor
 * and Dispose both reset it, and two harnesses must not be used at once in the same context.
 */
using System.Text;
using StoryHost.Device;
using StoryHost.Host;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Device;
using StoryHost.Script;
using StoryHost.Services;
using StoryHost.Services.Editor;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Services;

/// <summary>
/// A headless engine with the simulated device, a real Lua environment and a small SDK script module whose
/// callbacks write their names (and the data they read) into the module's "seen" text.
/// </summary>
public sealed class SdkScriptHarness : IDisposable
{
    /// <summary>
    /// Callbacks that need no data. Each becomes a Lua function that appends its own name and a
    /// semicolon to "seen".
    /// </summary>
    public static readonly string[] Callbacks =
    [
        "addEventMsg", "LoadSccVideoCB", "LoadVideoFall", "OnShowVideoAd", "OnClickVideoAd", "OnShowVideoSuc", "OnShowVideoLose",
        "OnInterstitialLoaded", "OnInterstitialShow", "OnInterstitialClicke", "OnInterstitialClose", "OnInterstitialFailed",
        "OnBannerAdLoaded", "OnBannerAdFailed", "OnBannerAdClicked", "OnInternalPaySuccCb", "OnInternalPayLosseCb",
    ];

    /// <summary>
    /// Callbacks that also record a value they read while running, which shows what the native side
    /// had set at that moment. Where nil is a valid case the value goes through tostring, because
    /// joining nil to a string is an error in Lua. The closing semicolon is what Seen splits on, so
    /// recorded data must not contain one.
    /// </summary>
    private const string DataCallbacks = """
        function MOnSkuDetailCallBack() seen = seen .. "MOnSkuDetailCallBack=" .. native.SDKToolsGather.SkuDetailInfo.Count .. ";" end
        function DedeemConsumeCallBack() seen = seen .. "DedeemConsumeCallBack=" .. tostring(native.SDKToolsGather.CDKEYAward) .. ";" end
        function shop_buy() seen = seen .. "shop_buy:" .. native.SDKToolsGather.curGmId .. ";" end
        function reward() seen = seen .. "reward:" .. native.SDKToolsGather.curGmId .. ";" end
        function plain() seen = seen .. "plain:" .. tostring(native.SDKToolsGather.curGmId) .. ";" end
        """;

    public SdkScriptHarness(SimulatedDeviceOptions? options = null, string? module = null, string sdk = "device")
    {
        // Clears static state a previous test may have left, before anything new is set; resetting
        // later would wipe the player id and folder assigned below.
        SDKToolsGather.ResetState();
        GmSwitches.Reset();
        LocalNotification.Reset();
        QuillonServices.Forget();
        // The settings go in before the SDK is installed, and both get the same name, so code that
        // reads either one agrees.
        T.Engine.AddService(new BuildSettings { Sdk = sdk });
        SdkFactory.Install(T.Engine, sdk);
        Dir = Directory.CreateTempSubdirectory("services").FullName;
        SDKToolsGather.PlatformUserId = "player-1";
        SDKToolsGather.timeFilePath = Dir;
        Options = options ?? new SimulatedDeviceOptions();
        // Overrides the caller's options too: an answer is due at once and is delivered by the
        // next frame, and files land in this harness's own folder.
        Options.AnswerDelay = 0;
        Options.DataFolder = Dir;
        Device = new SimulatedDevice(Options);
        T.Engine.AddService<IJavaBridge>(Device);
        Env = new LuaEnv(GameSurface.Config);
        Module = module ?? DefaultModule();
        StoryHost.Platform.Core.Engine.Current.AddService(new ScriptHost
        {
            Environment = () => Env,
            Loader = (ref string path) => path == "Misc/SDKTools" ? Encoding.UTF8.GetBytes(Module) : null,
        });
    }

    public TestEngine T { get; } = new();
    public string Dir { get; }
    public SimulatedDeviceOptions Options { get; }
    public SimulatedDevice Device { get; }
    public LuaEnv Env { get; }
    public string Module { get; set; }

    /// <summary>
    /// Names in leaveOut drop only the plain callbacks, for testing a script that lacks them; the
    /// data callbacks are included regardless. For example, leaving out "OnBannerAdLoaded" yields a
    /// module without that function.
    /// </summary>
    public static string DefaultModule(params string[] leaveOut) =>
        "seen = ''\n" + string.Join("\n", Callbacks.Where(c => !leaveOut.Contains(c)).Select(c => $"function {c}() seen = seen .. '{c};' end")) + "\n" + DataCallbacks;

    /// <summary>The callbacks raised so far, in order.</summary>
    public string[] Seen => ((SDKToolsGather.luaSdkClass?["seen"] as string) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The callbacks after "addEventMsg".</summary>
    public string[] Answers => Seen.Where(s => s != "addEventMsg").ToArray();

    public void Init() => SDKToolsGather.InitSdkCallBack();

    /// <summary>Sends an answer to a hub receiver the way the device library does, and runs the frame that delivers it.</summary>
    public void Send(string hub, string receiver, string text)
    {
        T.Engine.Messages.Post(hub, receiver, text);
        T.Step();
    }

    /// <summary>The simulated device's calls of one method.</summary>
    public SimulatedCall[] CallsOf(string method) => Device.Calls.Where(c => c.Method == method).ToArray();

    public bool Logged(LogType type, string fragment) => T.Logged(type, fragment);

    public void Dispose()
    {
        // Static state, which can hold Lua objects such as the SDK module table, is released
        // before the engine and then the Lua environment are disposed.
        SDKToolsGather.ResetState();
        GmSwitches.Reset();
        LocalNotification.Reset();
        T.Dispose();
        Env.Dispose();
        // A file still in use must not fail a test that has passed, so an IOException is ignored
        // and the folder may stay behind.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
