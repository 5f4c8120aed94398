using StoryHost.Device;
using StoryHost.Platform.Device;

namespace StoryHost.Services;

/// <summary>The SDK wrapper of the SDK's server API, one per engine.</summary>
public sealed class CorvaneMobileServicesAndroid : IActivityService
{
    public const string ApiClass = SimulatedDevice.ApiClass;
    private JavaClass? _api;

    private JavaClass Api
    {
        get
        {
            if (_api is { } api) return api;
            _api = api = new JavaClass(ApiClass);
            CorvaneMobileServicesManger.EnsureCreated();
            return api;
        }
    }

    /// <summary>Asks for the activity list of a channel in a language; answered by "GetActivitiesWithChannel".</summary>
    public void _getActivitiesWithChannel(string channel, string language) => Api.CallStatic("getActivitiesWithChannel", channel, language);

    /// <summary>Redeems a code for a player; answered by "RedeemUserConsume".</summary>
    public void _redeemUserConsume(string code, string channel, string clientId) => Api.CallStatic("redeemUserConsume", code, channel, clientId);
}
