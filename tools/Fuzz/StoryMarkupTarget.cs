using System.Text;

namespace StoryHost.Fuzz;

/// <summary>Chapter text as the game's story module reads, checks and plays it, in both languages, through the
/// terminal player: a chapter's faults are lines the module reports, so any error it raises is a finding. The input is
/// the English chapter, then after a NUL byte the Chinese one (the same text when there is none).</summary>
internal sealed class StoryMarkupTarget : IFuzzTarget
{
    // A character whose chapters are the input, and one that opens after it and has no files at all.
    private const string Manifest = """
        {"characters": [
          {"id": "fz", "name": {"en": "Fuzz", "zh": "模糊"}, "chapters": ["fz_1", "fz_2"],
           "titles": {"fz_1": {"en": "One", "zh": "一"}, "fz_2": {"en": "Two", "zh": "二"}}},
          {"id": "zz", "unlock": {"after": ["fz_1"]}, "chapters": ["zz_1"]}
        ]}
        """;

    private const string Setup = """
        FILES = {}
        local function none() end
        local files = { ReadAssetTxt = function(_, name) return FILES[name] or "" end,
          ReadFileE = function() return "" end, WriteFileE = none,
          GetAsset = function(_, name) return name:find("sea", 1, true) and {} or nil end }
        native = { Debug = { Log = none, LogWarning = none, LogError = none },
          ResourceManager = { Instance = files }, SDKToolsGather = {}, Texture2D = {} }
        """;

    private const string Chunk = """
        local Story = require 'Game/ChatStory'
        local Transcript = require 'Game/StoryTranscript'
        local en, zh = INPUT:match('^(.-)%z(.*)$')
        if not en then en, zh = INPUT, INPUT end
        FILES['Story/story.json'] = MANIFEST
        FILES['Story/fz_1.en.txt'], FILES['Story/fz_1.zh.txt'] = en, zh
        FILES['Story/fz_2.en.txt'], FILES['Story/fz_2.zh.txt'] = zh, en
        local ok, err = pcall(function()
          Story.load()
          Story.check()
          for _, id in ipairs({ 'fz_1', 'fz_2' }) do
            for _, lang in ipairs({ 'en', 'zh' }) do
              for turn = 1, 3 do
                local asks = 0
                Transcript.play(id, lang, {}, function() end, function(n)
                  asks = asks + 1
                  if asks > 64 then return nil end
                  return (asks * turn) % n + 1
                end)
              end
            end
          end
        end)
        if not ok then return tostring(err) end
        return nil
        """;

    private FuzzScripts? _scripts;

    public void Run(byte[] data)
    {
        _scripts ??= Start();
        _scripts.Run(Chunk, "story", data, _ => false);
    }

    private static FuzzScripts Start()
    {
        var scripts = new FuzzScripts();
        var lua = Path.Combine(FuzzScripts.Repo(), "content/Lua");
        scripts.Env.AddLoader((ref string path) =>
        {
            var file = Path.Combine(lua, path + ".lua.txt");
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }, first: true);
        scripts.Env.DoString(Setup, "setup");
        scripts.Env.Global.Set("MANIFEST", Manifest);
        return scripts;
    }

    public IEnumerable<string> Tokens =>
        ["her: ", "her*: ", "me: ", "photo: ", "choice: ", "goto: ", "letter: ", "set: ", "if: ", "end", "@", " -> ", " | ",
         " = ", " += ", "==", "~=", "<=", ">=", "<", ">", " and ", " or ", "not ", "(", ")", "{", "}", "\"", "true", "false",
         "-1", "1e309", "0x10", "#", "\n", "\0"];

    public IEnumerable<(string Name, byte[] Data)> Seeds(string repo)
    {
        var chapters = FuzzSeeds.Files(repo, ".en.txt", ".zh.txt")
            .Where(f => f.Name.Contains("_Story_", StringComparison.Ordinal) || f.Name.Contains("_Stories_", StringComparison.Ordinal))
            .ToList();
        foreach (var seed in chapters) yield return seed;
        // Both languages of a chapter in one input, as the target splits them.
        foreach (var en in chapters.Where(c => c.Name.EndsWith(".en.txt", StringComparison.Ordinal)))
        {
            var zh = chapters.FirstOrDefault(c => c.Name == en.Name[..^".en.txt".Length] + ".zh.txt");
            if (zh.Data != null) yield return (en.Name[..^".en.txt".Length] + ".both.txt", [.. en.Data, 0, .. zh.Data]);
        }
        yield return ("state.txt", Encoding.UTF8.GetBytes("""
            set: mood = 0
            choice: a = Yes | b = No
            @a
            set: mood += 2
            goto: after
            @b
            set: name = "Lin"
            @after
            if: (mood >= 2 and not false) or name == "Lin" -> good
            her: {mood} {name}
            end
            @good
            her: good {mood}
            end
            """));
    }
}
