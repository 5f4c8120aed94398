/*
 * Implements ISdk by handing each call, arguments unchanged, to one of two static wrappers: the
 * server API calls go to CorvaneMobileServicesAndroid and the rest to CorvaneMobileAndroid. It
 * keeps no state of its own; the Java handles live in the wrappers, which make them on first use.
 * Apart from HasRewardedVideo the calls return nothing, and results arrive later through the hubs.
 */
namespace StoryHost.Services;

/// <summary>The SDK of the device: every call goes to the Java library through the wrappers.</summary>
public sealed class DeviceSdk : ISdk
{
    /// <summary>
    /// The text of the "sdk" setting that selects this class, exposed through Name; changing it
    /// breaks settings that already say device.
    /// </summary>
    public const string SettingValue = "device";

    public string Name => SettingValue;

    public void InitializeSdk() => CorvaneMobileAndroid.InitializeSdk();
    public void AutoLoadAd() => CorvaneMobileAndroid.autoLoadAd();
    public void LoginUseGoogle() => CorvaneMobileAndroid._LoginUseGoogle();
    public void GameLogin() => CorvaneMobileAndroid._GameLogin();
    public void LoadGame() => CorvaneMobileAndroid._LoadGame();
    public void SavedGame(string data) => CorvaneMobileAndroid._SavedGame(data);
    public void OnPause() => CorvaneMobileAndroid.onPause();
    public void OnResume() => CorvaneMobileAndroid.onResume();
    /// <summary>
    /// The answer comes straight back from the Java call, so no hub event is involved.
    /// </summary>
    public bool HasRewardedVideo(string adId) => CorvaneMobileAndroid._HasRewardedVideo(adId);
    public void ShowRewardedVideoAd(string adId) => CorvaneMobileAndroid._ShowRewardedVideoAd(adId);
    public void ShowInterstitialAd() => CorvaneMobileAndroid._ShowInterstitialAd();
    public void LoadAndShowBannerAd(int pos, int size) => CorvaneMobileAndroid._LoadAndShowBannerAd(pos, size);
    public void HideBannerAd() => CorvaneMobileAndroid._HideBannerAd();

    public void InternalPay(string id, string actId, string account, string profile) =>
        CorvaneMobileAndroid._InternalPay(id, actId, account, profile);

    public void QuerySkuDetail(IEnumerable<string> ids) => CorvaneMobileAndroid._querySkuDetail(ids);
    public void CustomEvent(string key, Dictionary<string, string> parameters) => CorvaneMobileAndroid._CustomEvent(key, parameters);

    public void FeedBackSubmit(string message, string contact, string playerId) =>
        CorvaneMobileAndroid._FeedBackSubmit(message, contact, playerId);

    /// <summary>
    /// LocalNotification calls this once for each queued entry when the game pauses; the delay goes
    /// on in whatever unit was queued.
    /// </summary>
    public void SetLocalNotification(int id, string title, string content, int delay) =>
        CorvaneMobileAndroid._SetLocalNotification(id, title, content, delay);

    public void CancelLocalNotification(int id) => CorvaneMobileAndroid._CancelLocalNotification(id);
    public void CancelAllLocalNotification() => CorvaneMobileAndroid._CancelAllLocalNotification();

    /// <summary>
    /// The first server call also creates the services hub, before the request is sent.
    /// </summary>
    public void GetActivitiesWithChannel(string channel, string language) =>
        CorvaneMobileServicesAndroid._getActivitiesWithChannel(channel, language);

    public void RedeemUserConsume(string code, string channel, string clientId) =>
        CorvaneMobileServicesAndroid._redeemUserConsume(code, channel, clientId);
}
