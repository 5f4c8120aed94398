/*
 * Runs the chat section of the bench on the demo content and matches the wording of its report,
 * leaving the measured numbers open.
 */
using StoryHost.Cli;

namespace StoryHost.Tests.Cli;

/// <summary>The chat figures of the bench, which scroll the chat in a window when there is a display.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class ChatBenchTests
{
    [Fact]
    public void PrintsTheChatFigures()
    {
        var output = new StringWriter();
        var host = new StoryHost.Host.HostOptions();
        Assert.Equal(0, BenchCommand.Run([() => ChatBench.Run(StoryHost.Tests.Demo.DemoHarness.ContentDir, host)], 0.1, output));
        Assert.Matches(@"chat of 200 messages with emoji, built and laid out headless: [\d.]+ ms \(200 plain labels: [\d.]+ ms", output.ToString());
        // The scrolling figure is demanded only where DISPLAY is set and not empty; elsewhere the
        // test passes on the headless figure alone.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Matches(@"chat of 500 messages scrolled, phone in 540x960 \(software GL\): [\d,]+ frames/s \(the busy ui screen, still, in the same window: [\d,]+ frames/s, [\d.]+x; medians of 3", output.ToString());
    }
}
