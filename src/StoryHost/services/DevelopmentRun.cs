using StoryHost.Settings;

namespace StoryHost.Services;

/// <summary>Whether this run is a development one: the boot recorded a build stage below the release stage.</summary>
public static class DevelopmentRun
{
    /// <summary>False in a release build (VersionCode 3, which the published player build always is).</summary>
    public static bool IsCurrent => SDKToolsGather.VersionCode != (int)MyEnum.Finish;
}
