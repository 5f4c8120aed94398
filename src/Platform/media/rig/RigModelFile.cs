using System.Text.Json;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Media.Rig;

/// <summary>
/// The model file of a character: {"drawables": [{"name": "Head", "texture": "Models/A/head.png", "order": 3,
/// "position": [0, 1.2], "vertices": [[x, y], ...], "uv": [[u, v], ...], "triangles": [0, 1, 2, ...],
/// "shapes": {"open": [[dx, dy], ...]}}]}. Vertices are in world units about the drawable's position.
/// </summary>
public static class RigModelFile
{
    /// <summary>One drawable as the file gives it, checked: every index in range, one uv and one offset a vertex.</summary>
    public sealed record Drawable(string Name, string Texture, int Order, Vector2 Position, Mesh Mesh, Dictionary<string, Vector2[]> Shapes);

    /// <summary>The drawables of the file, and one line for each that is broken (and left out). Throws
    /// <see cref="FormatException"/> when the text is not a model file at all.</summary>
    public static (List<Drawable> Drawables, List<string> Problems) Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("drawables", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"drawables\" list");
            var drawables = new List<Drawable>();
            var problems = new List<string>();
            var index = 0;
            foreach (var d in list.EnumerateArray())
            {
                var label = d.ValueKind == JsonValueKind.Object && d.TryGetProperty("name", out var n) ? n.GetString() ?? $"#{index}" : $"#{index}";
                index++;
                try { drawables.Add(Read(label, d)); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
                {
                    problems.Add($"drawable {label} has a broken mesh ({e.Message})");
                }
            }
            return (drawables, problems);
        }
    }

    private static Drawable Read(string name, JsonElement d)
    {
        var vertices = d.GetProperty("vertices").EnumerateArray().Select(Point).ToArray();
        var uv = d.GetProperty("uv").EnumerateArray().Select(Point).ToArray();
        var triangles = d.GetProperty("triangles").EnumerateArray().Select(t => t.GetInt32()).ToArray();
        if (uv.Length != vertices.Length) throw new FormatException($"{uv.Length} texture points for {vertices.Length} vertices");
        if (triangles.Length == 0 || triangles.Length % 3 != 0) throw new FormatException($"{triangles.Length} triangle corners");
        if (triangles.Any(t => t < 0 || t >= vertices.Length)) throw new FormatException("a triangle names a vertex that does not exist");
        var shapes = new Dictionary<string, Vector2[]>();
        if (d.TryGetProperty("shapes", out var s))
            foreach (var shape in s.EnumerateObject())
            {
                var offsets = shape.Value.EnumerateArray().Select(Point).ToArray();
                if (offsets.Length != vertices.Length) throw new FormatException($"shape {shape.Name} moves {offsets.Length} of {vertices.Length} vertices");
                shapes[shape.Name] = offsets;
            }
        var mesh = new Mesh
        {
            name = name,
            vertices = Array.ConvertAll(vertices, v => new Vector3(v.x, v.y, 0)),
            uv = uv,
            triangles = triangles,
        };
        var position = d.TryGetProperty("position", out var p) ? Point(p) : Vector2.zero;
        var order = d.TryGetProperty("order", out var o) ? o.GetInt32() : 0;
        return new Drawable(name, d.GetProperty("texture").GetString() ?? "", order, position, mesh, shapes);
    }

    private static Vector2 Point(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
}
