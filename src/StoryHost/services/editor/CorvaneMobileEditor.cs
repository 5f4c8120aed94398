using System.Collections;
using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Services.Editor;

/// <summary>The SDK calls without a device library: ads always fill and reward, a frame later; the rest answers
/// nothing or is only logged.</summary>
public static class CorvaneMobileEditor
{
    private static CorvaneMobileManger Hub
    {
        get
        {
            CorvaneMobileManger.EnsureCreated();
            CorvaneMobileServicesManger.EnsureCreated();
            return CorvaneMobileManger.Instance!;
        }
    }

    /// <summary>Runs the steps one after another, each a frame after the one before.</summary>
    private static void AfterFrames(params Action<CorvaneMobileManger>[] steps)
    {
        var hub = Hub;
        hub.StartCoroutine(Run(hub, steps));
    }

    private static IEnumerator Run(CorvaneMobileManger hub, Action<CorvaneMobileManger>[] steps)
    {
        foreach (var step in steps)
        {
            yield return null;
            step(hub);
        }
    }

    public static void InitializeSdk() => _ = Hub;
    public static void autoLoadAd() { }

    public static bool _HasRewardedVideo() => true;
    public static bool _HasRewardedVideo(string adId) => true;

    public static void _ShowRewardedVideoAd() => _ShowRewardedVideoAd("");

    public static void _ShowRewardedVideoAd(string adid)
    {
        Debug.Log("_ShowRewardedVideoAd");
        AfterFrames(h => h.RaiseRewardedVideoShown(""), h =>
        {
            h.RaiseRewardedVideoReward("", "", 1);
            h.RaiseRewardedVideoClosed("");
        });
    }

    public static void _LoadRewardedVideoAd()
    {
        Debug.Log("_LoadRewardedVideoAd");
        AfterFrames(h => h.RaiseRewardedVideoLoaded("_LoadRewardedVideoAd"));
    }

    public static void _ShowInterstitialAd()
    {
        Debug.Log("_ShowInterstitialAd");
        AfterFrames(h => h.RaiseInterstitialShown(""), h => h.RaiseInterstitialDismissed(""));
    }

    public static void _LoadInterstitialAd()
    {
        Debug.Log("_LoadInterstitialAd");
        AfterFrames(h => h.RaiseInterstitialLoaded("_LoadInterstitialAd"));
    }

    public static void _LoadAndShowBannerAd(int pos, int size) => _LoadAndShowBannerAd(pos);

    public static void _LoadAndShowBannerAd(int pos) =>
        Debug.Log("_LoadAndShowBannerAd--" + (Enum.IsDefined(typeof(AdPosition), pos) ? ((AdPosition)pos).ToString() : pos.ToString()));

    public static void _HideBannerAd() { }

    public static void _LoadGame() => AfterFrames(h => h.loadGame("loadgame"));

    public static void _querySkuDetail(IEnumerable<string> skus) => Debug.Log(JsonSerializer.Serialize(skus.ToArray()));

    public static void _InternalPay(string productId, string actId, string accountId, string profileId) => Debug.Log("actId--" + actId);

    public static void _showFeedBackHtml(Dictionary<string, string> lable) => Debug.Log(JsonSerializer.Serialize(lable) + "###");

    public static void _LoginUseGoogleInClient() => CorvaneMobileBase.DebugLog("_LoginUseGoogleInClient");
    public static void _LoadRewardedInterstitialAd() => CorvaneMobileBase.DebugLog("_LoadRewardedInterstitialAd");
    public static void _ShowRewardedInterstitialAd() => CorvaneMobileBase.DebugLog("_ShowRewardedInterstitialAd");
    public static void _LoadAppOpenAd() => CorvaneMobileBase.DebugLog("_LoadAppOpenAd");
    public static void _ShowAppOpenAd() => CorvaneMobileBase.DebugLog("_ShowAppOpenAd");

    public static void _LoginUseGoogle() { }
    public static void _GameLogin() { }
    public static void _SavedGame(string data) { }
    public static void _CustomEvent(string key, Dictionary<string, string> parameters) { }
    public static void _FeedBackSubmit(string message, string contact, string playerId) { }
    public static void _SetLocalNotification(int id, string title, string content, int delay) { }
    public static void _CancelLocalNotification(int id) { }
    public static void _CancelAllLocalNotification() { }
    public static void onPause() { }
    public static void onResume() { }
}
