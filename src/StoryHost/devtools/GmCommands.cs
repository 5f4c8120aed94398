using StoryHost.Services;

namespace StoryHost.DevTools;

/// <summary>
/// The game-master panel's commands. Each goes to the scripts through <see cref="SDKToolsGather.CallLuaCmd"/> as
/// "gm_" + command + "_" + value, so the SDK script module's function gm_command runs with the value in curGmId.
/// </summary>
public static class GmCommands
{
    public static string SetCoins(int amount) => Run("coin", Math.Max(0, amount).ToString());
    public static string SetGems(int amount) => Run("gem", Math.Max(0, amount).ToString());
    public static string UnlockCharacter(int id) => Run("unlock", id.ToString());
    public static string UnlockMessages(int id) => Run("msgs", id.ToString());
    public static string AddFragments(int id, int count) => Run("frag", $"{id}x{count}");

    /// <summary>"zh" or "en".</summary>
    public static string SwitchLanguage(string language) => Run("lang", language);

    /// <summary>Rewarded videos simulated and always rewarded, or real again.</summary>
    public static void VideosAlwaysRewarded(bool on) => GmSwitches.videoTotalSuccess = on;

    // A value must stay one piece of the command: underscores would split it.
    private static string Run(string command, string value)
    {
        if (value.Contains('_')) throw new ArgumentException("a command value cannot hold '_'", nameof(value));
        var cmd = "gm_" + command + "_" + value;
        SDKToolsGather.CallLuaCmd(cmd);
        return cmd;
    }
}
