/*
 * Checks the fault report of a content folder through the `check` and `pack` commands, and the
 * scan for Lua requires on its own. WithFaults lays a set of broken files over the fixture's
 * content folder; `check` must then list the faults exactly, while `pack` must refuse them until
 * only a warning is left. The untouched demo is the counterpart that must give no fault. Messages
 * are compared as full text, so a change of wording, order or line number in a checker shows up
 * here.
 */
using StoryHost.Cli;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Cli;

/// <summary>`storyhost check`: the loader's, the scripts' and the story module's faults of a content folder, one
/// line each with its file and line, before anything plays or is packed.</summary>
[Collection(ProgramFolder.Name)]
public sealed class CheckCommandTests : IDisposable
{
    private readonly CliHarness _cli = new();
    private readonly StoryFixture _content = new();

    public void Dispose()
    {
        _cli.Dispose();
        _content.Dispose();
    }

    /// <summary>The demo with the files of CheckFaults laid over it: one of each fault, the manifest replaced.</summary>
    private string WithFaults()
    {
        // The faults are found from the parent of the demo content folder, so that folder must sit
        // beside `tests`.
        var faults = Path.Combine(Path.GetDirectoryName(DemoHarness.ContentDir)!, "tests", "StoryHost.Tests", "Cli", "CheckFaults");
        foreach (var file in Directory.GetFiles(faults, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path makes a fault file replace the demo file of the same
            // place, as the overwriting copy below allows; files with no counterpart are added.
            var to = Path.Combine(_content.Dir, Path.GetRelativePath(faults, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, true);
        }
        return _content.Dir;
    }

    /// <summary>
    /// Drops carriage returns and empty lines, so expected lists hold the same on each platform and
    /// need no entry for the final line break.
    /// </summary>
    private static string[] Lines(string text) => text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_folder_with_one_of_each_fault_gives_one_line_each_with_its_file_and_line()
    {
        var dir = WithFaults();
        Assert.Equal(1, _cli.Run("check", dir));
        // Order counts, as the lists are compared item by item. Within a file, lines rise by
        // number and not as text (Broken.scene:10 follows :7), and warnings stand among the errors
        // by their line. A new fault file needs its line in the right place here and a change to
        // the totals in the last entry, now 20 errors and 3 warnings.
        string[] expected =
        [
            "Scenes/Broken.scene:4: error: object 'Twice' (id 1): id 1 is used twice; references reach the first",
            "Scenes/Broken.scene:5: error: object 'Row' (id 2): prefab 'Prefabs/Nowhere.prefab' not found; an empty object stands in",
            "Scenes/Broken.scene:6: error: object 'Script' (id 3), component LuaBehaviour: script module 'Game/Nowhere' not found",
            "Scenes/Broken.scene:7: error: object 'Odd' (id 4): unknown component type 'Wobbler'; skipped",
            "Scenes/Broken.scene:10: error: object 'Picture' (id 5), component Image, field 'sprite': asset 'Textures/ui/nowhere.png' (Sprite) not found; left unchanged",
            "Scenes/Broken.scene:11: error: object 'Orphan' (id 6): parent 99 does not exist; placed at the root",
            "Scenes/Broken.scene:13: error: object 'Label' (id 7), component Text, field 'fontSize': expected Int32, got \"large\"; left unchanged",
            "Lua/Broken/Requires.lua.txt:3: error: module 'Game/Gone' not found",
            "Lua/Broken/Requires.lua.txt:5: warning: require of a name computed at run time: not checked",
            "Lua/Broken/Syntax.lua.txt:2: error: '(' expected near 'M'",
            "Resources/Story/ivy_1.en.txt:5: error: no label @nowhere",
            "Resources/Story/ivy_1.en.txt:7: error: photo nowhere.png is missing (Textures/Photos/nowhere.png)",
            "Resources/Story/ivy_1.en.txt:8: error: not understood, shown as it stands: choice: c",
            "Resources/Story/ivy_1.en.txt:9: warning: nothing goes to label @lonely",
            "Resources/Story/ivy_1.en.txt:11: error: label @a is defined twice (first on line 3)",
            "Resources/Story/ivy_1.en.txt:12: error: letter 3 needs a title and a text: letter: n | title | text",
            "Resources/Story/ivy_1.zh.txt:1: error: label @b of the en text is missing",
            "Resources/Story/ivy_1.zh.txt:1: error: label @lonely of the en text is missing",
            "Resources/Story/ivy_1.zh.txt:2: error: choice 1 has the keys a, c; the en text has a, b",
            "Resources/Story/ivy_1.zh.txt:5: error: label @c is not in the en text",
            "Resources/Story/ivy_2.en.txt:1: error: the chapter \"ivy_2\" has no file for language en",
            "Resources/Story/ivy_2.zh.txt:1: error: the chapter \"ivy_2\" has no file for language zh",
            "Resources/Story/story.json:1: warning: letter 2 of ivy is in no chapter (en), though a later one is",
            $"{dir}: 20 errors and 3 warnings",
        ];
        Assert.Equal(expected, Lines(_cli.Out));
        // A line starting this way would be a .NET stack trace, meaning that a fault escaped as an
        // exception instead of being reported.
        Assert.DoesNotContain(Lines(_cli.Out + _cli.Err), l => l.StartsWith("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_demo_content_has_no_fault()
    {
        Assert.Equal(0, _cli.Run("check", DemoHarness.ContentDir));
        Assert.Equal([$"{DemoHarness.ContentDir}: no faults"], Lines(_cli.Out));
    }

    [Fact]
    public void Pack_refuses_content_with_an_error_and_packs_it_with_warnings_alone()
    {
        var dir = WithFaults();
        var bundle = _cli.PathOf("a.bundle");
        Assert.Equal(1, _cli.Run("pack", dir, "-o", bundle));
        Assert.Contains("storyhost pack: Scenes/Broken.scene:4: error: ", _cli.Err);
        // A refused pack must leave no bundle behind, not even a partial one.
        Assert.False(File.Exists(bundle));

        // the computed require alone is left: a warning, told, and the content packs
        foreach (var f in new[] { "Scenes/Broken.scene", "Lua/Broken/Syntax.lua.txt" }) File.Delete(Path.Combine(dir, f));
        File.WriteAllText(Path.Combine(dir, "Lua/Broken/Requires.lua.txt"), "local name = 'Game/' .. 'UI'\nreturn require(name)\n");
        // Puts the demo's own scene list back, since the one from the faults goes with the scene
        // file just deleted.
        File.Copy(Path.Combine(DemoHarness.ContentDir, "scenes.json"), Path.Combine(dir, "scenes.json"), true);
        // The broken ivy_1 texts stay on disk; with the demo's story.json back in place they are
        // no longer reported.
        File.Copy(Path.Combine(DemoHarness.ContentDir, "Resources/Story/story.json"), Path.Combine(dir, "Resources/Story/story.json"), true);
        Assert.Equal(0, _cli.Run("pack", dir, "-o", bundle));
        // Comparing the whole list proves that this warning is the only thing told, and that it
        // goes to the error output even when packing succeeds.
        Assert.Equal(["storyhost pack: Lua/Broken/Requires.lua.txt:2: warning: require of a name computed at run time: not checked"], Lines(_cli.Err));
        Assert.True(File.Exists(bundle));
    }

    [Theory]
    [InlineData("local A = require(\"Game/A\")", "1:Game/A")]
    [InlineData("local A = require 'Game/A'\nlocal B = require [[Game/B]]", "1:Game/A|2:Game/B")]
    [InlineData("-- require('Game/No')\n--[[ require('Game/No')\n]] local s = \"require('Game/No')\"", "")]
    [InlineData("local t = M.require('x') or obj:require('y')", "")]
    [InlineData("local n = 'Game/' .. name\nlocal A = require(n)\nlocal B = require('Game/' .. n)", "2:?|3:?")]
    public void Requires_are_read_from_the_code_not_from_comments_or_strings(string lua, string expected)
    {
        var found = string.Join("|", LuaRequires.Find(lua).Select(r => $"{r.Line}:{r.Name ?? "?"}"));
        Assert.Equal(expected, found);
    }
}
