/*
 * Drives the advert calls of SDKToolsGather against a simulated device and checks which callbacks
 * reach the script. Each test creates an SdkScriptHarness, calls Init, asks for an advert and
 * moves time on with Step or Steps. Answers holds the callbacks in order, and CallsOf the calls
 * made to the SDK by name. The device options decide whether an overlay finishes by itself or
 * waits to be closed, and whether a request fails.
 */
using StoryHost.Boot.Shell;
using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class AdvertisingTests
{
    [Fact]
    public void AWatchedVideoRewardsThenCloses()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        SDKToolsGather.ShowVideoAd("level_end");
        Assert.Equal(new object?[] { "level_end" }, h.CallsOf("hasRewardedVideo").Single().Args);
        Assert.Equal(new object?[] { "level_end" }, h.CallsOf("showRewardedVideoAd").Single().Args);
        Assert.Equal(DeviceOverlayKind.RewardedVideo, h.Device.Screen.Overlay?.Kind);

        h.T.Steps(62, 0.05); // 3.1 s of 5
        Assert.Equal(new[] { "OnShowVideoAd" }, h.Answers);
        // About 1.9 s are left, which the overlay gives as 2 whole seconds.
        Assert.Equal(2, h.Device.Screen.Overlay!.SecondsLeft(h.Device.Now()));
        // Another 3 s bring the total to 6.1 s, past the end of the video. The reward has to come
        // before the close.
        h.T.Steps(60, 0.05);
        Assert.Equal(new[] { "OnShowVideoAd", "OnShowVideoSuc", "OnShowVideoLose" }, h.Answers);
        Assert.Null(h.Device.Screen.Overlay);
    }

    [Fact]
    public void ClosingEarlyGivesNoReward()
    {
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { AutoAnswer = false });
        h.Init();
        SDKToolsGather.ShowVideoAd(null);
        // 40 steps of 0.05 s are 2 s, well short of the 5 s that earn the reward.
        h.T.Steps(40, 0.05);
        h.Device.Screen.Close();
        // Runs 10 s more, so a reward arriving late would show up in Answers.
        h.T.Steps(200, 0.05);
        Assert.Equal(new[] { "OnShowVideoAd", "OnShowVideoLose" }, h.Answers);
    }

    [Fact]
    public void AVideoWatchedToTheEndWaitsForItsCloseButton()
    {
        using var h = new SdkScriptHarness(new SimulatedDeviceOptions { AutoAnswer = false });
        h.Init();
        SDKToolsGather.ShowVideoAd("");
        // These 6 s outlast the video, but with AutoAnswer off it stays open after the reward
        // until Close.
        h.T.Steps(120, 0.05);
        Assert.Equal(new[] { "OnShowVideoAd", "OnShowVideoSuc" }, h.Answers);
        h.Device.Screen.Close();
        h.T.Step();
        Assert.Equal("OnShowVideoLose", h.Answers[^1]);
    }

    [Fact]
    public void NoFillCallsLoadVideoFallAtOnceWithoutShowing()
    {
        var options = new SimulatedDeviceOptions();
        options.ParseModes("video=fail");
        using var h = new SdkScriptHarness(options);
        h.Init();
        SDKToolsGather.ShowVideoAd("");
        // No step is taken first: the answer arrives within the ShowVideoAd call itself.
        Assert.Equal(new[] { "LoadVideoFall" }, h.Answers);
        Assert.Empty(h.CallsOf("showRewardedVideoAd"));
    }

    [Fact]
    public void AOneShotNoFillAffectsOnlyTheNextVideo()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        // SetNext applies to one request, unlike the mode from ParseModes, so the second call
        // below shows its video normally.
        h.Device.Options.SetNext("video", DeviceAnswerMode.Fail);
        SDKToolsGather.ShowVideoAd("");
        SDKToolsGather.ShowVideoAd("");
        h.T.Step();
        Assert.Equal(new[] { "LoadVideoFall", "OnShowVideoAd" }, h.Answers);
    }

    [Fact]
    public void GmSwitchSimulatesAVideoAfterTwoAndAHalfSecondsWhenACanvasIsRegistered()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        GmSwitches.videoTotalSuccess = true;
        SDKToolsGather.ShowVideoAd("");
        h.T.Steps(10);
        Assert.True(h.Logged(LogType.Log, "GM:---视频广告   显示  "));
        Assert.Empty(h.Answers); // no canvas: nothing follows

        SDKToolsGather.VersionCode = 1;
        new GameObject("canvas").AddComponent<MainCanvas>();
        h.T.Step();
        SDKToolsGather.ShowVideoAd("");
        // 24 steps of 0.1 s are 2.4 s, just before the answers are due; the two steps after them
        // reach 2.6 s.
        h.T.Steps(24, 0.1);
        Assert.Empty(h.Answers);
        h.T.Steps(2, 0.1);
        Assert.Equal(new[] { "OnShowVideoAd", "OnShowVideoSuc", "OnShowVideoLose" }, h.Answers);
        // The simulated video does not ask the SDK at all.
        Assert.Empty(h.CallsOf("hasRewardedVideo"));
    }

    [Fact]
    public void InterstitialShowsAndCloses()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        SDKToolsGather.ShowInterstitialAd();
        h.T.Step();
        Assert.Equal(DeviceOverlayKind.Interstitial, h.Device.Screen.Overlay?.Kind);
        h.Device.Screen.Tap();
        // The test never calls Close, so the closing answer has to come within these 4 s.
        h.T.Steps(80, 0.05);
        Assert.Equal(new[] { "OnInterstitialShow", "OnInterstitialClicke", "OnInterstitialClose" }, h.Answers);
    }

    [Fact]
    public void InterstitialWithoutFillReportsFailure()
    {
        var options = new SimulatedDeviceOptions();
        options.ParseModes("interstitial=fail");
        using var h = new SdkScriptHarness(options);
        h.Init();
        SDKToolsGather.ShowInterstitialAd();
        h.T.Step();
        Assert.Equal(new[] { "OnInterstitialFailed" }, h.Answers);
        Assert.Null(h.Device.Screen.Overlay);
    }

    /// <summary>
    /// The script counts from 1 and the device from 0, so 1 gives 0 and 6 gives 5. Numbers outside
    /// 1 to 6, here 0, 7 and -2, give 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(0, 6)]
    [InlineData(7, 6)]
    [InlineData(-2, 6)]
    public void BannerPositionFromTheScriptsNumber(int pos, int shownAt)
    {
        using var h = new SdkScriptHarness();
        h.Init();
        SDKToolsGather.ShowBannerAd(pos);
        h.T.Step();
        Assert.Equal((shownAt, 50), h.Device.Screen.Banner);
        Assert.Equal(new[] { "OnBannerAdLoaded" }, h.Answers);
        SDKToolsGather.HideBannerAd();
        Assert.Null(h.Device.Screen.Banner);
    }

    [Fact]
    public void AutoLoadAnnouncesALoadedVideo()
    {
        using var h = new SdkScriptHarness();
        h.Init();
        // One call loads both kinds of advert, and each reports its own answer.
        Sdk.Current.Lifecycle.autoLoadAd();
        h.T.Step();
        Assert.Equal(new[] { "LoadSccVideoCB", "OnInterstitialLoaded" }, h.Answers);
    }
}
