/*
 * Checks that the "device" or "editor" setting decides which SDK implementation receives each
 * operation, and that the decision is made once per engine. A table pairs every operation with the
 * device method it must reach and the log text the editor leaves; a theory runs each row under
 * both settings, and a reflection test keeps the table complete. The remaining tests drive
 * SdkFactory directly, for the order of installing and for settings it refuses.
 */
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Services;
using StoryHost.Services.Editor;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Services;

public class SdkChoiceTests
{
    /// <summary>
    /// Log fragment written when a server call finds no API address. It proves that the editor took
    /// the call without any request being sent.
    /// </summary>
    private const string NoServerApi = "没有配置QuillonService配置";

    // Each operation: the call, the device library's method it must reach under "device", and what shows that the
    // editor SDK took it under "editor" (none where the editor does nothing, which the empty device log then shows).
    private static readonly Dictionary<string, (Action<Sdk> Call, string DeviceMethod, string? EditorMark)> _operations = new()
    {
        ["Lifecycle.InitializeSdk"] = (s => s.Lifecycle.InitializeSdk(), "initApi", null),
        ["Lifecycle.autoLoadAd"] = (s => s.Lifecycle.autoLoadAd(), "autoLoad", null),
        ["SignIn._LoginUseGoogle"] = (s => s.SignIn._LoginUseGoogle(), "jump", NoServerApi),
        ["CloudSave._GameLogin"] = (s => s.CloudSave._GameLogin(), "loginGame", null),
        ["CloudSave._LoadGame"] = (s => s.CloudSave._LoadGame(), "loadGame", "loadGame answered loadgame"),
        ["CloudSave._SavedGame"] = (s => s.CloudSave._SavedGame("{}"), "saveGame", null),
        ["Lifecycle.onPause"] = (s => s.Lifecycle.onPause(), "onMopubPause", null),
        ["Lifecycle.onResume"] = (s => s.Lifecycle.onResume(), "onMopubResume", null),
        ["Ads._HasRewardedVideo"] = (s => s.Ads._HasRewardedVideo("v"), "hasRewardedVideo", null),
        ["Ads._ShowRewardedVideoAd"] = (s => s.Ads._ShowRewardedVideoAd("v"), "showRewardedVideoAd", "_ShowRewardedVideoAd"),
        ["Ads._ShowInterstitialAd"] = (s => s.Ads._ShowInterstitialAd(), "showInterstitialAd", "_ShowInterstitialAd"),
        ["Ads._LoadAndShowBannerAd"] = (s => s.Ads._LoadAndShowBannerAd(5, 50), "loadAndShowBannerAd", "_LoadAndShowBannerAd--BottomCenter"),
        ["Ads._HideBannerAd"] = (s => s.Ads._HideBannerAd(), "hideBannerAd", null),
        ["Purchases._InternalPay"] = (s => s.Purchases._InternalPay("p1", "a7", "quillon", "quillon"), "InternalPay", "actId--a7"),
        ["Purchases._querySkuDetail"] = (s => s.Purchases._querySkuDetail(["p1", "p2"]), "querySkuDetail", """["p1","p2"]"""),
        ["Analytics._CustomEvent"] = (s => s.Analytics._CustomEvent("Finish_x", new() { ["k"] = "v" }), "customEvent", null),
        ["Feedback._FeedBackSubmit"] = (s => s.Feedback._FeedBackSubmit("hi", "a@b", "player-1"), "feedback", NoServerApi),
        ["Notifications._SetLocalNotification"] = (s => s.Notifications._SetLocalNotification(1, "t", "c", 60), "SetLocalNotification", null),
        ["Notifications._CancelLocalNotification"] = (s => s.Notifications._CancelLocalNotification(1), "CancelLocalNotification", null),
        ["Notifications._CancelAllLocalNotification"] = (s => s.Notifications._CancelAllLocalNotification(), "CancelAllLocalNotification", null),
        ["Activities._getActivitiesWithChannel"] = (s => s.Activities._getActivitiesWithChannel("googlePlay", "EN"), "getActivitiesWithChannel", NoServerApi),
        ["Activities._redeemUserConsume"] = (s => s.Activities._redeemUserConsume("GIFT", "google", "player-1"), "redeemUserConsume", NoServerApi),
    };

