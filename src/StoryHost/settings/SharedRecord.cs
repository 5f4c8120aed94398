using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>The fields of the process-wide shared record that layers below the services read (the player's id and the
/// test-account flag); the services facade <c>SDKToolsGather</c> fronts them under their own names.</summary>
public static class SharedRecord
{
    /// <summary>The platform account's user id; empty until the account sign-in answered.</summary>
    public static string PlatformUserId = "";

    /// <summary>The player signed in with the build's test device: the server save is skipped.</summary>
    public static bool isTestGoolgeId;

    /// <summary>The player id: the platform account's user id, else the device's id.</summary>
    public static string GetUniqueId()
    {
        var id = PlatformUserId.Length > 0 ? PlatformUserId : Application.deviceUniqueIdentifier;
        Debug.Log("玩家ID：" + id);
        return id;
    }

    internal static void Reset()
    {
        PlatformUserId = "";
        isTestGoolgeId = false;
    }
}
