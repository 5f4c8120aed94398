using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;

namespace StoryHost.Content;

/// <summary>
/// Turns a bundle entry into an asset of the asked type: text (string), bytes, texture, sprite, and any type
/// the asset layer registers. Decoded assets other than text and bytes are made once per bundle and shared
/// by later lookups.
/// </summary>
public sealed class BundleAssetDecoder
{
    private static readonly Dictionary<Type, Func<byte[], BundleAssetInfo, object?>> Decoders = [];
    private static readonly Dictionary<BundleAssetKind, Type> NaturalTypes = new()
    {
        [BundleAssetKind.Texture] = typeof(Texture2D),
        [BundleAssetKind.Text] = typeof(string),
        [BundleAssetKind.Prefab] = typeof(string),
        [BundleAssetKind.Scene] = typeof(string),
    };

    private readonly Dictionary<(BundleArchive, string, Type), object> _decoded = [];

    /// <summary>
    /// Adds an asset type bundles can yield (audio clips, video clips, prefabs, text assets); when
    /// <paramref name="naturalFor"/> is given, an untyped lookup of that kind gives this type.
    /// </summary>
    public static void Register(Type type, Func<byte[], BundleAssetInfo, object?> decode, BundleAssetKind? naturalFor = null)
    {
        Decoders[type] = decode;
        if (naturalFor is { } kind)
            NaturalTypes[kind] = type;
    }

    /// <summary>The asset at <paramref name="key"/> as <paramref name="type"/> (object: the entry's natural type); none when the bundle lacks it or it is not of that type.</summary>
    public object? Load(BundleArchive bundle, string key, Type type)
    {
        var info = bundle.GetInfo(key);
        if (info is null)
            return null;
        if (type == typeof(object))
            type = NaturalTypes.GetValueOrDefault(info.Kind, typeof(byte[]));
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
        if (Decoders.TryGetValue(type, out var decode))
            return Remember(bundle, key, type, decode(bytes, info));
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
