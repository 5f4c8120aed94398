using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using StoryHost.Boot;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Resources;
using StoryHost.Script;
using StoryHost.Settings;

namespace StoryHost.Cli;

/// <summary>
/// Every fault the game would meet in a content folder, found before it plays: "scenes.json"; every scene and prefab
/// read by the loader the game uses, collecting its faults; every Lua file compiled (not run) with the modules it
/// requires by name; the story manifest and its chapters through the story module's own checks. The content is
/// loaded on a headless host as a run would load it, so assets are found the way the game finds them.
/// </summary>
public static partial class ContentCheck
{
    private static readonly JsonDocumentOptions _jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private const string StoryModule = "Game/ChatStory";
    private const string StoryManifest = "Resources/Story/story.json";

    /// <summary>The faults in the order of the folder's files: scenes.json, scenes and prefabs, Lua, the story.</summary>
    public static List<ContentFault> Faults(string contentDir, HostSettings? settings = null)
    {
        var faults = new List<ContentFault>();
        var root = Path.GetFullPath(contentDir);
        var order = Path.Combine(root, JsonSceneSource.OrderFile);
        if (File.Exists(order)) CheckOrder(root, order, faults);

        var data = Directory.CreateTempSubdirectory("storyhost-check").FullName;
        // A player's build plays its own content from the bundle packed at publishing, which a check before packing
        // does not have yet: under another name the folder is packed afresh for the run, as any folder being written.
        var played = root;
        if (PlayerBuild.IsPublishedContent(root))
        {
            played = Path.Combine(data, "content");
            Directory.CreateSymbolicLink(played, root);
        }
        var console = LogHub.ConsoleEnabled;
        LogHub.ConsoleEnabled = false;
        try
        {
            var o = HostOptions.From(settings ?? HostSettings.Defaults()) with
            {
                Headless = true,
                FixedDt = 1.0 / 60,
                DeveloperTools = false,
                Content = played,
                ContentNamed = true,
                DataFolder = Path.Combine(data, "data"),
                // packed for this host alone: a run elsewhere keeps the program's packaged content
                StreamingAssets = Path.Combine(data, "StreamingAssets"),
                ContentSource = Source,
            };
            GameHost.PrepareFolder(o.DataFolder);
            using var host = new GameHost(o);
            var loaded = false;
            DirectStart.Begin(() => loaded = true);
            if (!host.RunUntil(() => loaded, 600))
            {
                faults.Add(new ContentFault(".", null, null, true, "the content did not load within 600 frames"));
                return faults;
            }
            var env = ResourceManager.Instance.Lua;
            var resolves = Resolver(env);
            CheckSceneFiles(root, resolves, faults);
            CheckLua(root, env, resolves, faults);
            if (File.Exists(Path.Combine(root, StoryManifest)) && resolves(StoryModule)) CheckStory(env, faults);
        }
        finally
        {
            LogHub.ConsoleEnabled = console;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return faults;
    }

    /// <summary>The content's scenes as a run opens them; a folder whose scene order cannot be read (its faults are
    /// listed already) still has its files and assets checked.</summary>
    private static ISceneSource Source(Engine engine, string dir)
    {
        try { return GameHost.UseContent(engine, dir); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            engine.AddService(ResourceStore.OfContent(dir));
            engine.AddService<IAssetResolver>(new FuncAssetResolver((path, type) => ResourceManager.Instance.GetAsset(path, type)));
            return new NoScenes();
        }
    }

    /// <summary>Stands in for a scene order that cannot be read: the host is built for its assets and scripts only.</summary>
    private sealed class NoScenes : ISceneSource
    {
        public IReadOnlyList<string> SceneOrder => ["(no scene order)"];

        public bool TryBuild(string sceneName, Scene scene) => false;
    }

    private static void CheckOrder(string root, string file, List<ContentFault> faults)
    {
        var name = Name(root, file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(file), _jsonOptions); }
        catch (JsonException e)
        {
            faults.Add(NotJson(name, e));
            return;
        }
        using (doc)
        {
            var list = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
                : doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("scenes", out var s) && s.ValueKind == JsonValueKind.Array ? s
                : (JsonElement?)null;
            if (list == null)
            {
                faults.Add(new ContentFault(name, 1, null, true, "needs a \"scenes\" array of scene names"));
                return;
            }
            var index = 0;
            foreach (var entry in list.Value.EnumerateArray())
            {
                index++;
                if (entry.ValueKind != JsonValueKind.String)
                    faults.Add(new ContentFault(name, 1, null, true, $"scene {index} is {entry.ValueKind.ToString().ToLowerInvariant()}, not a scene name"));
                else if (!File.Exists(Path.Combine(root, entry.GetString() + JsonSceneSource.Extension)))
                    faults.Add(new ContentFault(name, 1, null, true, $"scene {index}, '{entry.GetString()}', has no file {entry.GetString()}{JsonSceneSource.Extension}"));
            }
        }
    }

