/*
 * Receives the device library's answers on a scene object and passes each one on as a C# event.
 * Banner, interstitial and video events have two receivers each, one that forwards the received
 * text and one whose name starts with "on". An answer without a subscriber is dropped, except a
 * purchase result, which is held until DeliverHeldPayResults finds a listener. The hub also
 * forwards application pause and resume to the current SDK. EnsureCreated makes the object, and
 * Awake registers it as Instance.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>
/// The answer hub on the scene object "CorvaneMobile": the device library sends each answer to a receiver
/// by name, and the receiver raises one event.
/// </summary>
public sealed class CorvaneMobileManger : GameBehaviour
{
    /// <summary>
    /// Part of the address the device library sends to, so a rename here alone would leave its
    /// answers without a receiver.
    /// </summary>
    public const string ObjectName = "CorvaneMobile";
    private static readonly EngineLocal<CorvaneMobileManger> _registered = new(); // a hub belongs to one engine run

    /// <summary>
    /// The pattern already rules out a null reference; the second test can matter only through a !=
    /// operator of the base type, so do not drop it as a duplicate without checking that.
    /// </summary>
    public static CorvaneMobileManger? Instance => _registered.Value is { } hub && hub != null ? hub : null;

    /// <summary>
    /// Both receivers pass 0 as the number, so it tells a listener nothing.
    /// </summary>
    public event Action<string, float>? MOnAdLoadedEvent;
    /// <summary>
    /// Both receivers put the received text first and pass an empty second string; the interstitial
    /// and video failure events do the same.
    /// </summary>
    public event Action<string, string>? MOnAdFailedEvent;
    public event Action<string>? MOnAdClickedEvent;
    public event Action<string>? MOnInterstitialLoadedEvent;
    public event Action<string, string>? MOnInterstitialFailedEvent;
    public event Action<string>? MOnInterstitialClickedEvent;
    public event Action<string>? MOnInterstitialShownEvent;
    public event Action<string>? MOnInterstitialDismissedEvent;
    public event Action<string>? MOnRewardedVideoLoadedEvent;
    public event Action<string, string>? MOnRewardedVideoFailedEvent;
    public event Action<string>? MOnRewardedVideoClickedEvent;
    public event Action<string>? MOnRewardedVideoShownEvent;
    /// <summary>
    /// The device receivers pass an empty second string and the amount 1; RaiseRewardedVideoReward
    /// passes whatever its caller gives.
    /// </summary>
    public event Action<string, string, float>? MOnRewardedVideoReceivedRewardEvent;
    /// <summary>
    /// A closing does not tell whether the video was rewarded; only the reward event does.
    /// </summary>
    public event Action<string>? MOnRewardedVideoClosedEvent;
    public event Action<string>? MOnPayResultEvent;
    public event Action<string>? MOnSkuDetailEvent;
    public event Action<string>? MloginUseGoogleEvent;
    public event Action<string>? MloginGameEvent;
    public event Action<string>? MloadGameEvent;
    public event Action<string>? MsaveGameEvent;
    public event Action<string>? MfeedBackSubmitEvent;

    /// <summary>
    /// Filled at the end and emptied from the front, so held answers are delivered in order of
    /// arrival.
    /// </summary>
    private readonly List<string> _heldPayResults = [];

    /// <summary>Creates the hub's scene object unless a hub is registered already.</summary>
    internal static void EnsureCreated()
    {
        // Does nothing once a hub is registered, so it may be called repeatedly; the registration
        // itself is done in Awake.
        if (Instance == null) new GameObject(ObjectName).AddComponent<CorvaneMobileManger>();
    }

    protected override void Awake()
    {
        // The first hub wins: a later one leaves the registration alone while the first is still
        // there.
        if (Instance == null) _registered.Value = this;
        // Only a root object is kept across scene changes, which the one made by EnsureCreated is;
        // a hub placed under a parent skips this.
        if (transform.parent == null) KeepAcrossScenes(gameObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Sdk.Current is read at each change, so the call reaches the implementation serving at
        // that moment.
        if (paused) Sdk.Current.Lifecycle.onPause();
        else Sdk.Current.Lifecycle.onResume();
    }

    /// <summary>
    /// Gets the tag only, not the received text; SkuDetail logs its text with a second call.
    /// </summary>
    private static void Log(string tag) => Debug.Log(tag);

    public void bannerDidLoadAd(string t) { Log("_bannerDidLoadAd"); MOnAdLoadedEvent?.Invoke(t, 0); }
    /// <summary>
    /// With no text from the device, the log tag stands in: listeners get
    /// ("Android_onBannerLoaded", 0). Event texts therefore cannot be relied on as ad ids.
    /// </summary>
    public void onBannerLoaded() { Log("Android_onBannerLoaded"); MOnAdLoadedEvent?.Invoke("Android_onBannerLoaded", 0); }
    public void bannerDidFailToLoadWithMsg(string t) { Log("_bannerDidFailToLoadWithMsg"); MOnAdFailedEvent?.Invoke(t, ""); }
    public void onBannerFailed(string t) { Log("Android_onBannerFailed"); MOnAdFailedEvent?.Invoke(t, ""); }
    public void bannerDidReceiveTapEvent(string t) { Log("_bannerDidReceiveTapEvent"); MOnAdClickedEvent?.Invoke(t); }
    public void onBannerClicked() { Log("Android_onBannerClicked"); MOnAdClickedEvent?.Invoke("Android_onBannerClicked"); }

    public void interstitialDidLoadAd(string t) { Log("_interstitialDidLoadAd"); MOnInterstitialLoadedEvent?.Invoke(t); }
    public void onInterstitialLoaded() { Log("Android_onInterstitialLoaded"); MOnInterstitialLoadedEvent?.Invoke("Android_onInterstitialLoaded"); }
    public void interstitialDidFailToLoadWithMsg(string t) { Log("_interstitialDidFailToLoadWithMsg"); MOnInterstitialFailedEvent?.Invoke(t, ""); }
    public void onInterstitialFailed(string t) { Log("Android_onInterstitialFailed"); MOnInterstitialFailedEvent?.Invoke(t, ""); }
    public void interstitialDidReceiveTapEvent(string t) { Log("_interstitialDidReceiveTapEvent"); MOnInterstitialClickedEvent?.Invoke(t); }
    public void onInterstitialClicked() { Log("Android_onInterstitialClicked"); MOnInterstitialClickedEvent?.Invoke("Android_onInterstitialClicked"); }
    public void interstitialDidAppear(string t) { Log("_interstitialDidAppear"); MOnInterstitialShownEvent?.Invoke(t); }
    public void onInterstitialShown() { Log("Android_onInterstitialShown"); MOnInterstitialShownEvent?.Invoke("Android_onInterstitialShown"); }
    public void interstitialDidDisappear(string t) { Log("_interstitialDidDisappear"); MOnInterstitialDismissedEvent?.Invoke(t); }
    public void onInterstitialDismissed() { Log("Android_onInterstitialDismissed"); MOnInterstitialDismissedEvent?.Invoke("Android_onInterstitialDismissed"); }

    public void rewardedVideoDidLoadAd(string t) { Log("_rewardedVideoDidLoadAd"); MOnRewardedVideoLoadedEvent?.Invoke(t); }
    /// <summary>
    /// The text passed on lacks the "Android_" prefix of the log tag, which matters to a listener
    /// that compares texts.
    /// </summary>
    public void onRewardedVideoLoadSuccess() { Log("Android_onRewardedVideoLoadSuccess"); MOnRewardedVideoLoadedEvent?.Invoke("onRewardedVideoLoadSuccess"); }
    public void rewardedVideoDidFailToLoadWithMsg(string t) { Log("_rewardedVideoDidFailToLoadWithMsg"); MOnRewardedVideoFailedEvent?.Invoke(t, ""); }
    public void onRewardedVideoLoadFailure(string t) { Log("Android_onRewardedVideoLoadFailure"); MOnRewardedVideoFailedEvent?.Invoke(t, ""); }
    public void rewardedVideoDidReceiveTapEvent(string t) { Log("_rewardedVideoDidReceiveTapEvent"); MOnRewardedVideoClickedEvent?.Invoke(t); }
    public void onRewardedVideoClicked() { Log("Android_onRewardedVideoClicked"); MOnRewardedVideoClickedEvent?.Invoke("Android_onRewardedVideoClicked"); }
    public void rewardedVideoDidAppear(string t) { Log("_rewardedVideoDidAppear"); MOnRewardedVideoShownEvent?.Invoke(t); }
    public void onRewardedVideoStarted() { Log("Android_onRewardedVideoStarted"); MOnRewardedVideoShownEvent?.Invoke("Android_onRewardedVideoStarted"); }
    /// <summary>
    /// Raises the reward only; the closing comes through a separate receiver, so a listener must
    /// handle the two independently.
    /// </summary>
    public void rewardedVideoAdShouldReward(string t) { Log("_rewardedVideoAdShouldReward"); MOnRewardedVideoReceivedRewardEvent?.Invoke(t, "", 1); }
    public void onRewardedVideoCompleted() { Log("Android_onRewardedVideoCompleted"); MOnRewardedVideoReceivedRewardEvent?.Invoke("Android_onRewardedVideoCompleted", "", 1); }
    public void rewardedVideoDidDisappear(string t) { Log("_rewardedVideoDidDisappear"); MOnRewardedVideoClosedEvent?.Invoke(t); }
    public void onRewardedVideoClosed() { Log("Android_onRewardedVideoClosed"); MOnRewardedVideoClosedEvent?.Invoke("Android_onRewardedVideoClosed"); }

    // The store has taken the money by the time it answers: an answer nobody hears yet waits for the listeners.
    public void internalPayResult(string t)
    {
        Log("internalPayResult");
        // The delegate is read once, so the one tested is the one invoked, and an answer is either
        // delivered or held, never both.
        if (MOnPayResultEvent is { } listeners) listeners.Invoke(t);
        else _heldPayResults.Add(t);
    }

    /// <summary>Hands the purchase answers that came while nobody listened to the listeners there now.</summary>
    internal void DeliverHeldPayResults()
    {
        // Listeners are read again on each round because one may unsubscribe while handling an
        // answer: with A and B held, if the last listener leaves during A, B stays held.
        while (_heldPayResults.Count > 0 && MOnPayResultEvent is { } listeners)
        {
            var t = _heldPayResults[0];
            // Removed before the call, so a listener that throws or calls this method again does
            // not get the same answer twice.
            _heldPayResults.RemoveAt(0);
            listeners.Invoke(t);
        }
    }

    public void SkuDetail(string t) { Log("SkuDetail"); Log("json--" + t); MOnSkuDetailEvent?.Invoke(t); }
    /// <summary>
    /// From here on the method names are the message names the library sends, so keep their
    /// spelling, "feedBackSubmitComplected" included.
    /// </summary>
    public void loginUseGoogleDidComplete(string t) => MloginUseGoogleEvent?.Invoke(t);
    public void loginGame(string t) => MloginGameEvent?.Invoke(t);
    public void loadGame(string t) => MloadGameEvent?.Invoke(t);
    public void saveGame(string t) => MsaveGameEvent?.Invoke(t);
    public void feedBackSubmitComplected(string t) => MfeedBackSubmitEvent?.Invoke(t);

    // Answers made inside the process (the GM video, the editor SDK) raise the events directly.
    internal void RaiseRewardedVideoLoaded(string t) => MOnRewardedVideoLoadedEvent?.Invoke(t);
    internal void RaiseRewardedVideoShown(string t) => MOnRewardedVideoShownEvent?.Invoke(t);
    /// <summary>
    /// C# lets only the declaring class raise an event, hence these methods. The simulated video in
    /// SDKToolsGather.ShowVideoAd calls shown, then reward with amount 1, then closed.
    /// </summary>
    internal void RaiseRewardedVideoReward(string a, string b, float amount) => MOnRewardedVideoReceivedRewardEvent?.Invoke(a, b, amount);
    internal void RaiseRewardedVideoClosed(string t) => MOnRewardedVideoClosedEvent?.Invoke(t);
    internal void RaiseInterstitialLoaded(string t) => MOnInterstitialLoadedEvent?.Invoke(t);
    internal void RaiseInterstitialShown(string t) => MOnInterstitialShownEvent?.Invoke(t);
    internal void RaiseInterstitialDismissed(string t) => MOnInterstitialDismissedEvent?.Invoke(t);
}
