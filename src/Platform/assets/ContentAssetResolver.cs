namespace StoryHost.Platform.Assets;

/// <summary>
/// The default way files find their assets: a named asset (shaders, materials), then the loaded bundles
/// under "assets/resources/" + the lower-case path (a later bundle wins), then the packaged resources by
/// the path without its extension.
/// </summary>
public sealed class ContentAssetResolver : IAssetResolver
{
    public Core.Object? Resolve(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (NamedAssets.Find(path, type) is { } named) return named;
        var key = BundleArchive.AssetPrefix + path.ToLowerInvariant();
        var bundles = AssetBundle.GetAllLoadedAssetBundles();
        for (var i = bundles.Length - 1; i >= 0; i--)
            if (bundles[i].Contains(key)) return bundles[i].LoadAsset(key, type);
        var dot = path.LastIndexOf('.');
        return Resources.Load(dot >= 0 ? path[..dot] : path, type);
    }
}
