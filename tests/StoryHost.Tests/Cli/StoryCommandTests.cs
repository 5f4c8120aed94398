/*
 * Runs the `story` command on chapters and compares its transcript, its error lines and its exit
 * code with what the script should give. The demo chapter comes from the shared demo content, and
 * the tea chapters come from a story folder that `_story` builds and a test may alter before the
 * run. Commands go through `_cli`, whose output is read back as `Lines`; the test of typed replies
 * builds its own context instead, because it must supply the input. Exit code 0 stands for a clean
 * run, 1 for a fault in the story or its replies, and 2 for an option that cannot be read.
 */
using StoryHost.Cli;
using StoryHost.Settings;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Cli;

/// <summary>`storyhost story`: a chapter played in the terminal by the content's own story module.</summary>
[Collection(ProgramFolder.Name)]
public sealed class StoryCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a file changed or removed in
    /// one case is not seen by the next.
    /// </summary>
    private readonly CliHarness _cli = new();
    private readonly StoryFixture _story = new StoryFixture().WithTess();

    public void Dispose()
    {
        _cli.Dispose();
        _story.Dispose();
    }

    /// <summary>
    /// Blank lines are dropped, so an index such as lines[5] counts printed lines only. The text is
    /// split again at every access, which is why tests that index it keep a local copy.
    /// </summary>
    private string[] Lines => _cli.Out.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("1,1,1", "Lin: I'm fine, I promise", "Lin: …You can't just say things like that", "Lin: Then it's yours. Be gentle with it ❤️")]
    [InlineData("3,2,2", "Lin: 😂 Of course I did.", "Lin: Good question. Nobody asks me why.", "Lin: That's exactly why I want you to have it 😊")]
    public void A_list_of_choices_prints_its_branch_of_the_demo_chapter(string choices, params string[] branch)
    {
        Assert.Equal(0, _cli.Run("story", DemoHarness.ContentDir, "lin_1", "--lang", "en", "--choices", choices));
        var lines = Lines;
        Assert.Equal("Lin: Hey… are you awake? 🌙", lines[0]);
        Assert.Equal("  3. Let me guess, you brought your camera 😉", lines[5]);
        var at = 0;
        foreach (var line in branch)
        {
            var found = Array.FindIndex(lines, at, l => l.StartsWith(line, StringComparison.Ordinal));
            Assert.True(found > at, $"'{line}' is not printed after line {at}:\n{_cli.Out}");
            at = found;
        }
        Assert.Contains("[photo sea.png] The pier at dawn, from Lin", lines);
        // Only the start is compared, because the body of the letter goes on after the greeting.
        Assert.Contains(lines, l => l.StartsWith("[letter 2: The keeper's light] Grandpa,", StringComparison.Ordinal));
        Assert.Equal("", _cli.Err);
    }

    /// <summary>
    /// The first reply picks the drink and a later `if:` reads it. Replies 1,1 and 1,2 both order
    /// tea and part only at the second choice, giving warmth 3 and 2, while 2,1 takes the coffee
    /// branch and ends at warmth 1. The zh row repeats 1,1 to show that the branch does not depend
    /// on the language.
    /// </summary>
    [Theory]
    [InlineData("1,1", "en", "Tess: One tea coming up.", "Tess: A sweet tea on a cold night. Perfect.", "[letter 2: Steam] Warmth 3.")]
    [InlineData("1,2", "en", "Tess: One tea coming up.", "Tess: Plain tea, you purist.", "[letter 2: Steam] Warmth 2.")]
    [InlineData("2,1", "en", "Tess: One coffee coming up.", "Tess: Coffee it is, then.", "[letter 2: Steam] Warmth 1.")]
    [InlineData("1,1", "zh", "苔丝: 马上就好。", "苔丝: 冷夜里的一杯甜茶，刚刚好。", "[第 2 封信：热气] 温度 3。")]
    public void A_variable_set_by_an_early_choice_sends_a_later_if_to_its_branch(string choices, string lang, params string[] expected)
    {
        Assert.Equal(0, _cli.Run("story", _story.Dir, "tea_1", "--lang", lang, "--choices", choices));
        var lines = Lines;
        foreach (var line in expected) Assert.Contains(line, lines);
        // Exactly one end marker may appear, and the next check requires it to be the last line,
        // so nothing is played after the end.
        Assert.Single(lines, l => l.Contains("[end of chapter", StringComparison.Ordinal) || l.Contains("[本章完", StringComparison.Ordinal));
        Assert.Contains(lines[^1], new[] { "[end of chapter · next: Title of tea_2]", "[本章完 · 下一章：tea_2的标题]" });
    }

    /// <summary>
    /// tea_2 is started directly, without tea_1 having set `drink`. Given tea, its `if:` takes the
    /// tea line; with no variable the coffee line is played. The whole transcript is compared, so
    /// the other branch must not appear.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--var", "drink=tea" }, "Tess: Your tea is ready.")]
    [InlineData(new string[0], "Tess: Coffee again today?")]
    public void A_variable_given_on_the_command_line_is_there_when_the_chapter_starts(string[] vars, string expected)
    {
        Assert.Equal(0, _cli.Run(["story", _story.Dir, "tea_2", .. vars]));
        Assert.Equal([expected, "[end of chapter · The story continues soon…]"], Lines);
    }

    [Theory]
    [InlineData("1", "--choices ran out: the choice at Resources/Story/tea_1.en.txt, line 13 needs one more reply (1 to 2)")]
    [InlineData("1,3", "reply 3 is out of range at Resources/Story/tea_1.en.txt, line 13: the choice has 2")]
    [InlineData("1,x", "--choices needs numbers separated by commas, such as 1,2,1, not '1,x'")]
    public void A_list_too_short_or_out_of_range_is_an_error_line(string choices, string message)
    {
        // A list that is not made of numbers is refused as a bad option with exit code 2. Replies
        // that run out or fall outside the choice are found only while the chapter plays, and end
        // with 1.
        Assert.Equal(choices.Contains('x') ? 2 : 1, _cli.Run("story", _story.Dir, "tea_1", "--choices", choices));
        Assert.Equal("storyhost story: " + message, _cli.Err.Trim().Split('\n')[^1]);
    }

    [Fact]
    public void Without_a_list_it_asks_on_standard_input_until_a_reply_is_given()
    {
        var parsed = new ParsedOptions();
        parsed.Arguments.AddRange([_story.Dir, "tea_1"]);
        var (output, error) = (new StringWriter(), new StringWriter());
        var context = new CommandContext(parsed, [], HostSettings.Load([]), output, error);
        // The replies 5 (out of range) and "no" (not a number) are each asked again, and 2 is
        // taken. That gives three prompts in a row before "You: Coffee", on one line because typed
        // input is not echoed to the output.
        Assert.Equal(0, new StoryCommand().Execute(context, new StringReader("5\nno\n2\n1\n")));
        var text = output.ToString();
        Assert.Contains("reply (1-2)> reply (1-2)> reply (1-2)> You: Coffee", text);
        Assert.Contains("Tess: Coffee it is, then.", text);
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_faulty_chapter_still_plays_and_its_faults_are_the_lines_the_game_logs_with_exit_one()
    {
        // Each fault sits on a line of its own, and taking away the zh file adds the one for the
        // missing language.
        _story.WithFile("tea_2.en.txt", """
            her: Hello {nobody}
            set: mood = happy
            if: drink == -> nowhere
            choice: a = Yes | c = No
            @a
            goto: lost
            @b
            her: Fine.
            end
            """).Without("tea_2.zh.txt");
        Assert.Equal(1, _cli.Run("story", _story.Dir, "tea_2", "--choices", "2"));
        Assert.Contains("Tess: Fine.", Lines);
        // The error lines are sorted before the comparison, so the order in which the faults are
        // reported does not matter.
        Assert.Equal([
            "story Resources/Story/tea_2.en.txt, line 1: unknown variable nobody",
            "story Resources/Story/tea_2.en.txt, line 2: set: the value must be a number, true, false or a \"quoted\" text",
            "story Resources/Story/tea_2.en.txt, line 3: if: a value is missing at the end",
            "story Resources/Story/tea_2.en.txt, line 4: no label @c",
            "story Resources/Story/tea_2.en.txt, line 6: no label @lost",
            "story Resources/Story/tea_2.en.txt, line 7: nothing goes to label @b",
            "story Resources/Story/tea_2.zh.txt, line 1: the chapter \"tea_2\" has no file for language zh",
        ], _cli.Err.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Order());
    }

    // Found by fuzzing: a goto back to lines that hold no choice played for ever, and `story` never ended.
    [Theory]
    [InlineData("goto", "story Resources/Story/tea_2.en.txt, line 5: the steps from line 3 go round to it again with no choice, if: or end between, so the chapter never ends")]
    [InlineData("if", "story Resources/Story/tea_2.en.txt, line 3: 2000 lines without a choice: the chapter goes round without end, and the transcript stops here")]
    public void A_chapter_that_goes_round_without_a_choice_is_a_fault_and_the_transcript_stops(string loop, string fault)
    {
        var back = loop == "goto" ? "goto: top" : "if: n >= 0 -> top";
        _story.WithFile("tea_2.en.txt", "set: n = 0\n@top\nher: Again {n}\nset: n += 1\n" + back + "\nend\n").Without("tea_2.zh.txt");
        Assert.Equal(1, _cli.Run("story", _story.Dir, "tea_2", "--choices", "1"));
        Assert.Contains("Tess: Again 3", Lines);
        Assert.Contains(fault, _cli.Err.Replace("\r", "").Split('\n'));
    }

    // Found by fuzzing: a line with a long run of spaces inside took the story module's trimming quadratic time,
    // past the call limit.
    [Fact]
    public void A_line_with_a_long_run_of_spaces_reads_like_any_other()
    {
        // The spaces inside the spoken line and the letter body must be kept, while those between
        // the title and the bar are trimmed away.
        var spaces = new string(' ', 200_000);
        _story.WithFile("tea_2.en.txt", "her: Hello" + spaces + "there\nletter: 1 | Steam" + spaces + "| Warm" + spaces + "x\nend\n")
            .Without("tea_2.zh.txt");
        _cli.Run("story", _story.Dir, "tea_2");
        Assert.Contains("Tess: Hello" + spaces + "there", Lines);
        Assert.Contains("[letter 1: Steam] Warm" + spaces + "x", Lines);
    }

    [Fact]
    public void An_unknown_chapter_is_one_line_and_exit_one()
    {
        // The message carries no "storyhost story:" prefix: an unknown chapter is reported as a
        // fault of the manifest, in the form used for script faults.
        Assert.Equal(1, _cli.Run("story", _story.Dir, "tea_9"));
        Assert.Equal("story Resources/Story/story.json, line 1: no chapter \"tea_9\" in the story manifest", _cli.Err.Trim());
    }
}
