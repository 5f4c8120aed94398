using System.Text.Json;
using StoryHost.Platform.Assets;

namespace StoryHost.Cli;

/// <summary>
/// Checks a content folder before it is packed: "scenes.json" must list the scenes as text, each with its scene
/// file, and every scene and prefab file must be JSON (comments allowed) with an "objects" array of objects.
/// Each fault is one line: "file:line:column: what" for text that is not JSON, else "file: what" naming the scene
/// or object by its number; files relative to the folder.
/// </summary>
public static class ContentCheck
{
    private static readonly JsonDocumentOptions _fileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] _sceneFileEndings = [JsonSceneSource.Extension, ".prefab"];

    public static List<string> Faults(string contentDir)
    {
        var faults = new List<string>();
        var root = Path.GetFullPath(contentDir);
        var order = Path.Combine(root, JsonSceneSource.OrderFile);
        if (File.Exists(order)) CheckOrder(root, order, faults);
        // The files the packer takes: hidden ones and those in dot-folders stay out.
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        foreach (var file in Directory.EnumerateFiles(root, "*", options).Order(StringComparer.Ordinal))
            if (_sceneFileEndings.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase))
                && !Name(root, file).Split('/').Any(part => part.StartsWith('.')))
                CheckSceneFile(root, file, faults);
        return faults;
    }

    private static void CheckOrder(string root, string file, List<string> faults)
    {
        // The scene order is read without comments by the program, so it is checked the same way.
        if (Parse(root, file, new JsonDocumentOptions(), faults) is not { } doc) return;
        using (doc)
        {
            var list = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
                : doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("scenes", out var s) && s.ValueKind == JsonValueKind.Array ? s
                : (JsonElement?)null;
            if (list == null)
            {
                faults.Add($"{Name(root, file)}: needs a \"scenes\" array of scene names");
                return;
            }
            var index = 0;
            foreach (var entry in list.Value.EnumerateArray())
            {
                index++;
                if (entry.ValueKind != JsonValueKind.String)
                    faults.Add($"{Name(root, file)}: scene {index} is {entry.ValueKind.ToString().ToLowerInvariant()}, not a scene name");
                else if (!File.Exists(Path.Combine(root, entry.GetString() + JsonSceneSource.Extension)))
                    faults.Add($"{Name(root, file)}: scene {index}, '{entry.GetString()}', has no file {entry.GetString()}{JsonSceneSource.Extension}");
            }
        }
    }

    private static void CheckSceneFile(string root, string file, List<string> faults)
    {
        if (Parse(root, file, _fileOptions, faults) is not { } doc) return;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects)
                || objects.ValueKind != JsonValueKind.Array)
            {
                faults.Add($"{Name(root, file)}: needs an \"objects\" array");
                return;
            }
            var index = 0;
            foreach (var o in objects.EnumerateArray())
            {
                index++;
                if (o.ValueKind != JsonValueKind.Object) faults.Add($"{Name(root, file)}: object {index} is not a JSON object");
                else if (o.TryGetProperty("components", out var c) && c.ValueKind != JsonValueKind.Array)
                    faults.Add($"{Name(root, file)}: object {index} has \"components\" that is not an array");
            }
        }
    }

    private static JsonDocument? Parse(string root, string file, JsonDocumentOptions options, List<string> faults)
    {
        try { return JsonDocument.Parse(File.ReadAllBytes(file), options); }
        catch (JsonException e)
        {
            // The reader counts lines and columns from 0; people count from 1.
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut].TrimEnd('.', ' ');
            faults.Add($"{Name(root, file)}:{(e.LineNumber ?? 0) + 1}:{(e.BytePositionInLine ?? 0) + 1}: not JSON: {message}");
            return null;
        }
    }

    private static string Name(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
