using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>The bundles open in one engine, in the order they were opened.</summary>
internal sealed class LoadedBundles
{
    // Bundles opened with no engine running (command-line tools).
    private static readonly LoadedBundles _processBundles = new();

    private readonly List<AssetBundle> _bundles = new();

    public static LoadedBundles Current => Engine.CurrentOrNull?.GetService(static () => new LoadedBundles()) ?? _processBundles;

    public void Add(AssetBundle bundle)
    {
        lock (_bundles) _bundles.Add(bundle);
    }

    public void Remove(AssetBundle bundle)
    {
        lock (_bundles) _bundles.Remove(bundle);
    }

    public AssetBundle[] ToArray()
    {
        lock (_bundles) return _bundles.ToArray();
    }
}
