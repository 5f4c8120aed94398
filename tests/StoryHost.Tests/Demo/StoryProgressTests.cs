/*
 * Plays the demo through DemoHarness and checks what a reader sees on the home page, in the
 * chapter list and in the chat against what the Lua save holds. Most tests add the character Tess
 * through StoryFixture, start the harness on that changed content, click down to a chapter and let
 * ChatDriver choose the replies. State is read or set directly with Lua expressions given to Eval.
 * A fixture must be fully written before Play, and it is declared before the harness so that its
 * folder is deleted only after the harness is disposed.
 */
using StoryHost.Platform.Core.Log;

namespace StoryHost.Tests.Demo;

/// <summary>A character's way through her chapters, kept in the save: the chapter list, chapters that lead on with their
/// variables, reading a finished one again, and a save of the one-chapter demo.</summary>
public sealed class StoryProgressTests
{
    /// <summary>
    /// Ends in a slash, so a test appends the chapter's object and its child, as in
    /// "chapter1/Status".
    /// </summary>
    private const string Chapters = "MainCanvas/SafeArea/StoryHub/Pages/chats/Chapters/List/Content/";

    /// <summary>
    /// A wrong path or an object without a Text fails with a null reference here, not with a failed
    /// comparison.
    /// </summary>
    private static string Text(DemoHarness h, string path) =>
        h.Find(path)!.GetComponent<StoryHost.Platform.UI.Text>()!.text;

    /// <summary>
    /// Takes every text found under the chat list, not just the bubbles, so it also finds the
    /// end-of-chapter line and button labels.
    /// </summary>
    private static string[] ChatTexts(DemoHarness h) =>
        h.Find(ChatDriver.ChatList)!.GetComponentsInChildren<StoryHost.Platform.UI.Text>().Select(t => t.text).ToArray();

    /// <summary>
    /// Encodes the character's whole story entry, so comparing two results covers her place, log,
    /// variables and finished chapters at once. The id is spliced in as a Lua field name and so
    /// must be a valid identifier.
    /// </summary>
    private static string StoryJson(DemoHarness h, string id) => (string)h.Eval($"require('Game/Json').encode(require('Game/Save').data.story.{id})")!;

