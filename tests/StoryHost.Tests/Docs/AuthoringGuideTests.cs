using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using StoryHost.Tests.Cli;
using StoryHost.Tests.Content;
using StoryHost.Tests.Publish;

namespace StoryHost.Tests.Docs;

/// <summary>docs/authoring.md, followed as a reader would: its files written, its commands and snippets run in order
/// from an empty folder with the built program.</summary>
public sealed partial class AuthoringGuideTests
{
    /// <summary>A fenced block: a file to write (`file=PATH`), an entry to add to a story manifest's characters
    /// (`entry=PATH`), or a command or snippet to run.</summary>
    private sealed record Block(string Language, string? File, string Text, int Line, string? Entry = null);

    [Fact]
    public void EveryCommandAndSnippetRunsAndTheTutorialPlaysToItsOwnScreen()
    {
        using var work = new TempFolder();
        using var programFolder = new TempFolder();
        var program = CopyOfProgram(programFolder.Path);
        Directory.CreateDirectory(work["home"]);
        TempFolder.CopyTree(Path.Combine(PublishedBuild.RepositoryRoot, "content"), work["content"]);
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var said = new StringBuilder();
        var blocks = Blocks(File.ReadAllText(Path.Combine(PublishedBuild.RepositoryRoot, "docs", "authoring.md")));
        Assert.Contains(blocks, b => b.Language == "sh");
        foreach (var b in blocks)
        {
            var where = $"docs/authoring.md, block at line {b.Line}";
            if (b.File != null)
            {
                var file = Path.GetFullPath(Path.Combine(work.Path, b.File));
                Assert.StartsWith(work.Path + Path.DirectorySeparatorChar, file);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, b.Text);
                continue;
            }
            if (b.Entry != null)
            {
                AddEntry(Path.Combine(work.Path, b.Entry), b.Text, where);
                continue;
            }
            switch (b.Language)
            {
                case "text":
                    continue; // a picture of a layout, not something to run
                case "sh":
                    var (code, output) = Shell(work, program, b.Text.Replace("8081", port, StringComparison.Ordinal));
                    said.Append(output);
                    Assert.True(code == 0, $"{where} failed:\n{output}");
                    break;
                case "lua":
                    var snippet = work["snippet.lua"];
                    File.WriteAllText(snippet, b.Text);
                    (code, output) = Shell(work, program, $"storyhost lua {snippet}");
                    Assert.True(code == 0, $"{where} failed:\n{output}");
                    foreach (var expected in Expectations(b.Text))
                        Assert.True(Spaces(output).Contains(expected, StringComparison.Ordinal), $"{where}: no \"{expected}\" in:\n{output}");
                    break;
                default:
                    Assert.Fail($"{where}: a {b.Language} block is neither a file (```{b.Language} file=PATH) nor sh or lua");
                    break;
            }
        }

        var text = said.ToString();
        Assert.Contains("hello screen ready: Hello, reader", text);
        Assert.Contains("hello screen ready: Hello again, from 1.1", text);
        // after the update, the author's next edit is what plays
        Assert.Contains("hello screen ready: Hello, edited", text);
        // the minimal boot scene has no popups, and needs none
        Assert.DoesNotContain("is missing under", text);
        Assert.Contains("GET /bundles/1.1/default.bundle 200", text);
        var (colours, width, height) = CliHarness.Inspect(work["hello.png"]);
        Assert.Equal((1080, 1920), (width, height));
        Assert.True(colours > 20, $"the tutorial's screen has {colours} colours");
        Assert.True(File.Exists(work["api/index.md"]) && File.Exists(work["api/lua/native.lua"]), "storyhost api wrote no reference");
        Assert.Contains("\"../api/lua\"", File.ReadAllText(work["mygame/.luarc.json"]));

