using System.Collections;
using System.Text.Json;
using StoryHost.Platform.Core;

namespace StoryHost.Services.Editor;

/// <summary>The SDK calls without a device library: ads always fill and reward, a frame later; the rest answers
/// nothing or is only logged.</summary>
public sealed class CorvaneMobileEditor
    : ISdkLifecycle, ICloudSaveService, IAdService, IPurchaseService, IAnalyticsService, INotificationService
{
    /// <summary>
    /// Creates both hubs before returning the main one, which is why Instance can be taken as
    /// non-null. InitializeSdk reads this property only for that effect.
    /// </summary>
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
            // Yielding before the step keeps even the first event out of the caller's own call, so
            // a listener added right after the call still hears it. With two steps, the first runs
            // one frame later and the second two frames later.
            yield return null;
            step(hub);
        }
    }

    public void InitializeSdk() => _ = Hub;
    public void autoLoadAd() { }

    public bool _HasRewardedVideo() => true;
    public bool _HasRewardedVideo(string adId) => true;

    public void _ShowRewardedVideoAd() => _ShowRewardedVideoAd("");

    public void _ShowRewardedVideoAd(string adid)
    {
        Debug.Log("_ShowRewardedVideoAd");
        AfterFrames(h => h.RaiseRewardedVideoShown(""), h =>
        {
            h.RaiseRewardedVideoReward("", "", 1);
            h.RaiseRewardedVideoClosed("");
        });
    }

    public void _LoadRewardedVideoAd()
    {
        Debug.Log("_LoadRewardedVideoAd");
        AfterFrames(h => h.RaiseRewardedVideoLoaded("_LoadRewardedVideoAd"));
    }

    public void _ShowInterstitialAd()
    {
        Debug.Log("_ShowInterstitialAd");
        AfterFrames(h => h.RaiseInterstitialShown(""), h => h.RaiseInterstitialDismissed(""));
    }

    public void _LoadInterstitialAd()
    {
        Debug.Log("_LoadInterstitialAd");
        AfterFrames(h => h.RaiseInterstitialLoaded("_LoadInterstitialAd"));
    }

    public void _LoadAndShowBannerAd(int pos, int size) => _LoadAndShowBannerAd(pos);

    public void _LoadAndShowBannerAd(int pos) =>
        Debug.Log("_LoadAndShowBannerAd--" + (Enum.IsDefined(typeof(AdPosition), pos) ? ((AdPosition)pos).ToString() : pos.ToString()));

    public void _HideBannerAd() { }

    public void _LoadGame() => AfterFrames(h => h.loadGame("loadgame"));

    public void _querySkuDetail(IEnumerable<string> skus) => Debug.Log(JsonSerializer.Serialize(skus.ToArray()));

    public void _InternalPay(string productId, string actId, string accountId, string profileId) => Debug.Log("actId--" + actId);

    public void _showFeedBackHtml(Dictionary<string, string> lable) => Debug.Log(JsonSerializer.Serialize(lable) + "###");

    public void _LoginUseGoogleInClient() => CorvaneMobileBase.DebugLog("_LoginUseGoogleInClient");
    public void _LoadRewardedInterstitialAd() => CorvaneMobileBase.DebugLog("_LoadRewardedInterstitialAd");
    public void _ShowRewardedInterstitialAd() => CorvaneMobileBase.DebugLog("_ShowRewardedInterstitialAd");
    public void _LoadAppOpenAd() => CorvaneMobileBase.DebugLog("_LoadAppOpenAd");
    public void _ShowAppOpenAd() => CorvaneMobileBase.DebugLog("_ShowAppOpenAd");

    public void _LoginUseGoogle() { }
    public void _GameLogin() { }
    public void _SavedGame(string data) { }
    public void _CustomEvent(string key, Dictionary<string, string> parameters) { }
    public void _FeedBackSubmit(string message, string contact, string playerId) { }
    public void _SetLocalNotification(int id, string title, string content, int delay) { }
    public void _CancelLocalNotification(int id) { }
    public void _CancelAllLocalNotification() { }
    public void onPause() { }
    public void onResume() { }
}
