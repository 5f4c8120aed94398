using System.Text.Json.Nodes;

namespace StoryHost.Tests.Demo;

/// <summary>A copy of the demo content whose story a test changes: its own manifest, chapter files added or replaced.</summary>
public sealed class StoryFixture : IDisposable
{
    public StoryFixture()
    {
        Dir = Directory.CreateTempSubdirectory("story").FullName;
        Copy(DemoHarness.ContentDir, Dir);
    }

    /// <summary>The content folder.</summary>
    public string Dir { get; }

    public string StoryDir => Path.Combine(Dir, "Resources", "Story");

    /// <summary>The manifest as the demo ships it, to change.</summary>
    public JsonObject Manifest => JsonNode.Parse(File.ReadAllText(Path.Combine(StoryDir, "story.json")))!.AsObject();

    public StoryFixture WithManifest(JsonNode manifest) => WithFile("story.json", manifest.ToJsonString());

    /// <summary>Writes a file of the story folder ("lin_2.en.txt").</summary>
    public StoryFixture WithFile(string name, string text)
    {
        File.WriteAllText(Path.Combine(StoryDir, name), text);
        return this;
    }

    /// <summary>The tests' own chapters (Demo/Stories) copied in, and their character, Tess, added to the manifest
    /// (open from the start, two chapters).</summary>
    public StoryFixture WithTess()
    {
        var stories = Path.Combine(Path.GetDirectoryName(DemoHarness.ContentDir)!, "tests", "StoryHost.Tests", "Demo", "Stories");
        foreach (var file in Directory.GetFiles(stories)) File.Copy(file, Path.Combine(StoryDir, Path.GetFileName(file)), true);
        var manifest = Manifest;
        manifest["characters"]!.AsArray().Add(Character("tea", "Tess", "苔丝", "Textures/avatars/mia.png", null, "tea_1", "tea_2"));
        return WithManifest(manifest);
    }

    public StoryFixture Without(string name)
    {
        File.Delete(Path.Combine(StoryDir, name));
        return this;
    }

    /// <summary>A character entry for the manifest, with one title a chapter in both languages.</summary>
    public static JsonObject Character(string id, string en, string zh, string avatar, JsonNode? unlock, params string[] chapters)
    {
        var titles = new JsonObject();
        foreach (var c in chapters) titles[c] = new JsonObject { ["en"] = "Title of " + c, ["zh"] = c + "的标题" };
        var ch = new JsonObject
        {
            ["id"] = id,
            ["name"] = new JsonObject { ["en"] = en, ["zh"] = zh },
            ["avatar"] = avatar,
            ["chapters"] = new JsonArray(chapters.Select(c => (JsonNode)c).ToArray()),
            ["titles"] = titles,
        };
        if (unlock != null) ch["unlock"] = unlock;
        return ch;
    }

    public static JsonObject ManifestOf(params JsonObject[] characters) => new() { ["characters"] = new JsonArray(characters) };

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
