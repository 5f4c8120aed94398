using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Device;

namespace StoryHost.Settings;

/// <summary>The device language and the current activity, for scripts.</summary>
public static class SysLanguage
{
    private static readonly EngineLocal<JavaObject> _activityContext = new(); // kept for the run: one engine's

    public static SystemLanguage GetSystemLanguage() => Application.systemLanguage;

    public static SystemLanguage GetSystemLanguage_STCN() => Application.systemLanguage;

    /// <summary>The current activity, fetched on first use and kept for the run.</summary>
    public static JavaObject ActivityContext => _activityContext.Value ??= JavaBridge.CurrentActivity();

    /// <summary>Whether the device counts as Chinese for natively built screens.</summary>
    internal static bool IsChinesePlayer(bool notDisplayChinese)
    {
        var code = (int)GetSystemLanguage_STCN();
        return !notDisplayChinese && (code == 40 || code == 41);
    }
}
