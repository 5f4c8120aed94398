/*
 * Checks the answers the "editor" SDK gives without the device's ad, payment or notification
 * classes. The tests build a harness with that SDK, call the static fronts and step frames by
 * hand. h.Answers collects the script callbacks reached so far, in order, so the number of steps
 * between asserts is part of what is tested.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Services;

namespace StoryHost.Tests.Services;

public class EditorSdkTests
{
    [Fact]
    public void VideoAnswersFollowFrameByFrame()
    {
        using var h = new SdkScriptHarness(sdk: "editor");
        h.Init();
        SDKToolsGather.ShowVideoAd("any");
        Assert.DoesNotContain(h.Device.Calls, c => c.ClassName.Contains("advert"));
        h.T.Step();
        Assert.Equal(new[] { "OnShowVideoAd" }, h.Answers);
        // Answers accumulate: the second frame adds both the reward and the close, so the list
        // grows from one entry to three.
        h.T.Step();
        Assert.Equal(new[] { "OnShowVideoAd", "OnShowVideoSuc", "OnShowVideoLose" }, h.Answers);
    }

    [Fact]
    public void InterstitialShowsThenClosesAndBannersAreOnlyLogged()
    {
        using var h = new SdkScriptHarness(sdk: "editor");
        h.Init();
        SDKToolsGather.ShowInterstitialAd();
        SDKToolsGather.ShowBannerAd(0);
        h.T.Steps(2);
        Assert.Equal(new[] { "OnInterstitialShow", "OnInterstitialClose" }, h.Answers);
        Assert.True(h.Logged(LogType.Log, "_LoadAndShowBannerAd--BottomRight"));
    }

    [Fact]
    public void PurchasesAndNotificationsGetNoAnswer()
    {
        using var h = new SdkScriptHarness(sdk: "editor");
        h.Init();
        SDKToolsGather.OpenInternalPay("com.quillon.marzel_699");
        LocalNotification.AddNotification(1, "a", "b", 1);
        LocalNotification.ApplyPause(true);
        // Ten frames are well past the two an ad needs, so a late answer would show up here too.
        h.T.Steps(10);
        Assert.Empty(h.Answers);
        Assert.True(h.Logged(LogType.Log, "actId--"));
        Assert.DoesNotContain(h.Device.Calls, c => c.ClassName.Contains("notification") || c.ClassName.Contains("googlepay"));
    }

    [Fact]
    public void LoadGameAnswersOnTheNextFrame()
    {
        using var h = new SdkScriptHarness(sdk: "editor");
        var got = new List<string>();
        Sdk.Current.CloudSave._LoadGame();
        // Subscribing after the call still catches the answer, because it is raised on a later
        // frame and not inside _LoadGame.
        CorvaneMobileManger.Instance!.MloadGameEvent += got.Add;
        Assert.Empty(got);
        h.T.Step();
        Assert.Equal(new[] { "loadgame" }, got);
    }
}
