namespace StoryHost.Services.Editor;

/// <summary>The SDK without a device library: answers made in-process, and the server API over HTTPS.</summary>
public sealed class EditorSdk : ISdk
{
    public const string SettingValue = "editor";

    public string Name => SettingValue;

    public void InitializeSdk() => CorvaneMobileEditor.InitializeSdk();
    public void AutoLoadAd() => CorvaneMobileEditor.autoLoadAd();

    /// <summary>A login to the server API stands in for the account SDK.</summary>
    public void LoginUseGoogle() => EditorSignIn.Start();

    public void GameLogin() => CorvaneMobileEditor._GameLogin();
    public void LoadGame() => CorvaneMobileEditor._LoadGame();
    public void SavedGame(string data) => CorvaneMobileEditor._SavedGame(data);
    public void OnPause() => CorvaneMobileEditor.onPause();
    public void OnResume() => CorvaneMobileEditor.onResume();
    public bool HasRewardedVideo(string adId) => CorvaneMobileEditor._HasRewardedVideo(adId);
    public void ShowRewardedVideoAd(string adId) => CorvaneMobileEditor._ShowRewardedVideoAd(adId);
    public void ShowInterstitialAd() => CorvaneMobileEditor._ShowInterstitialAd();
    public void LoadAndShowBannerAd(int pos, int size) => CorvaneMobileEditor._LoadAndShowBannerAd(pos, size);
    public void HideBannerAd() => CorvaneMobileEditor._HideBannerAd();

    public void InternalPay(string id, string actId, string account, string profile) =>
        CorvaneMobileEditor._InternalPay(id, actId, account, profile);

    public void QuerySkuDetail(IEnumerable<string> ids) => CorvaneMobileEditor._querySkuDetail(ids);
    public void CustomEvent(string key, Dictionary<string, string> parameters) => CorvaneMobileEditor._CustomEvent(key, parameters);

    /// <summary>Feedback goes to the server API's feedback form.</summary>
    public void FeedBackSubmit(string message, string contact, string playerId) =>
        CorvaneMobileServicesEditor._FeedBackSubmit(message, contact, playerId);

    // A desktop run has no notification tray to schedule on, so local notifications go nowhere.
    public void SetLocalNotification(int id, string title, string content, int delay) { }
    public void CancelLocalNotification(int id) { }
    public void CancelAllLocalNotification() { }

    public void GetActivitiesWithChannel(string channel, string language) =>
        CorvaneMobileServicesEditor._getActivitiesWithChannel(channel, language);

    public void RedeemUserConsume(string code, string channel, string clientId) =>
        CorvaneMobileServicesEditor._redeemUserConsume(code, channel, clientId);
}
