using StoryHost.Platform.Assets;

namespace StoryHost.Resources;

/// <summary>How a content path ("Textures/Shop/Icon.png") is named in bundles and in the packaged resources.</summary>
public static class AssetPaths
{
    /// <summary>"assets/resources/" + the path in lower case.</summary>
    public static string BundleKey(string path) => BundleArchive.AssetPrefix + path.ToLowerInvariant();

    /// <summary>The path cut at its last "." (anywhere in the path, folders included), letter case kept.</summary>
    public static string PackagedPath(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }

    /// <summary>Maps every asset of every loaded entry (an unloaded handle counts as none), in list order, to its bundle; a later bundle wins a path.</summary>
    public static void Rebuild(Dictionary<string, AssetBundle> index, IEnumerable<AssetsBundleItem> bundles)
    {
        index.Clear();
        foreach (var item in bundles)
        {
            if (item.ab is not { } bundle || !bundle)
                continue;
            foreach (var name in bundle.GetAllAssetNames())
                index[name] = bundle;
        }
    }
}
