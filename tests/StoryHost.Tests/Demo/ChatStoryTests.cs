/*
 * Plays the demo content's chats without a window and checks saved progress, script parsing, the
 * message list's reuse of rows, and the photo gallery. Tests reach into the Lua modules with Eval
 * to read state or to fill the list directly, and use harness clicks to move between screens.
 * PlayToChoice carries a chat to its next reply or its end, and Bubbles reads the messages that
 * are built at that moment. The test of resumed progress shares a data folder between two
 * harnesses; the others use one harness each.
 */
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Demo;

/// <summary>The chat stories of the demo content, played headless on the stepped clock.</summary>
public sealed class ChatStoryTests
{
    private const string Hub = "MainCanvas/SafeArea/StoryHub/";
    private const string ChatList = Hub + "Pages/chats/Chat/List/Content";

    /// <summary>Steps (tapping the list to hurry each message) until a reply is offered or the chapter has ended.</summary>
    private static bool PlayToChoice(DemoHarness h)
    {
        // At most 3000 steps of 0.05 s, 150 simulated seconds, so a stuck chat fails instead of
        // hanging. The state is checked before tapping: if a reply is already on offer, the method
        // returns at once and the chat does not move.
        for (var i = 0; i < 3000; i++)
        {
            if (h.Eval("require('Game/Chat').choices ~= nil") is true) return true;
            if (h.Eval("require('Game/Chat').state.done") is true) return false;
            h.Eval("require('Game/Chat').tap()");
            h.T.Step(0.05);
        }
        throw new Xunit.Sdk.XunitException("the chat neither offered a reply nor ended");
    }

    private static string[] Bubbles(DemoHarness h) =>
        h.Find(ChatList)!.GetComponentsInChildren<Text>()
            .Where(t => t.gameObject.name == "Text" && t.transform.parent?.name == "Bubble")
            .Select(t => t.text.Replace("\u2001", "").Trim()).ToArray();