    [Fact]
    public void A_save_of_the_one_chapter_demo_keeps_its_progress()
    {
        // Both harnesses share this folder, which is why it is made here and deleted in the
        // finally block.
        var data = Directory.CreateTempSubdirectory("oldsave").FullName;
        try
        {
            // The first harness serves only to write the save file; it is disposed at the end of
            // the block, and the second one then starts from that file.
            using (var first = new DemoHarness(dataFolder: data).Play())
            {
                // the shape the one-chapter demo wrote: characters by number, a story's chapter a number
                first.Eval("""
                    native.ResourceManager.Instance:WriteFileE("playerinfo.save", '{"coin":70,"gem":10,"photos":{"sea.png":true},"redeemed":[],' ..
                      '"chars":{"1":{"unlocked":true,"letters":2,"fragments":3},"2":{"unlocked":true,"letters":1,"fragments":0}},' ..
                      '"story":{"lin":{"chapter":1,"at":45,"log":["1","2","3","4:1"],"done":true},' ..
                      '"mia":{"chapter":1,"at":6,"log":["1","2","3:2"],"done":false}}}')
                    """);
            }
            using var h = new DemoHarness(dataFolder: data).Play();
            // The counts come straight from the written save: character 1 has 2 letters and 3
            // fragments, character 2 has 1 letter.
            Assert.Equal("Letters 2/3", h.HomeText("Characters/Row/Content/Page1/char1/Status"));
            Assert.Equal("Fragments 3/10", h.HomeText("Characters/Row/Content/Page1/char1/Fragments"));
            Assert.Equal("Letters 1/3", h.HomeText("Characters/Row/Content/Page1/char2/Status"));
            // Mia's chapter was saved with done false, so the third character is still locked at
            // this point.
            Assert.Equal("Finish Mia: Rainy day café first", h.HomeText("Characters/Row/Content/Page1/char3/Status"));
            Assert.True(h.Click("char1"));
            // Lin's old entry says done true and shows as finished, while Mia's says false and is
            // offered to go on with below.
            Assert.Equal("Finished · tap to read again", Text(h, Chapters + "chapter1/Status"));
            Assert.True(h.Click("btnStoryBack"));
            Assert.True(h.Click("char2"));
            Assert.Equal("Tap to go on", Text(h, Chapters + "chapter1/Status"));
            Assert.True(h.Click("chapter1"));
            h.T.Steps(3);
            Assert.Contains("Do you want me to bring you an umbrella?", ChatDriver.Bubbles(h));
            ChatDriver.Play(h, 1);
            // it went on with the umbrella's answer (step 6), not from the start
            Assert.Equal("6", h.Eval("require('Game/Save').data.story.mia.log[4]"));
            // Finishing Mia's chapter has opened the character whose status asked for it above.
            // Lua lists count from 1, so index 3 is char3.
            Assert.Equal(true, h.Eval("require('Game/ChatStory').isOpen(require('Game/ChatStory').characters[3])"));
            // Lua integers arrive as long, so the expected number needs the L suffix to be equal
            // as an object.
            Assert.Equal(70L, h.Eval("require('Game/Save').data.coin"));
            Assert.Equal([], h.LogErrors());
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_finished_chapter_offers_the_next_which_reads_the_variables_it_set()
    {
        using var story = new StoryFixture().WithTess();
        using var h = new DemoHarness(content: story.Dir).Play();
        // Tess is added at the end of the manifest's list, after the four characters already
        // there, hence char5.
        Assert.True(h.Click("char5"));
        Assert.Equal("Tap to play", Text(h, Chapters + "chapter1/Status"));
        Assert.Equal("Finish Tess: Title of tea_1 first", Text(h, Chapters + "chapter2/Status"));
        Assert.False(h.Click("chapter2")); // locked
        Assert.True(h.Click("chapter1"));
        // The chapter asks twice, and the first reply is taken each time; the drink, warmth and
        // letter count checked below follow from these two replies.
        ChatDriver.Play(h, 1, 1);
        Assert.Contains("A sweet tea on a cold night. Perfect.", ChatDriver.Bubbles(h));
        Assert.Equal(2L, h.Eval("require('Game/Save').char('tea').letters"));
        Assert.Equal("tea", h.Eval("require('Game/Save').data.story.tea.vars.drink"));
        Assert.Equal(3L, h.Eval("require('Game/Save').data.story.tea.vars.warmth"));
        Assert.True(h.Click("btnNextChapter"));
        // False means the second chapter ran on without stopping at a choice.
        Assert.False(ChatDriver.ToChoice(h));
        // The whole list is compared, so a bubble from another branch, or one left over from
        // chapter 1, would fail the test.
        Assert.Equal(["Your tea is ready."], ChatDriver.Bubbles(h));
        Assert.Contains("End of chapter 2 · The story continues soon…", ChatTexts(h));
        Assert.True(h.Click("btnStoryBack"));
        Assert.Equal("Finished · tap to read again", Text(h, Chapters + "chapter2/Status"));
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void A_finished_chapter_read_again_takes_other_replies_without_changing_the_saved_progress()
    {
        using var story = new StoryFixture().WithTess();
        using var h = new DemoHarness(content: story.Dir).Play();
        Assert.True(h.Click("char5"));
        Assert.True(h.Click("chapter1"));
        ChatDriver.Play(h, 1, 1);
        Assert.True(h.Click("btnNextChapter"));
        h.T.Steps(2); // tea_2 begun: its place is saved
        // Taken only after chapter 2 has begun, so that the comparison further down also covers
        // the place reached there.
        var saved = StoryJson(h, "tea");
        // Letters are kept under the character and not in her story entry, so the JSON above does
        // not cover them.
        var letters = h.Eval("require('Game/Save').char('tea').letters");
        Assert.True(h.Click("btnStoryBack"));
        Assert.True(h.Click("chapter1"));
        h.T.Steps(2);
        Assert.DoesNotContain(ChatDriver.Bubbles(h), b => b.Contains("sweet tea", StringComparison.Ordinal)); // from its start
        // The second reply each time leads to the coffee branch, where the first reading took tea.
        ChatDriver.Play(h, 2, 2);
        Assert.Contains("Coffee it is, then.", ChatDriver.Bubbles(h));
        Assert.Contains("End of chapter 1 · Read again · your story is where you left it", ChatTexts(h));
        // Compares whole texts, so it looks for the button's exact label: a chapter read again
        // does not offer the next one.
        Assert.DoesNotContain("Read chapter 2", ChatTexts(h));
        Assert.Equal(saved, StoryJson(h, "tea"));
        Assert.Equal(letters, h.Eval("require('Game/Save').char('tea').letters"));
        // and the chapter it left goes on where it was, with the variables of the first reading
        Assert.True(h.Click("btnStoryBack"));
        Assert.True(h.Click("chapter2"));
        Assert.False(ChatDriver.ToChoice(h));
        // Still tea, although the reading just done chose coffee: the variables of a repeated
        // reading do not reach chapter 2.
        Assert.Equal(["Your tea is ready."], ChatDriver.Bubbles(h));
        Assert.Equal([], h.LogErrors());
    }

    [Theory]
    [InlineData("""{"after": ["lin_1", "mia_1"]}""", "", false, "Finish Lin: The lighthouse, Mia: Rainy day café first")]
    [InlineData("""{"after": ["lin_1", "mia_1"]}""", "lin", false, "Finish Mia: Rainy day café first")]
    [InlineData("""{"after": ["lin_1", "mia_1"]}""", "lin mia", true, "")]
    [InlineData("""{"after": "mia_1"}""", "mia", true, "")]
    [InlineData("""{"letters": 3}""", "", false, "Collect 3 letters first")] // Lin's first hello is one
    [InlineData("""{"letters": 3}""", "lin", true, "")]                      // and her letter, with Mia's hello, three
    public void A_character_opens_when_her_unlock_rule_is_met(string unlock, string finished, bool open, string text)
    {
        using var story = new StoryFixture().WithTess();
        var manifest = story.Manifest;
        // JSON arrays count from 0, so index 4 is the fifth character, Tess, who has no unlock
        // rule until this line.
        manifest["characters"]![4]!["unlock"] = System.Text.Json.Nodes.JsonNode.Parse(unlock);
        story.WithManifest(manifest);
        using var h = new DemoHarness(content: story.Dir).Play();
        foreach (var id in finished.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Marks the chapter finished and gives the second letter directly, without playing it.
            // The function called on the spot makes several statements into one expression.
            h.Eval($"(function() local S = require('Game/ChatStory'); local ch = S.byId['{id}']; S.state(ch).finished['{id}_1'] = true; S.unlockLetter(ch, 2) end)()");
        }
        // The story state was changed behind the home page's back, so the page is built again
        // before its text is read.
        h.Eval("App.build()");
        Assert.Equal(open, h.Eval("require('Game/ChatStory').isOpen(require('Game/ChatStory').byId.tea)"));
        Assert.Equal(open ? "Letters 1/2" : text, h.HomeText("Characters/Row/Content/Page2/char5/Status"));
        // For a locked character the click fails and the right side is skipped; an open one must
        // both take the click and show her chapter list.
        Assert.Equal(open, h.Click("char5") && h.Find(Chapters + "chapter1") != null);
    }

    [Fact]
    public void A_fault_in_the_manifest_or_a_chapter_is_one_log_line_naming_its_place_and_the_rest_plays()
    {
        using var story = new StoryFixture().WithTess();
        var manifest = story.Manifest;
        // Index 1 here is Mia, the same character as characters[2] in Lua. Only lin_9 is unknown,
        // so lin_1 in the same rule brings no warning.
        manifest["characters"]![1]!["unlock"] = System.Text.Json.Nodes.JsonNode.Parse("""{"after": ["lin_1", "lin_9"]}""");
        story.WithManifest(manifest).WithFile("tea_2.en.txt", "her: Hi {nobody}\ngoto: lost\nher: Still here.\nend\n")
            .WithFile("tea_2.zh.txt", "her: 嗨\nher: 还在。\nend\n");
        using var h = new DemoHarness(content: story.Dir).Play();
        // Order matters: the manifest's fault comes first, then the chapter's by line, because the
        // list from check is compared as a sequence below.
        string[] expected =
        [
            "story Resources/Story/story.json, line 1: character \"mia\" opens after an unknown chapter \"lin_9\"",
            "story Resources/Story/tea_2.en.txt, line 1: unknown variable nobody",
            "story Resources/Story/tea_2.en.txt, line 2: no label @lost",
        ];
        // Single demands exactly one matching entry, so a fault logged again when the chapter is
        // played would fail.
        foreach (var line in expected) Assert.Single(h.T.Log, l => l.Type == LogType.Warning && l.Message == line);
        // the same lines are what the checks give, for the command line
        Assert.Equal(expected, ((string)h.Eval("(function() local S = require('Game/ChatStory'); local out = {} for _, f in ipairs(S.check()) do out[#out + 1] = S.faultLine(f) end return table.concat(out, '\\n') end)()")!).Split('\n'));
        // Mia waits for a chapter that never comes; the others play
        Assert.Equal(false, h.Eval("require('Game/ChatStory').isOpen(require('Game/ChatStory').characters[2])"));
        Assert.True(h.Click("char5"));
        Assert.True(h.Click("chapter1"));
        ChatDriver.Play(h, 2, 2);
        Assert.True(h.Click("btnNextChapter"));
        Assert.False(ChatDriver.ToChoice(h));
        // An unknown variable stays in the text with its braces, and a goto without its label is
        // passed over, so the next line follows.
        Assert.Equal(["Hi {nobody}", "Still here."], ChatDriver.Bubbles(h));
        // The three faults are warnings and so do not count as errors here.
        Assert.Equal([], h.LogErrors());
    }
}
