/*
 * Receives the answers of the server API by method name and raises one event for each, with the
 * text unchanged. CorvaneMobileServicesAndroid calls EnsureCreated when it first makes its API
 * handle, before its first request, and Awake then registers the hub as Instance. Nothing is
 * stored: an answer that comes while its event has no subscriber is dropped, so listeners must
 * subscribe before they ask.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>The answer hub of the SDK's server API, on the scene object "CorvaneMobileServices".</summary>
public sealed class CorvaneMobileServicesManger : GameBehaviour
{
    /// <summary>
    /// Must equal the object name the device library sends its answers to.
    /// </summary>
    public const string ObjectName = "CorvaneMobileServices";
    private static readonly EngineLocal<CorvaneMobileServicesManger> _registered = new(); // a hub belongs to one engine run

    public static CorvaneMobileServicesManger? Instance => _registered.Value is { } hub && hub != null ? hub : null;

    /// <summary>
    /// The spelling differs from the receiver GetActivitiesWithChannel; the library uses the
    /// receiver's name, subscribers use this one.
    /// </summary>
    public event Action<string>? GetActivitiesWithChannelkEvent;
    public event Action<string>? RedeemUserConsumeEvent;

    // Server calls this game does not subscribe to.
    public event Action<string>? ConfigSyncEvent;
    /// <summary>
    /// Separate from RedeemConsumeEvent and RedeemUserConsumeEvent: each has its own receiver, so
    /// subscribing to one does not bring the answers of the others.
    /// </summary>
    public event Action<string>? DedeemConsumeEvent;
    public event Action<string>? RedeemConsumeEvent;
    public event Action<string>? ChannelPayGetAppVersionEvent;
    public event Action<string>? GetGameAnoncementsWithChannelEvent;
    public event Action<string>? UserLoginEvent;
    public event Action<string>? UserSyncEvent;
    public event Action<string>? UserOrderEvent;
    public event Action<string>? ChannelPayOrderEvent;
    public event Action<string>? UserQueryOrderEvent;
    public event Action<string>? UserHeartbeatEvent;
    public event Action<string>? UserConsumeEvent;
    public event Action<string>? UserResumepurchaseEvent;
    public event Action<string>? UserUploadScoreEvent;
    public event Action<string>? UserGetUserRankEvent;

    internal static void EnsureCreated()
    {
        // Without this test each call would add another scene object of the same name.
        if (Instance == null) new GameObject(ObjectName).AddComponent<CorvaneMobileServicesManger>();
    }

    protected override void Awake()
    {
        // A second hub does not replace a registered one that is still there.
        if (Instance == null) _registered.Value = this;
        // Only a hub without a parent is kept when the scene changes.
        if (transform.parent == null) KeepAcrossScenes(gameObject);
    }

    public void GetActivitiesWithChannel(string t) => GetActivitiesWithChannelkEvent?.Invoke(t);
    public void RedeemUserConsume(string t) => RedeemUserConsumeEvent?.Invoke(t);

    /// <summary>
    /// These receivers give the library's other messages a target; without a subscriber they do
    /// nothing.
    /// </summary>
    public void ConfigSync(string t) => ConfigSyncEvent?.Invoke(t);
    public void DedeemConsume(string t) => DedeemConsumeEvent?.Invoke(t);
    public void RedeemConsume(string t) => RedeemConsumeEvent?.Invoke(t);
    public void ChannelPayGetAppVersion(string t) => ChannelPayGetAppVersionEvent?.Invoke(t);
    public void GetGameAnoncementsWithChannel(string t) => GetGameAnoncementsWithChannelEvent?.Invoke(t);
    public void UserLogin(string t) => UserLoginEvent?.Invoke(t);
    public void UserSync(string t) => UserSyncEvent?.Invoke(t);
    public void UserOrder(string t) => UserOrderEvent?.Invoke(t);
    public void ChannelPayOrder(string t) => ChannelPayOrderEvent?.Invoke(t);
    public void UserQueryOrder(string t) => UserQueryOrderEvent?.Invoke(t);
    public void UserHeartbeat(string t) => UserHeartbeatEvent?.Invoke(t);
    public void UserConsume(string t) => UserConsumeEvent?.Invoke(t);
    public void UserResumepurchase(string t) => UserResumepurchaseEvent?.Invoke(t);
    public void UserUploadScore(string t) => UserUploadScoreEvent?.Invoke(t);
    public void UserGetUserRank(string t) => UserGetUserRankEvent?.Invoke(t);
}
