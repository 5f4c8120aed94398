using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>Advertising: rewarded videos, interstitials and banners, and their answers turned into script callbacks.</summary>
public static partial class SDKToolsGather
{
    /// <summary>Shows a rewarded video of the placement <paramref name="adid"/> (the default one when empty), or tells
    /// the scripts at once that none is ready.</summary>
    public static void ShowVideoAd(string? adid)
    {
        if (GmSwitches.videoTotalSuccess)
        {
            Debug.Log("GM:---视频广告   显示  ");
            if (_mainCanvas is IDelayedCalls canvas)
                canvas.StartGameCoroutine(2f, () =>
                {
                    var hub = CorvaneMobileManger.Instance;
                    if (hub == null) return;
                    hub.RaiseRewardedVideoShown("");
                    hub.RaiseRewardedVideoReward("", "", 1);
                    hub.RaiseRewardedVideoClosed("");
                });
            return;
        }
        var id = adid ?? "";
        if (Sdk.Current.Ads._HasRewardedVideo(id))
        {
            Sdk.Current.Ads._ShowRewardedVideoAd(id);
            return;
        }
        CallLua("LoadVideoFall");
    }

    public static void ShowInterstitialAd()
    {
        Debug.Log("插屏广告 ....显示....");
        Sdk.Current.Ads._ShowInterstitialAd();
    }

    /// <summary>Shows a 50-high banner; <paramref name="pos"/> 1 to 6 is the position plus one, anything else bottom right.</summary>
    public static void ShowBannerAd(int pos)
    {
        Debug.Log("Banner广告 ....显示....");
        var position = pos is >= 1 and <= 6 ? pos - 1 : (int)AdPosition.BottomRight;
        Sdk.Current.Ads._LoadAndShowBannerAd(position, (int)AdSize.H_50);
    }

    public static void HideBannerAd()
    {
        Debug.Log("Banner广告....隐藏....");
        Sdk.Current.Ads._HideBannerAd();
    }

    public static void LoadSccVideoCB(string obj)
    {
        Debug.Log("视频加载完成-");
        CallLua("LoadSccVideoCB");
    }

    /// <summary>A failed video load is only logged; the scripts learn of it when they ask for a video.</summary>
    public static void LoadVideoFall(string arg1, string errorCode) => Debug.Log("视频加载失败-：" + arg1 + "errorCode：" + errorCode);

    public static void OnShowVideoAd(string obj)
    {
        Debug.Log("视频显示回调");
        CallLua("OnShowVideoAd");
    }

    public static void OnClickVideoAd(string obj)
    {
        Debug.Log("视频点击");
        CallLua("OnClickVideoAd");
    }

    /// <summary>The reward callback.</summary>
    public static void OnShowVideoSuc(string obj1, string obj2, float obj3)
    {
        Debug.Log("视频广告显示完成");
        CallLua("OnShowVideoSuc");
    }

    /// <summary>Raised for every closing of a video, rewarded or not.</summary>
    public static void OnShowVideoLose(string obj)
    {
        Debug.Log("视频显示失败-中途退出-");
        CallLua("OnShowVideoLose");
    }

    public static void MOnInterstitialLoadedEvent(string obj) => CallLua("OnInterstitialLoaded");
    public static void MOnInterstitialShownEvent(string state) => CallLua("OnInterstitialShow");
    public static void MOnInterstitialClickedEvent(string state) => CallLua("OnInterstitialClicke");
    public static void MOnInterstitialDismissedEvent(string state) => CallLua("OnInterstitialClose");
    public static void MOnInterstitialFailedEvent(string arg1, string errorCode) => CallLua("OnInterstitialFailed");
    public static void MOnAdLoadedEvent(string state, float num) => CallLua("OnBannerAdLoaded");
    public static void MOnAdFailedEvent(string state, string data) => CallLua("OnBannerAdFailed");
    public static void MOnAdClickedEvent(string state) => CallLua("OnBannerAdClicked");
}