    /// <summary>
    /// Doubles the table, one case per setting. Only the string key is passed on, since the
    /// delegates in the rows cannot be serialized as test data; the test looks the row up again.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var op in _operations.Keys)
        {
            cases.Add(op, "device");
            cases.Add(op, "editor");
        }
        return cases;
    }

    [Fact]
    public void TheTableHasEveryOperation()
    {
        // Keys have the form "Property.Method", built from the interface-typed properties of Sdk.
        // Adding, renaming or removing an interface method therefore fails here until the table
        // follows. GetMethods on an interface leaves out methods inherited from a base interface,
        // so those would not be noticed.
        var methods = typeof(Sdk).GetProperties().Where(p => p.PropertyType.IsInterface)
            .SelectMany(p => p.PropertyType.GetMethods().Select(m => p.Name + "." + m.Name)).Order();
        Assert.Equal(methods, _operations.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachOperationGoesWhereTheSettingSays(string operation, string setting)
    {
        using var h = new SdkScriptHarness(sdk: setting);
        // Set after the harness is built, because its constructor is what adds the BuildSettings
        // that Current returns.
        BuildSettings.Current.ApiUrl = ""; // no server API address: the editor's server calls stop before any request
        // The hubs must exist before the next statement, which subscribes through the hub's
        // Instance.
        Sdk.EnsureHubs();
        // The cloud-save answer is the one editor answer that logs nothing of its own.
        CorvaneMobileManger.Instance!.MloadGameEvent += t => Debug.Log("loadGame answered " + t);
        var (call, deviceMethod, editorMark) = _operations[operation];

        call(Sdk.Current);
        // Answers and log entries may come some frames after the call, so a few frames run before
        // anything is checked.
        h.T.Steps(3);

        Assert.Equal(setting, SDKToolsGather.SdkMode);
        if (setting == "device")
        {
            Assert.IsType<CorvaneMobileAndroid>(Sdk.Current.Ads);
            // Only the method name is compared, and other calls may surround it: reaching one
            // operation can involve setup calls too. Arguments are checked in SdkWrapperTests.
            Assert.Contains(h.Device.Calls, c => c.Method == deviceMethod);
            return;
        }
        Assert.IsType<CorvaneMobileEditor>(Sdk.Current.Ads);
        // Holds for each editor case, including the rows without a mark, where it is the main
        // evidence that the call did not leak to the device.
        Assert.Empty(h.Device.Calls);
        if (editorMark != null) Assert.True(h.T.Log.Any(l => l.Message.Contains(editorMark)), $"no \"{editorMark}\" in the log");
    }

    [Fact]
    public void TheSdkIsChosenOncePerEngineAndNeverFromTheSettingsLater()
    {
        // The first engine is disposed at the end of this block, so the second starts with no SDK
        // and no settings of its own.
        using (var first = new TestEngine())
        {
            first.Engine.AddService(new BuildSettings { Sdk = "editor" });
            // Having the setting is not enough: until Install runs, reading Sdk.Current throws
            // rather than choosing an SDK on demand.
            var e = Assert.Throws<InvalidOperationException>(() => Sdk.Current);
            Assert.Contains("no SDK is installed", e.Message);
            SdkFactory.Install(first.Engine, BuildSettings.Current.Sdk);
            Assert.IsType<CorvaneMobileEditor>(Sdk.Current.Ads);
            // Changing the setting must leave the installed SDK alone, and a second Install on the
            // same engine throws instead of replacing it.
            BuildSettings.Current.Sdk = "device";
            Assert.IsType<CorvaneMobileEditor>(Sdk.Current.Ads);
            Assert.Throws<InvalidOperationException>(() => SdkFactory.Install(first.Engine, "device"));
        }
        using var second = new TestEngine();
        second.Engine.AddService(new BuildSettings { Sdk = "device" });
        SdkFactory.Install(second.Engine, BuildSettings.Current.Sdk);
        // The other setting works on a new engine, so the choice belongs to the engine and not to
        // the process.
        Assert.IsType<CorvaneMobileAndroid>(Sdk.Current.Ads);
    }

    /// <summary>
    /// Names are matched exactly, so "Editor" with a capital is refused just like an unrelated
    /// word, with no fallback to either SDK.
    /// </summary>
    [Theory]
    [InlineData("phone")]
    [InlineData("")]
    [InlineData("Editor")]
    public void AnUnknownSettingIsRefusedWithOneLine(string setting)
    {
        // Create reports an unknown name by returning null; Install turns the same case into an
        // exception with a readable message.
        Assert.Null(SdkFactory.Create(setting));
        using var t = new TestEngine();
        t.Engine.AddService(new BuildSettings { Sdk = setting });
        var e = Assert.Throws<InvalidOperationException>(() => SdkFactory.Install(t.Engine, BuildSettings.Current.Sdk));
        Assert.Equal($"--sdk must be device or editor, not {setting}", e.Message);
    }
}
