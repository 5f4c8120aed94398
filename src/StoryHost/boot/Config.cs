using StoryHost.Platform.Core;

namespace StoryHost.Boot;

/// <summary>Content server addresses and local bundle paths, filled once on first use.</summary>
public static class Config
{
    public static string VersionURI { get; private set; } = "";
    public static string BundleListURI { get; private set; } = "";
    public static string BundlePath { get; private set; } = "";
    public static string localABPath { get; private set; } = "";
    public static bool BinaryLua { get; private set; }

    static Config() => Reload();

    /// <summary>Fills the fields from the current settings and folders (again, for a new run in tests).</summary>
    internal static void Reload()
    {
        var server = BuildSettings.Current.ContentServerBase.TrimEnd('/');
        VersionURI = server + "/version.txt";
        BundleListURI = server + "/bundleList/Android";
        BundlePath = Application.persistentDataPath;
        localABPath = Application.streamingAssetsPath + "/Android/default.bundle";
        BinaryLua = false;
    }
}
