using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>The fields of the shared record that layers below the services read (the player's id and the test-account
/// flag), one set per running game; the services facade <c>SDKToolsGather</c> fronts them under their own names.</summary>
public static class SharedRecord
{
    private sealed class Record
    {
        internal string PlatformUserId = "";
        internal bool isTestGoolgeId;
    }

    private static readonly EngineState<Record> _records = new();

    /// <summary>The platform account's user id; empty until the account sign-in answered.</summary>
    public static string PlatformUserId { get => _records.Value.PlatformUserId; set => _records.Value.PlatformUserId = value; }

    /// <summary>The player signed in with the build's test device: the server save is skipped.</summary>
    public static bool isTestGoolgeId { get => _records.Value.isTestGoolgeId; set => _records.Value.isTestGoolgeId = value; }

    /// <summary>The player id: the platform account's user id, else the device's id.</summary>
    public static string GetUniqueId()
    {
        var id = PlatformUserId.Length > 0 ? PlatformUserId : Application.deviceUniqueIdentifier;
        Debug.Log("玩家ID：" + id);
        return id;
    }

    internal static void Reset() => _records.Reset();
}
