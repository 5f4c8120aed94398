using StoryHost.Platform.Core;

namespace StoryHost.Settings;

/// <summary>Content server addresses and local bundle paths.</summary>
/// <remarks>Read from the current settings and folders each time: a second run in the same process (the command-line
/// tests) has its own, where values filled once would keep the first run's.</remarks>
public static class Config
{
    private static string Server => BuildSettings.Current.ContentServerBase.TrimEnd('/');

    public static string VersionURI => Server + "/version.txt";
    public static string BundleListURI => Server + "/bundleList/Android";
    public static string BundlePath => Application.persistentDataPath;
    public static string localABPath => Application.streamingAssetsPath + "/Android/default.bundle";
    public static bool BinaryLua => false;
}
