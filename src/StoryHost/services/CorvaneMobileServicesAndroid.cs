using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Device;

namespace StoryHost.Services;

/// <summary>The SDK wrapper of the SDK's server API.</summary>
public static class CorvaneMobileServicesAndroid
{
    public const string ApiClass = SimulatedDevice.ApiClass;
    private static readonly EngineLocal<JavaClass> Made = new();

    private static JavaClass Api
    {
        get
        {
            if (Made.Value is { } api) return api;
            var made = new JavaClass(ApiClass);
            Made.Value = made;
            CorvaneMobileServicesManger.EnsureCreated();
            return made;
        }
    }

    /// <summary>Asks for the activity list of a channel in a language; answered by "GetActivitiesWithChannel".</summary>
    public static void _getActivitiesWithChannel(string channel, string language) => Api.CallStatic("getActivitiesWithChannel", channel, language);

    /// <summary>Redeems a code for a player; answered by "RedeemUserConsume".</summary>
    public static void _redeemUserConsume(string code, string channel, string clientId) => Api.CallStatic("redeemUserConsume", code, channel, clientId);
}
