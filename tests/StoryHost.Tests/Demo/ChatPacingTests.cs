/*
 * Measures the chat's waits on the stepped clock, using a small story made for the purpose. Pacing
 * builds a chapter of short and long messages in turn, Open starts it, and Timings steps through
 * without tapping and returns the pause and the typing time before each later message. The first
 * test compares those waits with message length. The second passes a data folder from one harness
 * to another, to show that the text speed is saved and shortens the waits.
 */
namespace StoryHost.Tests.Demo;

/// <summary>How the chat paces itself: a pause to read the message just shown, longer for a longer one, then typing
/// dots as long as the message to come; the text speed of the settings scales both and is kept in the save.</summary>
public sealed class ChatPacingTests
{
    /// <summary>
    /// Five times 20 characters less the trimmed last space, so 99 characters against the three of
    /// "Hi." and "Ok.".
    /// </summary>
    private static readonly string _long = string.Concat(Enumerable.Repeat("a long line to read ", 5)).Trim();

    private static StoryFixture Pacing()
    {
        // Short and long alternate so that the waits tell the two effects apart: the first pair is
        // the pause after a short message and the dots before a long one, the second pair the
        // reverse. Both languages get the same text, so the timings do not depend on the language.
        var chapter = $"her: Hi.\nher: {_long}\nher: Ok.\nher: {_long}\nend\n";
        var story = new StoryFixture().WithFile("pace_1.en.txt", chapter).WithFile("pace_1.zh.txt", chapter);
        // The manifest lists this one character, which is why the tests find it as char1. The
        // caller owns the returned fixture and disposes it.
        var manifest = StoryFixture.ManifestOf(StoryFixture.Character("pace", "Pat", "帕特", "Textures/avatars/lin.png", null, "pace_1"));
        return story.WithManifest(manifest);
    }

    /// <summary>For each message after the first: the seconds from the one before it to its dots, and of its dots.</summary>
    private static List<(double Pause, double Dots)> Timings(DemoHarness h)
    {
        // The step is also the precision of the measured times, a hundredth of a second.
        const double dt = 0.01;
        var shown = 0L;
        // A dotsFrom of -1 means that no dots have been seen since the last message.
        double t = 0, lastShown = 0, dotsFrom = -1;
        var out_ = new List<(double, double)>();
        // The limit is 50 simulated seconds; the assertion after the loop tells a finished chapter
        // from one that ran out of steps.
        for (var i = 0; i < 5000 && h.Eval("require('Game/Chat').finished") is not true; i++)
        {
            h.T.Step(dt);
            t += dt;
            var n = (long)h.Eval("#require('Game/Chat').state.log")!;
            var dots = h.Eval("require('Game/Chat').dots ~= nil") is true;
            if (dots && dotsFrom < 0) dotsFrom = t;
            if (n != shown)
            {
                // The first message has none before it to measure from, so it gives no entry, nor
                // does a message that came without dots. For a message at 1.00 s, dots at 1.80 and
                // the next message at 2.50, the entry is (0.80, 0.70).
                if (shown > 0 && dotsFrom >= 0) out_.Add((dotsFrom - lastShown, t - dotsFrom));
                shown = n;
                lastShown = t;
                dotsFrom = -1;
            }
        }
        Assert.Equal(true, h.Eval("require('Game/Chat').finished"));
        return out_;
    }

    /// <summary>
    /// Returns the harness with the chapter just opened; the caller disposes it.
    /// </summary>
    private static DemoHarness Open(StoryFixture story, string? dataFolder = null)
    {
        var h = new DemoHarness(content: story.Dir, dataFolder: dataFolder).Play();
        Assert.True(h.Click("char1"));
        Assert.True(h.Click("chapter1"));
        return h;
    }

    [Fact]
    public void The_pause_grows_with_the_message_just_shown_and_the_dots_with_the_one_to_come()
    {
        using var story = Pacing();
        using var h = Open(story);
        var t = Timings(h);
        Assert.Equal(3, t.Count); // the messages after the first
        var (afterShort, beforeLong) = t[0];
        var (afterLong, beforeShort) = t[1];
        Assert.True(afterLong > afterShort + 0.5, $"pause after a long message {afterLong:F2} s, after a short one {afterShort:F2} s");
        Assert.True(beforeLong > beforeShort + 0.5, $"dots before a long message {beforeLong:F2} s, before a short one {beforeShort:F2} s");
        Assert.InRange(afterLong, 0.5, 2.6); // capped
        Assert.InRange(beforeLong, 0.5, 2.1);
    }

    [Fact]
    public void The_text_speed_of_the_settings_scales_the_waits_and_is_kept_in_the_save()
    {
        using var story = Pacing();
        var data = Directory.CreateTempSubdirectory("pace").FullName;
        try
        {
            double normal;
            // This harness is disposed before the next one opens the same folder, so the speed
            // found there can only come from the save.
            using (var h = Open(story, data))
            {
                normal = Timings(h).Sum(x => x.Pause + x.Dots);
                // Two steps back, from the chat to the chapter list and on to the home screen,
                // where the sound panel is opened.
                Assert.True(h.Click("btnStoryBack"));
                Assert.True(h.Click("btnStoryBack"));
                Assert.True(h.Click("btnSound"));
                var label = "MainCanvas/SafeArea/SoundPanel/Card/rowTextSpeed/btnTextSpeed/Label";
                Assert.Equal("Normal", h.Find(label)!.GetComponent<StoryHost.Platform.UI.Text>()!.text);
                Assert.True(h.Click("btnTextSpeed"));
                Assert.Equal("Fast", h.Find(label)!.GetComponent<StoryHost.Platform.UI.Text>()!.text);
            }
            using (var again = new DemoHarness(content: story.Dir, dataFolder: data).Play())
            {
                Assert.Equal("fast", again.Eval("require('Game/Chat').speed().id"));
                // Clears the story progress, so that the chapter plays from its first message and
                // is timed over the same waits as before.
                again.Eval("(function() require('Game/Save').data.story = {} end)()");
                Assert.True(again.Click("char1"));
                Assert.True(again.Click("chapter1"));
                var fast = Timings(again).Sum(x => x.Pause + x.Dots);
                // Fast takes half the time, give or take 0.2 s: a normal total of 8 s allows 3.8
                // to 4.2 s.
                Assert.Equal(normal / 2, fast, 0.2);
                // instant: the whole chapter in a frame or two, without a tap
                again.Eval("(function() require('Game/Save').data.textSpeed = 'instant'; require('Game/Save').data.story = {} end)()");
                // The chapter is still open from the timing, so it is left and entered again to
                // start from the cleared progress at the new speed.
                Assert.True(again.Click("btnStoryBack"));
                Assert.True(again.Click("chapter1"));
                again.T.Steps(2);
                Assert.Equal(true, again.Eval("require('Game/Chat').finished"));
                Assert.Equal([], again.LogErrors());
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
