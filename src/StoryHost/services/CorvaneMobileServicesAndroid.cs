using StoryHost.Platform.Core;
using StoryHost.Platform.Device;

namespace StoryHost.Services;

/// <summary>The SDK wrapper of the SDK's server API.</summary>
public static class CorvaneMobileServicesAndroid
{
    public const string ApiClass = "com.quillon.api.ApiManager";
    private static AndroidJavaClass? _api;
    private static Engine? _owner;

    private static AndroidJavaClass Api
    {
        get
        {
            if (_api != null && ReferenceEquals(_owner, Engine.Current)) return _api;
            _api = new AndroidJavaClass(ApiClass);
            _owner = Engine.Current;
            CorvaneMobileServicesManger.EnsureCreated();
            return _api;
        }
    }

    public static void _getActivitiesWithChannel(params object?[] args) => Api.CallStatic("getActivitiesWithChannel", args);
    public static void _redeemUserConsume(params object?[] args) => Api.CallStatic("redeemUserConsume", args);
}