        // the new character's chapter played to its end in both languages, each on the branch its replies chose
        Assert.Contains("That's 2 times you made me laugh since the pier", text);
        Assert.Contains("靠岸了。晚安，谢谢你陪我", text);
        Assert.DoesNotContain("{laughs}", text);
        // and a mistake in it is the line the guide shows, with exit code 1
        var chapter = work["mystory/Resources/Story/ren_1.zh.txt"];
        var lines = File.ReadAllLines(chapter);
        Assert.Equal("goto: home", lines[16]);
        lines[16] = "goto: hom";
        File.WriteAllLines(chapter, lines);
        var (failed, complaint) = Shell(work, program, "storyhost story mystory ren_1 --lang zh --choices 1,1");
        Assert.True(failed == 1, $"a chapter with a missing label played with exit code {failed}:\n{complaint}");
        Assert.Contains("story Resources/Story/ren_1.zh.txt, line 17: no label @hom", complaint);
    }

    /// <summary>Adds a block's character to the end of a story manifest's list, as a writer would by hand.</summary>
    private static void AddEntry(string manifest, string entry, string where)
    {
        var root = JsonNode.Parse(File.ReadAllText(manifest)) ?? throw new Xunit.Sdk.XunitException($"{where}: {manifest} is empty");
        var characters = root["characters"]?.AsArray() ?? throw new Xunit.Sdk.XunitException($"{where}: {manifest} has no characters list");
        characters.Add(JsonNode.Parse(entry));
        File.WriteAllText(manifest, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    [Fact]
    public void BlocksAreReadWithTheirFilesAndExpectations()
    {
        var blocks = Blocks("intro\n```json file=a/b.json\n{ }\n```\n\n```lua\nprint(1 + 1) --> 2\nprint('a', 'b') --> a\tb\n```\n");
        Assert.Equal([new Block("json", "a/b.json", "{ }\n", 2), new Block("lua", null, "print(1 + 1) --> 2\nprint('a', 'b') --> a\tb\n", 6)], blocks);
        Assert.Equal(["2", "a b"], Expectations(blocks[1].Text));
        Assert.Equal([new Block("json", null, "{ \"id\": \"ren\" }\n", 2, "s/story.json")], Blocks("\n```json entry=s/story.json\n{ \"id\": \"ren\" }\n```\n"));
    }

    private static List<Block> Blocks(string markdown)
    {
        var list = new List<Block>();
        var lines = markdown.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var open = Fence().Match(lines[i]);
            if (!open.Success) continue;
            var start = i + 1;
            var body = new StringBuilder();
            for (i++; i < lines.Length && lines[i].TrimEnd() != "```"; i++) body.Append(lines[i]).Append('\n');
            var target = open.Groups[3].Success ? open.Groups[3].Value : null;
            var kind = open.Groups[2].Value;
            list.Add(new Block(open.Groups[1].Value, kind == "file" ? target : null, body.ToString(), start, kind == "entry" ? target : null));
        }
        return list;
    }

    [GeneratedRegex(@"^```(\w+)(?:\s+(file|entry)=(\S+))?\s*$")]
    private static partial Regex Fence();

    /// <summary>What a snippet's "--> text" comments say its output holds.</summary>
    private static List<string> Expectations(string lua) =>
        lua.Split('\n').Where(l => l.Contains("-->", StringComparison.Ordinal)).Select(l => Spaces(l[(l.IndexOf("-->", StringComparison.Ordinal) + 3)..])).ToList();

    /// <summary>
    /// Joins the words with single spaces and drops those at the ends: "a\tb\n" becomes "a b".
    /// </summary>
    private static string Spaces(string s) => string.Join(' ', s.Split((char[])[' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Runs a block with bash in the work folder: `storyhost` is the built program; a server started with `&amp;`
    /// is waited for on its port and stopped when the block ends.</summary>
    private static (int Code, string Output) Shell(TempFolder work, string program, string block)
    {
        var script = new StringBuilder("set -euo pipefail\ntrap 'kill $(jobs -p) 2>/dev/null || true' EXIT\n");
        foreach (var line in block.Split('\n'))
        {
            var command = Regex.Replace(line, @"^storyhost\b", "dotnet \"$STORYHOST_PROGRAM\"");
            script.AppendLine(command);
            if (command.TrimEnd().EndsWith('&') && Regex.Match(command, @"--port (\d+)") is { Success: true } port)
                script.AppendLine($"for i in $(seq 100); do (exec 3<>/dev/tcp/127.0.0.1/{port.Groups[1].Value}) 2>/dev/null && break; sleep 0.1; done");
        }
        var env = new Dictionary<string, string?> { ["HOME"] = work["home"], ["XDG_DATA_HOME"] = null, ["STORYHOST_PROGRAM"] = program };
        foreach (var key in Environment.GetEnvironmentVariables().Keys.OfType<string>().Where(k => k.StartsWith("STORYHOST_", StringComparison.Ordinal)))
            env.TryAdd(key, null);
        return PublishedBuild.Start("bash", work.Path, env, "-c", script.ToString());
    }

    /// <summary>A copy of the built program in a folder of its own: `run` packs the content it plays beside the program,
    /// and the tutorial's content must not replace what the other tests of the program play at the same time.</summary>
    private static string CopyOfProgram(string folder)
    {
        var built = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(built, file);
            if (relative.StartsWith("StreamingAssets" + Path.DirectorySeparatorChar, StringComparison.Ordinal) || relative == "storyhost.json") continue;
            var target = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return Path.Combine(folder, "storyhost.dll");
    }

    /// <summary>
    /// Port 0 asks the system for an unused port. The listener is disposed on return, which frees
    /// the port for the guide's server.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
