namespace StoryHost.Platform.Core.App;

/// <summary>The screen sleep timeouts that are not a number of seconds.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
