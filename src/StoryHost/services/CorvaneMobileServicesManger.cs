using StoryHost.Platform.Core;

namespace StoryHost.Services;

/// <summary>The answer hub of the SDK's server API, on the scene object "CorvaneMobileServices".</summary>
public sealed class CorvaneMobileServicesManger : MonoBehaviour
{
    public const string ObjectName = "CorvaneMobileServices";
    private static CorvaneMobileServicesManger? _instance;
    private static Engine? _owner; // a hub belongs to one engine run

    public static CorvaneMobileServicesManger? Instance => _instance != null && ReferenceEquals(_owner, Engine.Current) ? _instance : null;

    public event Action<string>? GetActivitiesWithChannelkEvent;
    public event Action<string>? RedeemUserConsumeEvent;

    internal static void EnsureCreated()
    {
        if (Instance == null) new GameObject(ObjectName).AddComponent<CorvaneMobileServicesManger>();
    }

    protected override void Awake()
    {
        if (Instance == null) { _instance = this; _owner = Engine.Current; }
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
    }

    public void GetActivitiesWithChannel(string t) => GetActivitiesWithChannelkEvent?.Invoke(t);
    public void RedeemUserConsume(string t) => RedeemUserConsumeEvent?.Invoke(t);
}
