/*
 * Turns the calls of the service interfaces into Java calls over the bridge. Members that need a
 * shared handle go through H, which builds the Handles once and sees to the answer hubs, so an
 * answer has a receiver before the first such request goes out. Only _HasRewardedVideo returns its
 * result directly; sign-in, cloud save, purchase and feedback results arrive later as events of
 * CorvaneMobileManger.
 */
using System.Text.Json;
using StoryHost.Device;
using StoryHost.Platform.Device;
using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>The SDK wrapper of one engine: each call builds its argument list and makes the Java call.</summary>
public sealed class CorvaneMobileAndroid
    : ISdkLifecycle, ISignInService, ICloudSaveService, IAdService, IPurchaseService, IAnalyticsService, IFeedbackService, INotificationService
{
    private Handles? _handles;

    private sealed class Handles
    {
        public readonly JavaClass AdClass = new(SimulatedDevice.AdManagerClass);
        public readonly JavaClass Core = new(SimulatedDevice.CoreClass);
        public readonly JavaClass Stats = new(SimulatedDevice.StatsClass);
        public readonly JavaClass Notes = new(SimulatedDevice.NotesClass);
        public readonly JavaClass Login = new(SimulatedDevice.LoginClass);
        public readonly JavaObject Ads;
        public JavaObject? Games;

        /// <summary>
        /// Field initialisers run before the constructor body, so AdClass is ready when getInstance
        /// is called on it.
        /// </summary>
        public Handles() => Ads = AdClass.CallStatic<JavaObject>("getInstance");
    }

    /// <summary>Handles of the Java classes, made on first use together with the two answer hubs.</summary>
    private Handles H
    {
        get
        {
            if (_handles is { } handles) return handles;
            // Stored before EnsureHubs runs, so a use of H from inside that call gets these
            // handles instead of building a second set.
            _handles = handles = new Handles();
            Sdk.EnsureHubs();
            return handles;
        }
    }

    /// <summary>
    /// Made on first use and kept in the Handles; H is evaluated first, so the hubs are seen to
    /// before getInstance runs.
    /// </summary>
    private JavaObject Games => H.Games ??= new JavaClass(SimulatedDevice.GamesClass).CallStatic<JavaObject>("getInstance");
    private static JavaObject Activity => JavaBridge.CurrentActivity();

    /// <summary>Starts the SDK with the values of the settings asset.</summary>
    public void InitializeSdk()
    {
        var s = AdManagerSettings.Instance;
        var h = H;
        CorvaneMobileBase.DebugLog("InitializeSdk");
        h.AdClass.CallStatic("setRepeatTime", s.RepeatTime);
        h.Core.CallStatic("initApi", s.AndroidGameId, s.AndroidGameSecret, Activity);
        // Arguments go by position: dropping the empty one would move the last id into its place.
        h.Core.CallStatic("initUnityAdSdk", Activity, s.AdUnitJson(), s.AndroidFacebookID, BuildSettings.Current.AttributionKey,
            s.AndroidUmengAppid, s.StatisticsChannel, "", s.AndroidPangleAppID);
    }

    public void autoLoadAd() => H.Ads.Call("autoLoad");
    public void _ShowInterstitialAd() => H.Ads.Call("showInterstitialAd");
    public void _HideBannerAd() => H.Ads.Call("hideBannerAd");
    /// <summary>
    /// The default applies only to calls on this class; through IAdService the placement must be
    /// given.
    /// </summary>
    public void _ShowRewardedVideoAd(string adId = "") => H.Ads.Call("showRewardedVideoAd", adId);
    public bool _HasRewardedVideo(string adId = "") => H.Ads.Call<bool>("hasRewardedVideo", adId);
    /// <summary>
    /// SDKToolsGather.ShowBannerAd(3) arrives here as pos 2, while 0 or 7 arrives as the
    /// bottom-right position.
    /// </summary>
    public void _LoadAndShowBannerAd(int pos, int size) => H.Ads.Call("loadAndShowBannerAd", pos, size);

    /// <summary>Starts the platform account sign-in; answered by "loginUseGoogleDidComplete".</summary>
    public void _LoginUseGoogle() => H.Login.CallStatic("jump", Activity, 1);

    /// <summary>Starts the game-services sign-in; answered by "loginGame".</summary>
    public void _GameLogin() => Games.Call("loginGame", Activity);

    public void _LoadGame() => Games.Call("loadGame", Activity, "gamesave");
    /// <summary>
    /// The name "gamesave" must stay the same as in _LoadGame, or loading would ask for a different
    /// save.
    /// </summary>
    public void _SavedGame(string data) => Games.Call("saveGame", Activity, "gamesave", data);

    public void _CustomEvent(string key, Dictionary<string, string> parameters) =>
        H.Stats.CallStatic("customEvent", key, JsonSerializer.Serialize(parameters));

    /// <summary>Sends player feedback (message, contact address, player id); answered by "feedBackSubmitComplected".</summary>
    public void _FeedBackSubmit(string message, string contact, string playerId) =>
        H.Core.CallStatic("feedback", message, contact, playerId);

    public void _InternalPay(string id, string actId, string account, string profile) =>
        new JavaObject(SimulatedDevice.PayClass).Call("InternalPay", Activity, id, "inapp", actId, account, profile);

    /// <summary>
    /// The ids are enumerated once and sent as a JSON array: "a" and "b" become ["a","b"], no ids
    /// become [], and a null sequence throws.
    /// </summary>
    public void _querySkuDetail(IEnumerable<string> ids) =>
        new JavaObject(SimulatedDevice.PayClass).Call("querySkuDetail", Activity, JsonSerializer.Serialize(ids.ToArray()));

    public void _SetLocalNotification(int id, string title, string content, int delay) =>
        H.Notes.CallStatic("SetLocalNotification", id, title, content, delay);
    public void _CancelLocalNotification(int id) => H.Notes.CallStatic("CancelLocalNotification", id);
    public void _CancelAllLocalNotification() => H.Notes.CallStatic("CancelAllLocalNotification");

    public void onPause() => H.AdClass.CallStatic("onMopubPause");
    public void onResume() => H.AdClass.CallStatic("onMopubResume");
}
