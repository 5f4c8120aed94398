using System.Text;
using System.Text.Json;

namespace StoryHost.Platform.Assets;

/// <summary>
/// The line (from 1) where each member and array element of a JSON text starts, by its path ("objects/3/components/1/fields/sprite"),
/// so that a fault found in a parsed document can name its place. Text that is not JSON maps what came before the fault.
/// </summary>
internal sealed class JsonLines
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    public JsonLines(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Each open container: its path, and for an array the index of its next element.
        var open = new Stack<(string Path, int Next)>();
        string? property = null;
        var line = 1;
        long counted = 0;
        try
        {
            while (reader.Read())
            {
                for (; counted < reader.TokenStartIndex; counted++)
                    if (bytes[counted] == '\n') line++;
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    if (open.Count > 0) _lines.TryAdd(Join(open.Peek().Path, property!), line);
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    open.Pop();
                    continue;
                }
                var path = "";
                if (open.Count > 0)
                {
                    var (parent, next) = open.Peek();
                    if (property == null)
                    {
                        open.Pop();
                        open.Push((parent, next + 1));
                        path = Join(parent, next.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        _lines.TryAdd(path, line);
                    }
                    else path = Join(parent, property);
                }
                property = null;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) open.Push((path, 0));
            }
        }
        catch (JsonException) { }
    }

    /// <summary>The line of the deepest of <paramref name="path"/>'s parts that is known; 1 when none is.</summary>
    public int Of(string path)
    {
        for (var p = path; p.Length > 0; p = p.Contains('/') ? p[..p.LastIndexOf('/')] : "")
            if (_lines.TryGetValue(p, out var line)) return line;
        return 1;
    }

    private static string Join(string parent, string part) => parent.Length == 0 ? part : parent + "/" + part;
}
