/*
 * Builds typed assets from the entries of a storage and keeps them for reuse. Load works out an
 * entry's kind and concrete result type, answers from the cache if it can, and otherwise has Make
 * build the object from a file path or from the entry's bytes. A sprite goes back through Load for
 * its texture, so the two share one cache. A null result is not cached, so the next request tries
 * again.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>Turns stored entries into typed assets by kind, and hands out the same object for repeated loads.</summary>
internal sealed class AssetLoader
{
    private readonly IAssetStorage _storage;
    /// <summary>
    /// Keyed by the type made, not the type asked for: loading a picture as its base type and as
    /// Texture2D gives one object, while its Sprite has an entry of its own.
    /// </summary>
    private readonly Dictionary<(string Key, Type Type), Core.Object> _cache = new();

    public AssetLoader(IAssetStorage storage) => _storage = storage;

    /// <summary>The asset type an entry of this kind gives for a requested type; none when it cannot be that type.</summary>
    public static Type? ResultType(BundleAssetKind kind, Type requested)
    {
        var natural = kind switch
        {
            BundleAssetKind.Text or BundleAssetKind.Binary => typeof(TextAsset),
            BundleAssetKind.Texture => typeof(Texture2D),
            BundleAssetKind.Audio => typeof(AudioClip),
            BundleAssetKind.Video => typeof(VideoClip),
            BundleAssetKind.Prefab => typeof(GameObject),
            BundleAssetKind.Scene => typeof(SceneAsset),
            _ => null,
        };
        if (natural == null) return null;
        // A request for a base type gets the natural type. A picture therefore becomes a sprite
        // only when Sprite itself is requested.
        if (requested.IsAssignableFrom(natural)) return natural;
        if (kind == BundleAssetKind.Texture && requested == typeof(Sprite)) return typeof(Sprite);
        return null;
    }

    /// <summary>The kind of an entry: its metadata, with scene files always counted as scenes.</summary>
    public static BundleAssetKind KindOf(string key, BundleAssetInfo? info)
    {
        if (key.EndsWith(JsonSceneSource.Extension, StringComparison.OrdinalIgnoreCase))
            return BundleAssetKind.Scene;
        return info?.Kind ?? BundleManifest.KindOf(key);
    }

    /// <summary>
    /// Judges by kind alone and reads no content, so Load can still return null for a damaged
    /// entry.
    /// </summary>
    public bool CanLoad(string key, Type type) => ResultType(KindOf(key, _storage.Info(key)), type) != null;

    public Core.Object? Load(string key, Type type)
    {
        var info = _storage.Info(key);
        var result = ResultType(KindOf(key, info), type);
        if (result == null) return null;
        // A cached object must also test true; one that does not is built again and replaced under
        // the same key.
        if (_cache.TryGetValue((key, result), out var cached) && cached) return cached;
        var made = Make(key, info, result);
        if (made != null) _cache[(key, result)] = made;
        return made;
    }

    /// <summary>Forgets the loaded assets; destroys them too when asked.</summary>
    public void Clear(bool destroy)
    {
        // Without destroy, objects already handed out stay as they are, but the next Load of the
        // same key builds a separate one.
        if (destroy)
            foreach (var o in _cache.Values) o.IsDestroyed = true;
        _cache.Clear();
    }

    private Core.Object? Make(string key, BundleAssetInfo? stored, Type result)
    {
        // An entry without metadata gets a minimal record, so the naming helpers below need no
        // null checks and the kind comes from the key.
        var info = stored ?? new BundleAssetInfo { Path = key, Kind = KindOf(key, null) };
        if (result == typeof(Sprite))
            return Load(key, typeof(Texture2D)) is Texture2D tex ? MakeSprite(key, tex, info.Sprite) : null;
        if (result == typeof(VideoClip))
        {
            var file = _storage.FilePath(key);
            // With no file on disk the clip gets two functions instead of bytes, so the storage
            // must still be readable whenever they are called.
            return file != null ? new VideoClip(file, SourcePath(info)) : new VideoClip(SourcePath(info), () => _storage.ReadBytes(key),
                () => _storage.ReadBytes(key + VideoClip.FirstFrameSuffix));
        }
        if (result == typeof(AudioClip) && _storage.FilePath(key) is { } audioFile)
        {
            var clip = AudioClip.FromFile(audioFile);
            // FromFile names the clip after the file on disk; this replaces that with the name
            // from the metadata, as for clips made from bytes.
            clip.name = AssetName(info);
            return clip;
        }

        var bytes = Read(key);
        if (bytes == null) return null;
        if (result == typeof(TextAsset)) return new TextAsset(bytes, AssetName(info));
        // AudioHeader matches only lower-case names without a dot, so ".OGG" has to become "ogg"
        // here.
        if (result == typeof(AudioClip)) return AudioClip.FromBytes(AssetName(info), Path.GetExtension(info.Path).TrimStart('.').ToLowerInvariant(), bytes);
        if (result == typeof(Texture2D))
        {
            var tex = new Texture2D(1, 1) { name = AssetName(info) };
            if (tex.LoadImage(bytes)) return tex;
            Debug.LogError($"{_storage.Label(key)}: not a PNG or JPG picture");
            return null;
        }
        // Prefabs and scenes are both text: a prefab is built at once, while a scene asset only
        // carries its text and is built later.
        var text = new TextAsset(bytes).text;
        if (result == typeof(GameObject)) return SceneFile.LoadPrefab(text, _storage.Label(key));
        if (result == typeof(SceneAsset)) return new SceneAsset(SceneName(info), text, _storage.Label(key));
        return null;
    }

    /// <summary>The content path with its letter case when the metadata knows it, else the entry path without its prefix.</summary>
    internal static string SourcePath(BundleAssetInfo info)
    {
        if (info.SourcePath.Length > 0) return info.SourcePath;
        var key = info.Path;
        return key.StartsWith(BundleArchive.AssetPrefix, StringComparison.Ordinal) ? key[BundleArchive.AssetPrefix.Length..] : key;
    }

    /// <summary>An asset's name: its file name without the last extension ("main.lua" for Lua/main.lua.txt).</summary>
    internal static string AssetName(BundleAssetInfo info) => Path.GetFileNameWithoutExtension(SourcePath(info));

    /// <summary>A scene's name: its content path without the extension ("Scenes/GameMain").</summary>
    internal static string SceneName(BundleAssetInfo info)
    {
        var path = SourcePath(info);
        var dot = path.LastIndexOf('.');
        // The dot counts only after the first character of the last path part.
        // "Scenes/GameMain.scene" has its slash at 6 and dot at 15, so it is cut; "v1.2/Main" and
        // "Scenes/.scene" stay whole.
        return dot > path.LastIndexOf('/') + 1 ? path[..dot] : path;
    }

    /// <summary>
    /// Logs the three expected read failures and returns null; other exceptions pass through. A
    /// null from the storage itself is passed on without a log line.
    /// </summary>
    private byte[]? Read(string key)
    {
        try { return _storage.ReadBytes(key); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogError($"{_storage.Label(key)} couldn't be read: {e.Message}");
            return null;
        }
    }

    private Sprite MakeSprite(string key, Texture2D tex, BundleSpriteInfo? s)
    {
        var full = new Rect(0, 0, tex.width, tex.height);
        var rect = s?.Rect ?? full;
        // Edges may touch the picture's border but not cross it. In a 64x64 picture, x 48 with
        // width 32 gives xMax 80, so the whole picture is used; pivot, border and scale still come
        // from the metadata.
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > tex.width || rect.yMax > tex.height)
        {
            Debug.LogError($"{_storage.Label(key)}: sprite rectangle {rect} lies outside the {tex.width}x{tex.height} picture; using the whole picture");
            rect = full;
        }
        return new Sprite(tex, rect, s?.Pivot ?? new Vector2(0.5f, 0.5f), s?.PixelsPerUnit ?? 100f, s?.Border ?? default);
    }
}
