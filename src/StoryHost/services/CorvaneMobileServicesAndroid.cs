using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Device;

namespace StoryHost.Services;

/// <summary>The SDK wrapper of the SDK's server API.</summary>
public static class CorvaneMobileServicesAndroid
{
    public const string ApiClass = SimulatedDevice.ApiClass;
    private static JavaClass? _api;
    private static Engine? _owner;

    private static JavaClass Api
    {
        get
        {
            if (_api != null && ReferenceEquals(_owner, Engine.Current)) return _api;
            _api = new JavaClass(ApiClass);
            _owner = Engine.Current;
            CorvaneMobileServicesManger.EnsureCreated();
            return _api;
        }
    }

    /// <summary>Asks for the activity list of a channel in a language; answered by "GetActivitiesWithChannel".</summary>
    public static void _getActivitiesWithChannel(string channel, string language) => Api.CallStatic("getActivitiesWithChannel", channel, language);

    /// <summary>Redeems a code for a player; answered by "RedeemUserConsume".</summary>
    public static void _redeemUserConsume(string code, string channel, string clientId) => Api.CallStatic("redeemUserConsume", code, channel, clientId);
}
