/*
 * Maps entry paths to asset metadata and converts that map from and to JSON. Parse and ParseEntry
 * share one entry reader, which hands sprite data on to its own helpers; JSON errors come out of
 * both as FormatException, which BundleArchive turns into InvalidDataException. ToJson writes the
 * member names and number orders that the readers expect, so a change to one side needs the same
 * change to the other. Ranges such as a sprite rectangle against its picture are not checked here
 * but when AssetLoader makes the sprite.
 */
using System.Text;
using System.Text.Json;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>
/// The metadata entry of a content bundle:
/// {"format": 1, "assets": [{"path": .., "source": .., "kind": "texture", "sprite": {"rect": [x, y, w, h],
/// "pivot": [x, y], "border": [l, b, r, t], "pixelsPerUnit": 100}}, ..]}.
/// Entries without metadata take their kind from the file extension.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>
    /// Serves both as the highest format Parse accepts and as the number ToJson writes.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Compared by exact letter case. BundleArchive looks entries up by lower-case name, so a path
    /// stored here with capitals is not found from there.
    /// </summary>
    private readonly Dictionary<string, BundleAssetInfo> _assets = new(StringComparer.Ordinal);

    public IReadOnlyCollection<BundleAssetInfo> Assets => _assets.Values;

    /// <summary>
    /// A second entry with the same path replaces the first, so in a parsed manifest the last
    /// duplicate wins.
    /// </summary>
    public void Add(BundleAssetInfo info) => _assets[info.Path] = info;

    public BundleAssetInfo? Find(string path) => _assets.GetValueOrDefault(path);

    /// <summary>The kind a file extension stands for.</summary>
    public static BundleAssetKind KindOf(string path)
    {
        // Only the last extension counts: "main.lua.txt" is judged by ".txt". A name without an
        // extension falls through to Binary.
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".txt" or ".json" or ".bytes" or ".xml" or ".csv" or ".html" or ".htm" or ".yaml" or ".yml" or ".lua" or ".proto" or ".pb" => BundleAssetKind.Text,
            ".png" or ".jpg" or ".jpeg" => BundleAssetKind.Texture,
            ".wav" or ".ogg" or ".mp3" => BundleAssetKind.Audio,
            ".mp4" or ".webm" or ".ogv" or ".mov" => BundleAssetKind.Video,
            ".prefab" => BundleAssetKind.Prefab,
            ".scene" => BundleAssetKind.Scene,
            _ => BundleAssetKind.Binary,
        };
    }

    /// <summary>Reads a manifest text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static BundleManifest Parse(string json)
    {
        var manifest = new BundleManifest();
        // The filter leaves out FormatException, so the specific messages thrown inside reach the
        // caller unwrapped. The three caught types stand for malformed JSON, a value of the wrong
        // JSON type and a missing required member.
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("bundle manifest is not a JSON object");
            // A missing format is accepted, and so is any whole number up to FormatVersion; 2 is
            // refused.
            if (root.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.Number || format.GetInt32() > FormatVersion))
                throw new FormatException($"bundle manifest format {format.GetRawText()} is not supported");
            // A manifest without an asset list is valid and empty; its entries then take their
            // kind from their extension.
            if (!root.TryGetProperty("assets", out var assets))
                return manifest;
            if (assets.ValueKind != JsonValueKind.Array)
                throw new FormatException("bundle manifest member \"assets\" is not an array");
            foreach (var a in assets.EnumerateArray())
                manifest.Add(ReadAsset(a));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"bundle manifest is broken: {e.Message}", e);
        }
        return manifest;
    }

    /// <summary>
    /// Reads the metadata of one asset from a text of the form of a manifest entry without its path
    /// ({"kind": .., "sprite": {..}}), as a content folder keeps beside an asset. Throws <see cref="FormatException"/>.
    /// </summary>
    public static BundleAssetInfo ParseEntry(string path, string sourcePath, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("asset metadata is not a JSON object");
            // With both values passed in, "path" and "source" members in the text are ignored.
            return ReadAsset(doc.RootElement, path, sourcePath);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"asset metadata is broken: {e.Message}", e);
        }
    }

    /// <summary>
    /// Called with the element alone for a manifest entry, which must then carry its own path, or
    /// with path and sourcePath from ParseEntry, where the caller already knows them.
    /// </summary>
    private static BundleAssetInfo ReadAsset(JsonElement a, string? path = null, string? sourcePath = null)
    {
        // A missing "path" throws KeyNotFoundException, which the callers wrap; a JSON null gets
        // past GetProperty and is caught by the throw here.
        path ??= a.GetProperty("path").GetString() ?? throw new FormatException("bundle manifest entry without a path");
        // The extension gives the default, which a "kind" member overwrites through the out
        // argument. An unknown name or a null is an error and does not fall back to the extension.
        var kind = KindOf(path);
        if (a.TryGetProperty("kind", out var k) && !Enum.TryParse(k.GetString(), ignoreCase: true, out kind))
            throw new FormatException($"bundle manifest entry {path} has the unknown kind {k.GetRawText()}");
        BundleSpriteInfo? sprite = null;
        // A sprite value that is not an object, such as null, counts as no sprite data.
        if (a.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.Object)
            sprite = ReadSprite(s);
        return new BundleAssetInfo
        {
            Path = path,
            SourcePath = sourcePath ?? (a.TryGetProperty("source", out var src) ? src.GetString() ?? "" : ""),
            Kind = kind,
            Sprite = sprite,
        };
    }

    /// <summary>
    /// Each member is optional, and the fallbacks here repeat the defaults of BundleSpriteInfo;
    /// keep the two alike, or an empty "sprite" object would differ from a new BundleSpriteInfo.
    /// </summary>
    private static BundleSpriteInfo ReadSprite(JsonElement s)
    {
        // Stays null when absent, which AssetLoader reads as the whole picture; the picture's size
        // is not known at this point.
        Rect? rect = null;
        if (s.TryGetProperty("rect", out var r))
        {
            var f = Floats(r, 4, "rect");
            rect = new Rect(f[0], f[1], f[2], f[3]);
        }
        var pivot = new Vector2(0.5f, 0.5f);
        if (s.TryGetProperty("pivot", out var p))
        {
            var f = Floats(p, 2, "pivot");
            pivot = new Vector2(f[0], f[1]);
        }
        var border = default(Vector4);
        if (s.TryGetProperty("border", out var b))
        {
            var f = Floats(b, 4, "border");
            border = new Vector4(f[0], f[1], f[2], f[3]);
        }
        var ppu = s.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 100f;
        return new BundleSpriteInfo { Rect = rect, Pivot = pivot, Border = border, PixelsPerUnit = ppu };
    }

    /// <summary>
    /// The count must match exactly, since callers index the result without checks: a pivot of
    /// [0.5] throws, and that fails the whole manifest, not just the one entry.
    /// </summary>
    private static float[] Floats(JsonElement e, int count, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"bundle manifest sprite member \"{what}\" needs {count} numbers");
        // GetSingle throws InvalidOperationException for an element that is not a number, and the
        // public readers wrap it.
        return [.. e.EnumerateArray().Select(v => v.GetSingle())];
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last output; reading the
        // buffer before that could give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("assets");
            // Sorted by path so that the same entries give the same text, whatever order they were
            // added in.
            foreach (var a in _assets.Values.OrderBy(a => a.Path, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("path", a.Path);
                // Left out when unknown; ReadAsset turns the missing member back into "".
                if (a.SourcePath.Length > 0)
                    w.WriteString("source", a.SourcePath);
                // Written in lower case, which reads back because ReadAsset parses the name
                // without regard to case.
                w.WriteString("kind", a.Kind.ToString().ToLowerInvariant());
                if (a.Sprite is { } s)
                {
                    w.WriteStartObject("sprite");
                    // A null rectangle is left out, not written as numbers, so it still means the
                    // whole picture when read back. Pivot, border and scale are written even at
                    // their defaults.
                    if (s.Rect is { } r)
                        WriteFloats(w, "rect", r.x, r.y, r.width, r.height);
                    WriteFloats(w, "pivot", s.Pivot.x, s.Pivot.y);
                    WriteFloats(w, "border", s.Border.x, s.Border.y, s.Border.z, s.Border.w);
                    w.WriteNumber("pixelsPerUnit", s.PixelsPerUnit);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Values go out in argument order, which must be the order ReadSprite indexes them in.
    /// Utf8JsonWriter throws ArgumentException for NaN and infinity, so such a value makes ToJson
    /// fail.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
