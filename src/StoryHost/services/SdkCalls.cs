/*
 * Routes each SDK call to one of two static back ends. The choice is made inside every call by
 * reading Editor, so no state is kept here and a changed setting takes effect on the next call.
 * Calls return before their answers exist; the editor side raises answers later through the two
 * hubs, so listeners must subscribe there. Some editor calls are empty or only log, and a caller
 * must not wait for an answer to those.
 */
using StoryHost.Services.Editor;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>The SDK calls of the facade, sent to the device wrappers or to the in-process editor SDK by the "sdk" setting.</summary>
internal static class SdkCalls
{
    /// <summary>
    /// Ignores case, so "EDITOR" also selects the in-process side. Any other value, null included,
    /// falls through to the device wrappers, unlike SdkFactory.Create, which gives no SDK for an
    /// unknown name.
    /// </summary>
    public static bool Editor => string.Equals(BuildSettings.Current.Sdk, "editor", StringComparison.OrdinalIgnoreCase);

    public static void InitializeSdk()
    {
        if (Editor) CorvaneMobileEditor.InitializeSdk();
        else CorvaneMobileAndroid.InitializeSdk();
    }

    /// <summary>
    /// The editor side needs no loading, since it reports a rewarded video as ready at any time.
    /// </summary>
    public static void AutoLoadAd()
    {
        if (Editor) CorvaneMobileEditor.autoLoadAd();
        else CorvaneMobileAndroid.autoLoadAd();
    }

    /// <summary>Account sign-in; without the device library, a login to the server API stands in for the account SDK.</summary>
    public static void LoginUseGoogle()
    {
        // Goes to EditorSignIn because CorvaneMobileEditor._LoginUseGoogle is empty and would
        // leave the boot without an answer.
        if (Editor) EditorSignIn.Start();
        else CorvaneMobileAndroid._LoginUseGoogle();
    }

    public static void GameLogin()
    {
        if (Editor) CorvaneMobileEditor._GameLogin();
        else CorvaneMobileAndroid._GameLogin();
    }

    /// <summary>
    /// The editor side answers a frame later with the fixed text "loadgame", not with saved data.
    /// </summary>
    public static void LoadGame()
    {
        if (Editor) CorvaneMobileEditor._LoadGame();
        else CorvaneMobileAndroid._LoadGame();
    }

    /// <summary>
    /// The editor side drops the data and raises no event, so an upload listener hears nothing in
    /// that mode.
    /// </summary>
    public static void SavedGame(string data)
    {
        if (Editor) CorvaneMobileEditor._SavedGame(data);
        else CorvaneMobileAndroid._SavedGame(data);
    }

    public static void OnPause()
    {
        if (Editor) CorvaneMobileEditor.onPause();
        else CorvaneMobileAndroid.onPause();
    }

    public static void OnResume()
    {
        if (Editor) CorvaneMobileEditor.onResume();
        else CorvaneMobileAndroid.onResume();
    }

    public static bool HasRewardedVideo(string adId) =>
        Editor ? CorvaneMobileEditor._HasRewardedVideo(adId) : CorvaneMobileAndroid._HasRewardedVideo(adId);

    /// <summary>
    /// In editor mode the id is ignored: "shown" comes one frame later, then reward and close
    /// together in the frame after that.
    /// </summary>
    public static void ShowRewardedVideoAd(string adId)
    {
        if (Editor) CorvaneMobileEditor._ShowRewardedVideoAd(adId);
        else CorvaneMobileAndroid._ShowRewardedVideoAd(adId);
    }

    public static void ShowInterstitialAd()
    {
        if (Editor) CorvaneMobileEditor._ShowInterstitialAd();
        else CorvaneMobileAndroid._ShowInterstitialAd();
    }

    public static void LoadAndShowBannerAd(int pos, int size)
    {
        if (Editor) CorvaneMobileEditor._LoadAndShowBannerAd(pos, size);
        else CorvaneMobileAndroid._LoadAndShowBannerAd(pos, size);
    }

    public static void HideBannerAd()
    {
        if (Editor) CorvaneMobileEditor._HideBannerAd();
        else CorvaneMobileAndroid._HideBannerAd();
    }

    /// <summary>
    /// The editor side only logs actId; no purchase result follows.
    /// </summary>
    public static void InternalPay(string id, string actId, string account, string profile)
    {
        if (Editor) CorvaneMobileEditor._InternalPay(id, actId, account, profile);
        else CorvaneMobileAndroid._InternalPay(id, actId, account, profile);
    }

    /// <summary>
    /// The editor side enumerates the ids to log them, so the sequence must not be null there.
    /// </summary>
    public static void QuerySkuDetail(IEnumerable<string> ids)
    {
        if (Editor) CorvaneMobileEditor._querySkuDetail(ids);
        else CorvaneMobileAndroid._querySkuDetail(ids);
    }

    public static void CustomEvent(string key, Dictionary<string, string> parameters)
    {
        if (Editor) CorvaneMobileEditor._CustomEvent(key, parameters);
        else CorvaneMobileAndroid._CustomEvent(key, parameters);
    }

    /// <summary>
    /// The editor version lives in the services class but answers on the main hub, and it does not
    /// send playerId.
    /// </summary>
    public static void FeedBackSubmit(string message, string contact, string playerId)
    {
        if (Editor) CorvaneMobileServicesEditor._FeedBackSubmit(message, contact, playerId);
        else CorvaneMobileAndroid._FeedBackSubmit(message, contact, playerId);
    }

    /// <summary>
    /// Local notifications have no editor counterpart, so this call and the two cancels do nothing
    /// in that mode.
    /// </summary>
    public static void SetLocalNotification(int id, string title, string content, int delay)
    {
        if (!Editor) CorvaneMobileAndroid._SetLocalNotification(id, title, content, delay);
    }

    public static void CancelLocalNotification(int id)
    {
        if (!Editor) CorvaneMobileAndroid._CancelLocalNotification(id);
    }

    public static void CancelAllLocalNotification()
    {
        if (!Editor) CorvaneMobileAndroid._CancelAllLocalNotification();
    }

    public static void GetActivitiesWithChannel(string channel, string language)
    {
        if (Editor) CorvaneMobileServicesEditor._getActivitiesWithChannel(channel, language);
        else CorvaneMobileServicesAndroid._getActivitiesWithChannel(channel, language);
    }

    /// <summary>
    /// In editor mode clientId is ignored and the server user id is sent instead, so a login has to
    /// finish first for that id to be filled.
    /// </summary>
    public static void RedeemUserConsume(string code, string channel, string clientId)
    {
        if (Editor) CorvaneMobileServicesEditor._redeemUserConsume(code, channel, clientId);
        else CorvaneMobileServicesAndroid._redeemUserConsume(code, channel, clientId);
    }

    /// <summary>Makes sure both answer hubs exist (the wrappers create them on first use).</summary>
    public static void EnsureHubs()
    {
        // Posted answers are addressed to hubs by object name, so both must exist before an answer
        // is posted.
        CorvaneMobileManger.EnsureCreated();
        CorvaneMobileServicesManger.EnsureCreated();
    }
}
