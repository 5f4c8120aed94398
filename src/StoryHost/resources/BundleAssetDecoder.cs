using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Resources;

/// <summary>
/// Turns a bundle entry into an asset of the asked type: text (string), bytes, texture, sprite. Pictures
/// are decoded once per bundle and shared by later lookups.
/// </summary>
public sealed class BundleAssetDecoder
{
    private readonly Dictionary<(BundleArchive, string, Type), object> _decoded = [];

    /// <summary>The asset at <paramref name="key"/> as <paramref name="type"/> (object: the entry's natural type); none when the bundle lacks it or it is not of that type.</summary>
    public object? Load(BundleArchive bundle, string key, Type type)
    {
        var info = bundle.GetInfo(key);
        if (info is null)
            return null;
        if (type == typeof(object))
            type = info.Kind == BundleAssetKind.Texture ? typeof(Texture2D) : info.Kind is BundleAssetKind.Text or BundleAssetKind.Prefab or BundleAssetKind.Scene ? typeof(string) : typeof(byte[]);
        if (_decoded.TryGetValue((bundle, key, type), out var cached))
            return cached;
        byte[]? bytes;
        try
        {
            bytes = bundle.ReadBytes(key);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"{bundle.Source}: {key} is damaged: {e.Message}");
            return null;
        }
        if (bytes is null)
            return null;
        if (type == typeof(byte[]))
            return bytes;
        if (type == typeof(string))
            return WebFetch.Text(bytes);
        if (type == typeof(Texture2D) || type == typeof(Texture))
            return Remember(bundle, key, type, Picture(bundle, key, bytes));
        if (type == typeof(Sprite))
        {
            var texture = (Texture2D?)Load(bundle, key, typeof(Texture2D));
            if (texture is null)
                return null;
            var s = info.Sprite;
            var sprite = new Sprite(texture, s?.Rect ?? new Rect(0, 0, texture.width, texture.height), s?.Pivot ?? new Vector2(0.5f, 0.5f), s?.PixelsPerUnit ?? 100f, s?.Border ?? default);
            return Remember(bundle, key, type, sprite);
        }
        return null;
    }

    private static Texture2D? Picture(BundleArchive bundle, string key, byte[] bytes)
    {
        var texture = new Texture2D(2, 2) { name = Path.GetFileNameWithoutExtension(key) };
        if (texture.LoadImage(bytes))
            return texture;
        Debug.LogError($"{bundle.Source}: {key} is not a picture");
        return null;
    }

    private object? Remember(BundleArchive bundle, string key, Type type, object? asset)
    {
        if (asset is not null)
            _decoded[(bundle, key, type)] = asset;
        return asset;
    }
}
