using StoryHost.Platform.Core.Log;
using StoryHost.Services;
using StoryHost.Services.Editor;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Services;

public class SdkChoiceTests
{
    private const string NoServerApi = "没有配置QuillonService配置";

    // Each operation: the call, the device library's method it must reach under "device", and what shows that the
    // editor SDK took it under "editor" (none where the editor does nothing, which the empty device log then shows).
    private static readonly Dictionary<string, (Action<ISdk> Call, string DeviceMethod, string? EditorMark)> Operations = new()
    {
        [nameof(ISdk.InitializeSdk)] = (s => s.InitializeSdk(), "initApi", null),
        [nameof(ISdk.AutoLoadAd)] = (s => s.AutoLoadAd(), "autoLoad", null),
        [nameof(ISdk.LoginUseGoogle)] = (s => s.LoginUseGoogle(), "jump", NoServerApi),
        [nameof(ISdk.GameLogin)] = (s => s.GameLogin(), "loginGame", null),
        [nameof(ISdk.LoadGame)] = (s => s.LoadGame(), "loadGame", "loadGame answered loadgame"),
        [nameof(ISdk.SavedGame)] = (s => s.SavedGame("{}"), "saveGame", null),
        [nameof(ISdk.OnPause)] = (s => s.OnPause(), "onMopubPause", null),
        [nameof(ISdk.OnResume)] = (s => s.OnResume(), "onMopubResume", null),
        [nameof(ISdk.HasRewardedVideo)] = (s => s.HasRewardedVideo("v"), "hasRewardedVideo", null),
        [nameof(ISdk.ShowRewardedVideoAd)] = (s => s.ShowRewardedVideoAd("v"), "showRewardedVideoAd", "_ShowRewardedVideoAd"),
        [nameof(ISdk.ShowInterstitialAd)] = (s => s.ShowInterstitialAd(), "showInterstitialAd", "_ShowInterstitialAd"),
        [nameof(ISdk.LoadAndShowBannerAd)] = (s => s.LoadAndShowBannerAd(5, 50), "loadAndShowBannerAd", "_LoadAndShowBannerAd--BottomCenter"),
        [nameof(ISdk.HideBannerAd)] = (s => s.HideBannerAd(), "hideBannerAd", null),
        [nameof(ISdk.InternalPay)] = (s => s.InternalPay("p1", "a7", "quillon", "quillon"), "InternalPay", "actId--a7"),
        [nameof(ISdk.QuerySkuDetail)] = (s => s.QuerySkuDetail(["p1", "p2"]), "querySkuDetail", """["p1","p2"]"""),
        [nameof(ISdk.CustomEvent)] = (s => s.CustomEvent("Finish_x", new() { ["k"] = "v" }), "customEvent", null),
        [nameof(ISdk.FeedBackSubmit)] = (s => s.FeedBackSubmit("hi", "a@b", "player-1"), "feedback", NoServerApi),
        [nameof(ISdk.SetLocalNotification)] = (s => s.SetLocalNotification(1, "t", "c", 60), "SetLocalNotification", null),
        [nameof(ISdk.CancelLocalNotification)] = (s => s.CancelLocalNotification(1), "CancelLocalNotification", null),
        [nameof(ISdk.CancelAllLocalNotification)] = (s => s.CancelAllLocalNotification(), "CancelAllLocalNotification", null),
        [nameof(ISdk.GetActivitiesWithChannel)] = (s => s.GetActivitiesWithChannel("googlePlay", "EN"), "getActivitiesWithChannel", NoServerApi),
        [nameof(ISdk.RedeemUserConsume)] = (s => s.RedeemUserConsume("GIFT", "google", "player-1"), "redeemUserConsume", NoServerApi),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var op in Operations.Keys)
        {
            cases.Add(op, "device");
            cases.Add(op, "editor");
        }
        return cases;
    }

    [Fact]
    public void TheTableHasEveryOperation()
    {
        var methods = typeof(ISdk).GetMethods().Where(m => !m.IsSpecialName).Select(m => m.Name).Order();
        Assert.Equal(methods, Operations.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachOperationGoesWhereTheSettingSays(string operation, string setting)
    {
        using var h = new SdkScriptHarness(sdk: setting);
        BuildSettings.Current.ApiUrl = ""; // no server API address: the editor's server calls stop before any request
        Sdk.EnsureHubs();
        // The cloud-save answer is the one editor answer that logs nothing of its own.
        CorvaneMobileManger.Instance!.MloadGameEvent += t => Debug.Log("loadGame answered " + t);
        var (call, deviceMethod, editorMark) = Operations[operation];

        call(Sdk.Current);
        h.T.Steps(3);

        Assert.Equal(setting, SDKToolsGather.SdkMode);
        if (setting == "device")
        {
            Assert.IsType<DeviceSdk>(Sdk.Current);
            Assert.Contains(h.Device.Calls, c => c.Method == deviceMethod);
            return;
        }
        Assert.IsType<EditorSdk>(Sdk.Current);
        Assert.Empty(h.Device.Calls);
        if (editorMark != null) Assert.True(h.T.Log.Any(l => l.Message.Contains(editorMark)), $"no \"{editorMark}\" in the log");
    }

    [Fact]
    public void TheFirstUseChoosesFromTheSettingsOncePerEngine()
    {
        using (var first = new TestEngine())
        {
            first.Engine.AddService(new BuildSettings { Sdk = "editor" });
            Assert.IsType<EditorSdk>(Sdk.Current);
            BuildSettings.Current.Sdk = "device";
            Assert.IsType<EditorSdk>(Sdk.Current);
            Assert.Throws<InvalidOperationException>(() => Sdk.Install(first.Engine, new DeviceSdk()));
        }
        using var second = new TestEngine();
        second.Engine.AddService(new BuildSettings { Sdk = "device" });
        Assert.IsType<DeviceSdk>(Sdk.Current);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("")]
    [InlineData("Editor")]
    public void AnUnknownSettingIsRefusedWithOneLine(string setting)
    {
        Assert.Null(SdkFactory.Create(setting));
        using var t = new TestEngine();
        t.Engine.AddService(new BuildSettings { Sdk = setting });
        var e = Assert.Throws<InvalidOperationException>(() => Sdk.Current);
        Assert.Equal($"--sdk must be device or editor, not {setting}", e.Message);
    }
}
