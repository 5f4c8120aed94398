using System.Text;
using System.Text.Json;

namespace StoryHost.Resources;

/// <summary>
/// A list of content bundles. As served it is standard Base64 of the UTF-8 text of
/// {"bundles": [{"name": .., "uri": .., "version": .., "local": ..}, ..]}; missing members take their
/// defaults and unknown members are ignored.
/// </summary>
public sealed class BundleList
{
    /// <summary>The entries; none when the list text had no "bundles" array.</summary>
    public List<AssetsBundleItem>? bundles;

    public BundleList() { }

    public BundleList(IEnumerable<AssetsBundleItem> items) { bundles = [.. items]; }

    /// <summary>
    /// Reads a served list. An empty body gives none without an error; a body that is not Base64, not JSON,
    /// or of the wrong shape gives none and a one-line <paramref name="error"/>.
    /// </summary>
    public static BundleList? FromServedText(string? body, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(body))
            return null;
        string json;
        try
        {
            json = Codec.Base64Decode(body);
        }
        catch (FormatException)
        {
            error = "bundle list is not Base64";
            return null;
        }
        return FromJson(json, out error);
    }

    /// <summary>Reads the JSON text of a list; none and a one-line <paramref name="error"/> when it is broken.</summary>
    public static BundleList? FromJson(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "bundle list is not a JSON object";
                return null;
            }
            var list = new BundleList();
            if (!doc.RootElement.TryGetProperty("bundles", out var array) || array.ValueKind == JsonValueKind.Null)
                return list;
            if (array.ValueKind != JsonValueKind.Array)
            {
                error = "bundle list member \"bundles\" is not an array";
                return null;
            }
            list.bundles = [];
            var index = 0;
            foreach (var entry in array.EnumerateArray())
            {
                var item = ReadEntry(entry, index, out error);
                if (item is null)
                    return null;
                list.bundles.Add(item);
                index++;
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a \u escape of half a surrogate pair parses but cannot be read as text
        {
            error = $"bundle list is not valid JSON: {e.Message}";
            return null;
        }
    }

    private static AssetsBundleItem? ReadEntry(JsonElement entry, int index, out string? error)
    {
        error = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            error = $"bundle list entry {index} is not an object";
            return null;
        }
        var item = new AssetsBundleItem();
        foreach (var member in entry.EnumerateObject())
        {
            var value = member.Value;
            var ok = member.Name switch
            {
                "name" => TryText(value, ref item.name),
                "uri" => TryText(value, ref item.uri),
                "sha256" => TryText(value, ref item.sha256),
                "version" => value.ValueKind == JsonValueKind.Null
                    || (value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out item.version)),
                "local" => TryBool(value, ref item.local),
                _ => true,
            };
            if (!ok)
            {
                error = $"bundle list entry {index} has a bad \"{member.Name}\": {value.GetRawText()}";
                return null;
            }
        }
        return item;
    }

    private static bool TryText(JsonElement value, ref string field)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return true;
        if (value.ValueKind != JsonValueKind.String)
            return false;
        field = value.GetString()!;
        return true;
    }

    private static bool TryBool(JsonElement value, ref bool field)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True: field = true; return true;
            case JsonValueKind.False: field = false; return true;
            case JsonValueKind.Null: return true;
            default: return false;
        }
    }

    /// <summary>The JSON text of the list; "sha256" is written only for entries that have one.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var item in bundles ?? [])
            {
                w.WriteStartObject();
                w.WriteString("name", item.name);
                w.WriteString("uri", item.uri);
                w.WriteNumber("version", item.version);
                w.WriteBoolean("local", item.local);
                if (item.sha256.Length > 0)
                    w.WriteString("sha256", item.sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The list as served: Base64 of its JSON text.</summary>
    public string ToServedText() => Codec.Base64Encode(ToJson());
}
