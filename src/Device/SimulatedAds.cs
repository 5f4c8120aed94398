/*
 * Answers the game's ad calls on the simulated device by registering one handler per method name.
 * The show and banner handlers take an answer mode, then change the DeviceScreen, post an event to
 * the main receiver, or do both. Events that follow later, such as the reward, the closing and
 * taps, are posted by DeviceScreen from its ticks and buttons. Only hasRewardedVideo answers
 * through its return value; the other handlers return null.
 */
namespace StoryHost.Device;

/// <summary>The ad manager of the simulated device: rewarded videos, interstitials and banners with their answers.
/// The answer modes "video" and "interstitial" set to fail mean no fill; "banner" set to fail a failed load.</summary>
internal static class SimulatedAds
{
    private const string Main = SimulatedDevice.MainReceiver;

    public static void Register(SimulatedDevice d)
    {
        var cls = SimulatedDevice.AdManagerClass;
        d.Handle(cls, "autoLoad", _ =>
        {
            // Only Ok announces a loaded ad here, whereas the show calls below also open one for
            // Empty.
            if (d.Options.ModeOf(SimulatedDeviceOptions.Video) == DeviceAnswerMode.Ok) d.Post(Main, "rewardedVideoDidLoadAd", "video");
            if (d.Options.ModeOf(SimulatedDeviceOptions.Interstitial) == DeviceAnswerMode.Ok) d.Post(Main, "interstitialDidLoadAd", "interstitial");
            return null;
        });
        d.Handle(cls, "hasRewardedVideo", _ =>
        {
            // Silent also returns true, so the game goes on to show a video and then hears
            // nothing.
            if (d.Options.ModeOf(SimulatedDeviceOptions.Video) != DeviceAnswerMode.Fail) return true;
            d.Options.Take(SimulatedDeviceOptions.Video); // "no fill" is this video's answer
            return false;
        });
        d.Handle(cls, "showRewardedVideoAd", call =>
        {
            var mode = d.Options.Take(SimulatedDeviceOptions.Video);
            // When another overlay is already showing, Open returns false and no event is posted.
            if (mode == DeviceAnswerMode.Fail) d.Post(Main, "rewardedVideoDidFailToLoadWithMsg", "no fill");
            else if (mode != DeviceAnswerMode.Silent && d.Screen.Open(DeviceOverlayKind.RewardedVideo, Label("Rewarded video", call.Text(0)), "", d.Options.VideoSeconds))
                d.Post(Main, "rewardedVideoDidAppear", "video");
            return null;
        });
        d.Handle(cls, "showInterstitialAd", _ =>
        {
            var mode = d.Options.Take(SimulatedDeviceOptions.Interstitial);
            if (mode == DeviceAnswerMode.Fail) d.Post(Main, "interstitialDidFailToLoadWithMsg", "no fill");
            else if (mode != DeviceAnswerMode.Silent && d.Screen.Open(DeviceOverlayKind.Interstitial, "Interstitial", "", d.Options.InterstitialSeconds))
                d.Post(Main, "interstitialDidAppear", "interstitial");
            return null;
        });
        d.Handle(cls, "loadAndShowBannerAd", call =>
        {
            var mode = d.Options.Take(SimulatedDeviceOptions.Banner);
            if (mode == DeviceAnswerMode.Fail) d.Post(Main, "bannerDidFailToLoadWithMsg", "no fill");
            else if (mode != DeviceAnswerMode.Silent)
            {
                // Missing arguments give position 6, bottom right, and height 50, drawn as 50 / 25
                // = 2 layout units unless a quarter of the screen height is less.
                d.Screen.ShowBanner(Int(call, 0, 6), Int(call, 1, 50));
                d.Post(Main, "bannerDidLoadAd", "banner");
            }
            return null;
        });
        d.Handle(cls, "hideBannerAd", _ =>
        {
            d.Screen.HideBanner();
            return null;
        });
        d.Handle(cls, "onMopubPause", _ => null);
        d.Handle(cls, "onMopubResume", _ => null);
    }

    private static string Label(string kind, string? placement) => string.IsNullOrEmpty(placement) ? kind : kind + " " + placement;

    /// <summary>
    /// A missing, null or non-convertible argument gives the fallback; the text "3" gives 3.
    /// </summary>
    private static int Int(SimulatedCall call, int i, int fallback) =>
        i < call.Args.Length && call.Args[i] is IConvertible c ? c.ToInt32(System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
