using StoryHost.Platform.Core;

namespace StoryHost.Platform.Assets;

/// <summary>
/// Makes engine assets from an entry's bytes and metadata, for asset lookups other than <see cref="AssetBundle"/>
/// (the game's resource manager registers these with its own bundle reader). Each returns none, with an error
/// logged, when the bytes are not of that kind.
/// </summary>
public static class AssetDecoders
{
    public static TextAsset Text(byte[] bytes, BundleAssetInfo info) => new(bytes, AssetName(info));

    public static AudioClip Audio(byte[] bytes, BundleAssetInfo info) =>
        AudioClip.FromBytes(AssetName(info), Path.GetExtension(info.Path).TrimStart('.').ToLowerInvariant(), bytes);

    /// <summary>A video written to the cache folder when its path is first asked for.</summary>
    public static VideoClip Video(byte[] bytes, BundleAssetInfo info) => new(SourcePath(info), () => bytes);

    public static GameObject? Prefab(byte[] bytes, BundleAssetInfo info) =>
        SceneFile.LoadPrefab(new TextAsset(bytes).text, SourcePath(info));

    public static SceneAsset Scene(byte[] bytes, BundleAssetInfo info) =>
        new(SceneName(info), new TextAsset(bytes).text, SourcePath(info));

    /// <summary>The content path with its letter case when the metadata knows it, else the entry path without its prefix.</summary>
    public static string SourcePath(BundleAssetInfo info)
    {
        if (info.SourcePath.Length > 0) return info.SourcePath;
        var key = info.Path;
        return key.StartsWith(BundleArchive.AssetPrefix, StringComparison.Ordinal) ? key[BundleArchive.AssetPrefix.Length..] : key;
    }

    /// <summary>An asset's name: its file name without the last extension ("main.lua" for Lua/main.lua.txt).</summary>
    public static string AssetName(BundleAssetInfo info) => Path.GetFileNameWithoutExtension(SourcePath(info));

    /// <summary>A scene's name: its content path without the extension ("Scenes/GameMain").</summary>
    public static string SceneName(BundleAssetInfo info)
    {
        var path = SourcePath(info);
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') + 1 ? path[..dot] : path;
    }
}
