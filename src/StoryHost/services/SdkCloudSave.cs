using StoryHost.Resources;

namespace StoryHost.Services;

/// <summary>The cloud save through the shared record and the SDK wrapper.</summary>
public sealed class SdkCloudSave : ICloudSave
{
    public bool isGoogleGame => SDKToolsGather.isGoogleGame;

    public string PlayerInfoJson
    {
        get => SDKToolsGather.PlayerInfoJson;
        set => SDKToolsGather.PlayerInfoJson = value;
    }

    public void SavedGame(string data) => Sdk.Current.CloudSave._SavedGame(data);

    /// <summary>
    /// False means no hub exists yet and nothing was subscribed; each successful call adds another
    /// subscription.
    /// </summary>
    public bool HearUploadAnswers(Action<string> answered)
    {
        var hub = CorvaneMobileManger.Instance;
        if (hub == null) return false;
        hub.MsaveGameEvent += answered;
        return true;
    }
}