    private static void CheckSceneFiles(string root, Func<string, bool> resolves, List<ContentFault> faults)
    {
        IEnumerable<string> Inspect(Component c)
        {
            // a behaviour's script module is required by name when the scene opens
            if (c is LuaBehaviour { luaScript: null } b && !resolves(b.name)) yield return $"script module '{b.name}' not found";
        }
        foreach (var file in ContentFiles(root, JsonSceneSource.Extension, ".prefab"))
        {
            var name = Name(root, file);
            var prefab = file.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase);
            foreach (var f in SceneFile.Check(File.ReadAllText(file), name, prefab, null, Inspect).OrderBy(f => f.Line))
                faults.Add(new ContentFault(f.File, f.Line, null, f.IsError, f.Message));
        }
    }

    private static void CheckLua(string root, LuaEnv env, Func<string, bool> resolves, List<ContentFault> faults)
    {
        var compile = env.DoString("return function(text, name) local _, e = load(text, '@' .. name, 't', {}) return e end", "=check")[0] as ScriptFunction
            ?? throw new InvalidOperationException("the script environment has no load");
        foreach (var file in ContentFiles(root, ".lua.txt"))
        {
            var name = Name(root, file);
            var text = File.ReadAllText(file);
            if (compile.Call(text, name) is [string error, ..])
            {
                var m = CompileError().Match(error);
                faults.Add(m.Success
                    ? new ContentFault(name, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), null, true, m.Groups[2].Value)
                    : new ContentFault(name, null, null, true, error));
                continue;
            }
            foreach (var (line, module) in LuaRequires.Find(text))
            {
                if (module == null)
                    faults.Add(new ContentFault(name, line, null, false, "require of a name computed at run time: not checked"));
                else if (!resolves(module))
                    faults.Add(new ContentFault(name, line, null, true, $"module '{module}' not found"));
            }
        }
    }

    private static void CheckStory(LuaEnv env, List<ContentFault> faults)
    {
        var check = env.DoString($$"""
            local Story = require("{{StoryModule}}")
            Story.load()
            local out = {}
            for _, f in ipairs(Story.check()) do
              out[#out + 1] = table.concat({ f.file, tostring(f.line or ""), f.warning and "w" or "e", f.message }, "\t")
            end
            return table.concat(out, "\n")
            """, "=check")[0] as string ?? "";
        var story = new List<ContentFault>();
        foreach (var row in check.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = row.Split('\t', 4);
            if (p.Length < 4) continue;
            int? line = int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
            story.Add(new ContentFault(p[0], line, null, p[2] != "w", p[3]));
        }
        // each file's faults in the order of its lines, the files in the order the story reaches them
        var files = story.Select(f => f.File).Distinct().ToList();
        faults.AddRange(story.OrderBy(f => files.IndexOf(f.File)).ThenBy(f => f.Line ?? 0));
    }

    /// <summary>Whether require finds a module: a built-in one, or one of the content's through the game's loader.</summary>
    private static Func<string, bool> Resolver(LuaEnv env)
    {
        var builtIn = env.DoString("return function(n) return package.preload[n] ~= nil or package.loaded[n] ~= nil end", "=check")[0] as ScriptFunction;
        var rm = ResourceManager.Instance;
        return module =>
        {
            if (builtIn?.Call(module) is [true, ..]) return true;
            var path = module;
            return rm.LuaLoader(ref path) != null;
        };
    }

    /// <summary>The files the packer takes with these endings: hidden ones and those in dot-folders stay out.</summary>
    private static IEnumerable<string> ContentFiles(string root, params string[] endings)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        return Directory.EnumerateFiles(root, "*", options).Order(StringComparer.Ordinal)
            .Where(f => endings.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase))
                && !Name(root, f).Split('/').Any(part => part.StartsWith('.')));
    }

    private static ContentFault NotJson(string name, JsonException e)
    {
        // The reader counts lines and columns from 0; people count from 1.
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut].TrimEnd('.', ' ');
        return new ContentFault(name, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, true, "not JSON: " + message);
    }

    private static string Name(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    [GeneratedRegex(@"^.*?:(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex CompileError();
}
