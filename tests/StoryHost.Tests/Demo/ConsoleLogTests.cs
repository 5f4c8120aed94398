/*
 * Checks the console's message store without an engine: how it drops old lines, filters, folds
 * repeats and clears. Most tests start from the six fixed lines of Filled and compare the messages
 * that Visible returns, in the order they were added.
 */
using StoryHost.DevTools;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Tests.Demo;

public sealed class ConsoleLogTests
{
    /// <summary>
    /// Adds two plain lines, one warning and three of the kinds counted as errors: Error, Exception
    /// and Assert. The default capacity holds all six, and a smaller one pushes out the first
    /// lines.
    /// </summary>
    private static ConsoleLog Filled(int capacity = 100)
    {
        var log = new ConsoleLog(capacity);
        log.Add("boot started", "", LogType.Log, 0);
        log.Add("clock slow", "at Clock.Fetch", LogType.Warning, 1);
        log.Add("save broken", "at Save.Read", LogType.Error, 2);
        log.Add("script failed", "at main.lua:3", LogType.Exception, 3);
        log.Add("assert hit", "", LogType.Assert, 4);
        log.Add("home ready", "", LogType.Log, 5);
        return log;
    }

    [Fact]
    public void Oldest_lines_go_beyond_the_capacity_and_the_counts_follow()
    {
        var log = Filled(capacity: 3);
        Assert.Equal(3, log.Count);
        Assert.Equal(["script failed", "assert hit", "home ready"], log.Visible().Select(e => e.Message));
        // Six lines went into room for three, so the first three are gone. The exception and the
        // assert make two errors, and the dropped warning no longer counts.
        Assert.Equal(1, log.CountOf(ConsoleLevels.Log));
        Assert.Equal(0, log.CountOf(ConsoleLevels.Warning));
        Assert.Equal(2, log.CountOf(ConsoleLevels.Error));
    }

    [Theory]
    [InlineData(ConsoleLevels.All, "", "boot started,clock slow,save broken,script failed,assert hit,home ready")]
    [InlineData(ConsoleLevels.Error, "", "save broken,script failed,assert hit")]
    [InlineData(ConsoleLevels.Log | ConsoleLevels.Warning, "", "boot started,clock slow,home ready")]
    [InlineData(ConsoleLevels.All, "SAVE", "save broken")]
    [InlineData(ConsoleLevels.All, "main.lua", "script failed")] // the stack trace is searched too
    [InlineData(ConsoleLevels.Warning, "save", "")]
    [InlineData(ConsoleLevels.None, "", "")]
    public void Filter_by_level_and_text(ConsoleLevels shown, string search, string expected)
    {
        var log = Filled();
        log.Shown = shown;
        log.Search = search;
        // An empty expected string means that no line passed. Level and text must both match:
        // "save" occurs only in an error, so the Warning filter leaves nothing.
        Assert.Equal(expected, string.Join(",", log.Visible().Select(e => e.Message)));
    }

    [Fact]
    public void A_run_of_one_message_is_one_entry_shown_once_when_collapsed()
    {
        var log = new ConsoleLog(2);
        for (var i = 0; i < 5; i++) log.Add("tick", "", LogType.Log, i);
        // The text is the same but the level differs, so this starts a second entry and does not
        // raise the first one's repeats to 6.
        log.Add("tick", "", LogType.Warning, 6);
        Assert.Equal(2, log.Count); // repeats do not use up the capacity
        // Without collapsing, the repeats are listed singly: 5 plain ticks and 1 warning make 6,
        // though only 2 entries are stored.
        Assert.Equal(6, log.Visible().Count);
        log.Collapse = true;
        var shown = log.Visible();
        Assert.Equal([5, 1], shown.Select(e => e.Repeats));
    }

    [Fact]
    public void Clear_empties_lines_and_counts()
    {
        var log = Filled();
        // The version is read before the clear, because a change in it is how a holder of the log
        // can tell that the content is different.
        var version = log.Version;
        log.Clear();
        Assert.Empty(log.Visible());
        Assert.Equal(0, log.CountOf(ConsoleLevels.Error));
        Assert.NotEqual(version, log.Version);
    }
}
