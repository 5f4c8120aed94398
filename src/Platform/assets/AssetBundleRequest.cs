using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>An asset load a routine can yield; the asset is ready when it is handed over.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest(Core.Object? asset)
    {
        this.asset = asset;
        Complete();
    }

    public Core.Object? asset { get; }

    public Core.Object[] allAssets => asset != null ? new[] { asset } : Array.Empty<Core.Object>();

    protected override void Poll() { }
}
