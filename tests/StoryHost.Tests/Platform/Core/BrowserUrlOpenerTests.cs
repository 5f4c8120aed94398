/*
 * Checks which addresses BrowserUrlOpener hands to the browser and what it logs about the others.
 * A delegate stands where the process launcher would be, so nothing is started and the tests can
 * read the program and argument it was given.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;

namespace StoryHost.Tests.Platform.Core;

public class BrowserUrlOpenerTests
{
    /// <summary>
    /// A null "opened" means that nothing may be launched, and a null "logged" means that the log
    /// is not checked.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/help?q=a b", "https://example.com/help?q=a%20b", null)]
    [InlineData("http://127.0.0.1:8081/", "http://127.0.0.1:8081/", null)]
    [InlineData("market://details?id=com.quillon.marzel", null, "https://play.google.com/store/apps/details?id=com.quillon.marzel")]
    [InlineData("file:///etc/passwd", null, "not a web address")]
    [InlineData("javascript:alert(1)", null, "not a web address")]
    [InlineData("--help", null, "not a web address")]
    public void Web_addresses_go_to_the_browser_and_others_are_only_logged(string url, string? opened, string? logged)
    {
        using var t = new TestEngine();
        var started = new List<(string Program, string Argument)>();
        new BrowserUrlOpener((p, a) => started.Add((p, a))).Open(url);

        Assert.Equal(opened == null ? [] : [("xdg-open", opened)], started);
        if (logged != null) Assert.Contains(t.Log, l => l.Message.Contains(url) && l.Message.Contains(logged));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_a_warning()
    {
        using var t = new TestEngine();
        // Open has to catch this exception itself, or it would end the test before the log is
        // read.
        new BrowserUrlOpener((_, _) => throw new InvalidOperationException("no xdg-open")).Open("https://example.com/");
        Assert.True(t.Logged(LogType.Warning, "no xdg-open"));
    }
}
