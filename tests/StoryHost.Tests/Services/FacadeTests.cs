/*
 * Exercises the way from a device message to a script callback. Send hands a text to a named
 * receiver on the main hub object, and the handlers that the module's addEventMsg subscribed
 * during Init call the script function that h.Answers records. DefaultModule(name) gives the same
 * module without that function, which is how the failure cases are made. The remaining tests cover
 * script commands and the native table through which scripts use the facade.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class FacadeTests
{
    private const string Main = CorvaneMobileManger.ObjectName;

    /// <summary>
    /// A null callback means that the message must reach no script function. For internalPayResult
    /// only the exact text "1" is a success: "0", an empty text and "1 " with a trailing space all
    /// take the failure path.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideoDidLoadAd", "x", "LoadSccVideoCB")]
    [InlineData("onRewardedVideoLoadSuccess", "", "LoadSccVideoCB")]
    [InlineData("rewardedVideoDidAppear", "x", "OnShowVideoAd")]
    [InlineData("rewardedVideoDidReceiveTapEvent", "x", "OnClickVideoAd")]
    [InlineData("rewardedVideoAdShouldReward", "x", "OnShowVideoSuc")]
    [InlineData("onRewardedVideoCompleted", "", "OnShowVideoSuc")]
    [InlineData("rewardedVideoDidDisappear", "x", "OnShowVideoLose")]
    [InlineData("rewardedVideoDidFailToLoadWithMsg", "no fill", null)]
    [InlineData("interstitialDidLoadAd", "x", "OnInterstitialLoaded")]
    [InlineData("interstitialDidAppear", "x", "OnInterstitialShow")]
    [InlineData("interstitialDidReceiveTapEvent", "x", "OnInterstitialClicke")]
    [InlineData("interstitialDidDisappear", "x", "OnInterstitialClose")]
    [InlineData("onInterstitialFailed", "e", "OnInterstitialFailed")]
    [InlineData("bannerDidLoadAd", "x", "OnBannerAdLoaded")]
    [InlineData("bannerDidFailToLoadWithMsg", "x", "OnBannerAdFailed")]
    [InlineData("onBannerClicked", "", "OnBannerAdClicked")]
    [InlineData("internalPayResult", "1", "OnInternalPaySuccCb")]
    [InlineData("internalPayResult", "0", "OnInternalPayLosseCb")]
    [InlineData("internalPayResult", "", "OnInternalPayLosseCb")]
    [InlineData("internalPayResult", "1 ", "OnInternalPayLosseCb")]
    public void EachAnswerRaisesItsCallbackOnce(string receiver, string text, string? callback)
    {
        using var h = new SdkScriptHarness();
        h.Init();
        h.Send(Main, receiver, text);
        // Comparing the whole list proves both that the right callback ran and that it ran just
        // once.
        Assert.Equal(callback == null ? [] : new[] { callback }, h.Answers);
    }

    [Fact]
    public void InitRunsTheModuleInItsOwnTableThenAsksForActivities()
    {
        // The appended addEventMsg replaces the default one, as a later definition wins in Lua, so
        // this module subscribes nothing. It records its own name and type(string.format); the
        // answer "function" shows that the global string library is visible from the module.
        using var h = new SdkScriptHarness(module: SdkScriptHarness.DefaultModule() + "\nfunction addEventMsg() seen = seen .. 'addEventMsg;' .. type(string.format) .. ';' end");
        h.Init();
        Assert.Equal(new[] { "addEventMsg", "function" }, h.Seen); // missing keys fall through to the globals
        Assert.Null(h.Env.Global["addEventMsg"]); // the module's functions stay in the table
        var ask = Assert.Single(h.CallsOf("getActivitiesWithChannel"));
        Assert.Equal(new object?[] { "googlePlay", "EN" }, ask.Args);
    }

    [Fact]
    public void SecondInitDoesNotRaiseCallbacksTwice()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        h.Init();
        // One message after two Inits: handlers subscribed a second time would list OnShowVideoSuc
        // twice.
        h.Send(Main, "rewardedVideoAdShouldReward", "x");
        Assert.Equal(new[] { "OnShowVideoSuc" }, h.Answers);
    }

    [Fact]
    public void WithoutAddEventMsgNothingIsSubscribed()
    {
        using var h = new SdkScriptHarness(module: SdkScriptHarness.DefaultModule("addEventMsg"));
        h.Init();
        h.Send(Main, "internalPayResult", "1");
        Assert.Empty(h.Answers);
        Assert.True(h.Logged(LogType.Error, "addEventMsg"));
        // The activity request comes after addEventMsg, so a module without that function never
        // gets as far as asking.
        Assert.Empty(h.CallsOf("getActivitiesWithChannel"));
    }

    [Fact]
    public void AMissingCallbackIsLoggedAndTheOthersStillWork()
    {
        using var h = new SdkScriptHarness(module: SdkScriptHarness.DefaultModule("OnShowVideoSuc"));
        h.Init();
        h.Send(Main, "rewardedVideoAdShouldReward", "x");
        // The second message comes after the failed one on purpose, to show that one missing
        // function does not block the handlers after it.
        h.Send(Main, "rewardedVideoDidDisappear", "x");
        Assert.True(h.Logged(LogType.Error, "OnShowVideoSuc is missing"));
        Assert.Equal(new[] { "OnShowVideoLose" }, h.Answers);
    }

    [Fact]
    public void AScriptErrorInTheModuleStopsInit()
    {
        // addEventMsg is already defined when the error is raised, so having the function is not
        // enough: the whole chunk must run without error before Init goes on.
        using var h = new SdkScriptHarness(module: "function addEventMsg() end\nerror('broken module')");
        h.Init();
        Assert.True(h.Logged(LogType.Error, "broken module"));
        h.Send(Main, "internalPayResult", "1");
        Assert.Empty(h.CallsOf("getActivitiesWithChannel"));
    }

    [Fact]
    public void APurchaseAnswerBeforeInitWaitsForTheScripts()
    {
        using var h = new SdkScriptHarness();
        // Only the hubs exist at this point, so the messages have a receiver but no script to
        // call. Two different results show that both are kept and handed over in the order they
        // came, one frame after Init.
        Sdk.EnsureHubs();
        h.Send(Main, "internalPayResult", "1");
        h.Send(Main, "internalPayResult", "0");
        h.Init();
        h.T.Step();
        Assert.Equal(new[] { "OnInternalPaySuccCb", "OnInternalPayLosseCb" }, h.Answers);
    }

    /// <summary>
    /// The command is cut at its underscores. One part runs with the current curGmId ("plain" gives
    /// "plain:keep"); with two or three parts the last is the id and the rest the name
    /// ("shop_buy_7" gives shop_buy and 7); four parts are ignored and leave curGmId alone. A
    /// successful call empties curGmId, while an unknown function leaves the new id in it.
    /// </summary>
    [Theory]
    [InlineData("shop_buy_7", "shop_buy:7", "")]
    [InlineData("reward_3", "reward:3", "")]
    [InlineData("plain", "plain:keep", "")]
    [InlineData("a_b_c_d", null, "keep")]
    [InlineData("nosuch_5", null, "5")]
    [InlineData("no_such_9", null, "9")]
    public void CallLuaCmdSplitsNameAndId(string cmd, string? seen, string gmIdAfter)
    {
        using var h = new SdkScriptHarness();
        h.Init();
        SDKToolsGather.curGmId = "keep";
        SDKToolsGather.CallLuaCmd(cmd);
        Assert.Equal(seen == null ? [] : new[] { seen }, h.Answers);
        Assert.Equal(gmIdAfter, SDKToolsGather.curGmId);
    }

    [Fact]
    public void ScriptsReachTheFacadeThroughNative()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        h.Env.DoString("native.SDKToolsGather.ShowGmView()");
        Assert.True(GmSwitches.onShowGmView);
        Assert.Equal("player-1", h.Env.DoString("return native.SDKToolsGather.PlatformUserId")[0]);
        // timeFilePath is read-only for scripts: the assignment throws, and the value is still the
        // harness folder afterwards.
        Assert.Throws<StoryHost.Script.LuaScriptException>(() => h.Env.DoString("native.SDKToolsGather.timeFilePath = '/etc'"));
        Assert.Equal(h.Dir, SDKToolsGather.timeFilePath);
    }
}
