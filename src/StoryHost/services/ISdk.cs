namespace StoryHost.Services;

/// <summary>What answers the facade's SDK calls: the device library, or an in-process stand-in for it.</summary>
/// <remarks>Answers come back through the hubs <see cref="CorvaneMobileManger"/> and
/// <see cref="CorvaneMobileServicesManger"/> whichever implementation serves the run.</remarks>
public interface ISdk
{
    /// <summary>The "sdk" setting value that chooses this implementation.</summary>
    string Name { get; }

    void InitializeSdk();
    void AutoLoadAd();

    /// <summary>Account sign-in; answered by "loginUseGoogleDidComplete".</summary>
    void LoginUseGoogle();

    void GameLogin();
    void LoadGame();
    void SavedGame(string data);
    void OnPause();
    void OnResume();
    bool HasRewardedVideo(string adId);
    void ShowRewardedVideoAd(string adId);
    void ShowInterstitialAd();
    void LoadAndShowBannerAd(int pos, int size);
    void HideBannerAd();
    void InternalPay(string id, string actId, string account, string profile);
    void QuerySkuDetail(IEnumerable<string> ids);
    void CustomEvent(string key, Dictionary<string, string> parameters);
    void FeedBackSubmit(string message, string contact, string playerId);
    void SetLocalNotification(int id, string title, string content, int delay);
    void CancelLocalNotification(int id);
    void CancelAllLocalNotification();
    void GetActivitiesWithChannel(string channel, string language);
    void RedeemUserConsume(string code, string channel, string clientId);
}