    [Fact]
    public void A_chapter_left_right_after_a_choice_opens_where_it_was_and_ends_with_its_letter()
    {
        // Both harnesses use this folder; what the second one knows of the chat comes from what
        // the first one saved there.
        var data = Directory.CreateTempSubdirectory("chat").FullName;
        try
        {
            using (var h = new DemoHarness(dataFolder: data).Play())
            {
                Assert.Equal("Letters 1/3", h.HomeText("Characters/Row/Content/Page1/char1/Status"));
                Assert.True(h.Click("char1"));
                Assert.True(h.Click("chapter1"));
                h.T.Step();
                Assert.True(PlayToChoice(h));
                // No step is taken by the test after this click, so the choice must be saved
                // without waiting for the answer to it.
                Assert.True(h.Click("btnChoice3")); // "Let me guess, you brought your camera"
                Assert.Equal([], h.LogErrors());
            }
            using (var again = new DemoHarness(dataFolder: data).Play())
            {
                Assert.True(again.Click("char1"));
                Assert.True(again.Click("chapter1"));
                again.T.Steps(3);
                // Read before any tap, so these messages come from the saved log and not from
                // playing on.
                var shown = Bubbles(again);
                Assert.Contains("Let me guess, you brought your camera", shown); // its emoji is a picture over two placeholders
                Assert.Contains("The sea is so quiet tonight that you can hear the rope of every boat creak.", shown);
                // it goes on with the teasing branch, not from the start
                Assert.True(PlayToChoice(again));
                Assert.Contains("Of course I did. A lighthouse without a photo doesn't count.", Bubbles(again));
                Assert.True(again.Click("btnChoice1"));
                Assert.True(PlayToChoice(again));
                Assert.True(again.Click("btnChoice2"));
                // After the saved third reply, two more lead to the end; false means that nothing
                // further is asked.
                Assert.False(PlayToChoice(again));
                // The letter count rises from the 1 of 3 seen at the start to 2, and the home
                // screen's status below must agree with the save.
                Assert.Equal(2L, again.Eval("require('Game/Save').char(1).letters"));
                // Lua tables count from 1, so this is the second character, open now that the
                // first one's chapter is finished.
                Assert.Equal(true, again.Eval("require('Game/ChatStory').isOpen(require('Game/ChatStory').characters[2])"));
                Assert.True(again.Click("btnStoryBack")); // to her chapters
                Assert.True(again.Click("btnStoryBack"));
                again.T.Step();
                Assert.Equal("Letters 2/3", again.HomeText("Characters/Row/Content/Page1/char1/Status"));
                Assert.Equal([], again.LogErrors());
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_malformed_line_is_logged_and_shown_as_it_stands_and_a_missing_photo_gets_the_placeholder()
    {
        using var h = new DemoHarness().Play();
        // The result is kept in a Lua global so that the later Evals can read it. The doubled
        // backslash leaves \n for Lua to turn into a line break, which gives four script lines.
        h.Eval("(function() _G.parsed = require('Game/ChatStory').parse('her: hi\\nwhat is this\\nchoice: a = yes | no\\nphoto: sea.png', 'Story/test.txt') end)()");
        Assert.Equal(["her", "raw", "raw", "photo"], Enumerable.Range(1, 4).Select(i => (string)h.Eval($"parsed.steps[{i}].kind")!));
        Assert.Equal("what is this", h.Eval("parsed.steps[2].text"));
        Assert.Equal("choice: a = yes | no", h.Eval("parsed.steps[3].text"));
        // the checks log it, once, when the story loads
        Assert.Equal(2L, h.Eval("parsed.faults[1].line"));

        Assert.Equal("Textures/gallery/photo.png", h.Eval("require('Game/Chat').photoPath('lost.png')"));
        // Exactly one message names the missing file; asking for a photo that exists returns its
        // own path.
        Assert.Single(h.T.Log, l => l.Message.Contains("Textures/Photos/lost.png"));
        Assert.Equal("Textures/Photos/sea.png", h.Eval("require('Game/Chat').photoPath('sea.png')"));
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void A_long_chat_builds_only_the_messages_near_the_view()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        h.T.Step();
        // Adds 300 messages straight to the list, past the story script, so their number and text
        // are known.
        h.Eval("(function() local C = require('Game/Chat'); C.wait = nil; for i = 1, 300 do C.list:add({ kind = i % 2 == 0 and 'me' or 'her', text = 'message ' .. i .. ' 😊' }) end end)()");
        h.T.Steps(4);
        var content = h.Find(ChatList)!.transform;
        // More than 300 messages are in the list, but only the rows near the view may exist as
        // objects.
        Assert.InRange(content.childCount, 5, 40);
        // math.floor makes the height a Lua integer, which arrives as the long the cast needs. The
        // height must count the rows that are not built too: at over 130 for each of 300 messages,
        // more than 39000.
        var height = (long)h.Eval("math.floor(require('Game/Chat').list.height)")!;
        Assert.True(height > 300 * 130);
        // scrolled to the middle, the messages there are built and the ones at the top let go
        h.Eval("(function() local l = require('Game/Chat').list; l.content.anchoredPosition = native.Vector2(0, l.height / 2) end)()");
        h.T.Steps(4);
        Assert.InRange(content.childCount, 5, 40);
        var texts = Bubbles(h);
        // The middle of 300 messages is around number 150, so one from 150 to 159 is expected in
        // view.
        Assert.Contains(texts, t => t.StartsWith("message 15"));
        Assert.DoesNotContain(texts, t => t == "message 1");
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void Rows_scrolled_out_of_view_serve_the_next_messages_with_nothing_of_the_last_left()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        h.T.Step();
        // pairs of speakers, so that rows with and without head change places; every third with an emoji picture
        h.Eval("(function() local C = require('Game/Chat'); C.wait = nil; for i = 1, 200 do C.list:add({ kind = i % 4 < 2 and 'her' or 'me', text = 'message ' .. i .. (i % 3 == 0 and ' 😊' or '') }) end end)()");
        var content = h.Find(ChatList)!.transform;
        // The jumps are far enough apart to let rows go and need others, and the last returns to a
        // place already shown, now built from used rows.
        foreach (var at in new[] { 0.5, 0.1, 0.9, 0.5 })
        {
            h.Eval($"(function() local l = require('Game/Chat').list; l.content.anchoredPosition = native.Vector2(0, l.height * {at}) end)()");
            h.T.Steps(8);
            // The script compares each live message row with its entry and returns the mismatches
            // as one string, so a failure names the rows. The head must show only when the entry
            // is the first of its run, the bubble must sit at the list's bubbleY for that kind or
            // at -8 for a follower, and the text must match once placeholders and emoji are taken
            // out.
            Assert.Equal("", h.Eval("""
                (function()
                  local l, bad = require('Game/Chat').list, {}
                  for e in pairs(l.live) do
                    local rt = e.obj and e.obj.transform
                    if rt and (e.kind == 'her' or e.kind == 'me') then
                      local head = rt:Find('Head')
                      if head and head.gameObject.activeSelf ~= e.first then bad[#bad + 1] = 'head of ' .. e.text end
                      local b = rt:Find('Bubble')
                      if b.anchoredPosition.y ~= (e.first and l.bubbleY[e.kind] or -8) then bad[#bad + 1] = 'place of ' .. e.text end
                      local shown = b:Find('Text').gameObject:GetComponent(native.Text).text:gsub('\u{2001}', ''):gsub('%s+$', '')
                      if shown ~= e.text:gsub(' 😊', '') then bad[#bad + 1] = shown .. ' for ' .. e.text end
                    end
                  end
                  return table.concat(bad, ', ')
                end)()
                """));
            foreach (var label in content.GetComponentsInChildren<Text>().Where(t => t.gameObject.name == "Text" && t.transform.parent?.name == "Bubble"))
            {
                // The number in the text tells whether this message was given an emoji: 150 must
                // hold one picture and 151 none. A picture left over from the row's last use would
                // break the count.
                var n = int.Parse(label.text.Replace("\u2001", "").Trim()["message ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(n % 3 == 0 ? 1 : 0, label.GetComponentsInChildren<RawImage>().Length);
            }
        }
        // Without a row in the pool, the checks above could pass with no reuse having taken place.
        Assert.True((long)h.Eval("#require('Game/Chat').list.pools.her")! > 0, "no row was kept for reuse");
        Assert.InRange(content.childCount, 5, 60);
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void A_chat_closed_while_she_is_typing_goes_on_with_that_message_when_opened_again()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        // Steps without tapping, so that the chat keeps its own pace and stops while the dots are
        // up. The list may not exist yet, hence the nil check first; the limit is 10 simulated
        // seconds.
        for (var i = 0; i < 200 && h.Eval("require('Game/Chat').list and #require('Game/Chat').list.entries >= 2") is not true; i++) h.T.Step(0.05);
        Assert.Equal(true, h.Eval("require('Game/Chat').dots ~= nil"));
        // Once back to the chapter list and once more to the home screen, so the chat is closed
        // while the message is still on its way.
        Assert.True(h.Click("btnStoryBack"));
        Assert.True(h.Click("btnStoryBack"));
        h.T.Step();
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        h.T.Step();
        Assert.True(PlayToChoice(h));
        // The whole list is compared, so a message that was lost, shown twice or out of order
        // would fail.
        Assert.Equal(["Hey… are you awake?", "I couldn't sleep, so I walked down to the old lighthouse at the end of the pier.",
            "The sea is so quiet tonight that you can hear the rope of every boat creak."], Bubbles(h));
        Assert.Equal([], h.LogErrors());
    }

    [Fact]
    public void A_swipe_on_the_gallery_turns_one_page_and_locked_photos_are_grey()
    {
        using var h = new DemoHarness().Play();
        Assert.True(h.Click("char1"));
        h.T.Step();
        Assert.True(h.Click("nav1"));
        h.T.Steps(3);
        Assert.Equal(1L, h.Eval("require('Game/StoryHub').galleryPage"));
        var y = 1000f;
        h.Input.PressAt(new(800, y));
        h.T.Step();
        // Drags left from 800 to 400 in moves of 50 with a step after each, so the gallery sees a
        // moving finger and not one jump.
        for (var x = 800f; x >= 400; x -= 50)
        {
            h.Input.MoveTo(new(x, y));
            h.T.Step();
        }
        h.Input.Release();
        // Lets the page finish sliding, since the scroll position is compared below.
        h.T.Steps(30);
        Assert.Equal(2L, h.Eval("require('Game/StoryHub').galleryPage"));
        var photos = (long)h.Eval("#require('Game/StoryHub').gallery")!;
        // The scroll position runs from 0 at the first page to 1 at the last, so page 2 of n is at
        // 1 / (n - 1): with 5 photos, 0.25. It is compared to three decimals.
        Assert.Equal(1.0 / (photos - 1), (double)h.Eval("require('Game/StoryHub').pageView.gameObject:GetComponent(native.ScrollRect).horizontalNormalizedPosition")!, 3);
        // nothing unlocked yet: every photo is grey under its lock
        Assert.Equal(true, h.Eval("(function() for _, p in ipairs(require('Game/StoryHub').photos) do if not p.photo.locker.gameObject.activeSelf then return false end end return true end)()"));
        Assert.Equal([], h.LogErrors());
    }
}
