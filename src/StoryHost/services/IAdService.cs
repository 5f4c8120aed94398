namespace StoryHost.Services;

/// <summary>Rewarded videos, interstitials and the banner; their answers come to the "CorvaneMobile" hub.</summary>
public interface IAdService
{
    bool _HasRewardedVideo(string adId);
    void _ShowRewardedVideoAd(string adId);
    void _ShowInterstitialAd();
    void _LoadAndShowBannerAd(int pos, int size);
    void _HideBannerAd();
}
