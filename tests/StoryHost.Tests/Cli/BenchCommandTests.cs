using StoryHost.Cli;
using StoryHost.Settings;

namespace StoryHost.Tests.Cli;

public class BenchCommandTests
{
    [Fact]
    public void PrintsTheEngineFigures()
    {
        var output = new StringWriter();
        Assert.Equal(0, BenchCommand.Run(new List<Func<IEnumerable<string>>> { EngineBench.HeadlessLoop, EngineBench.SceneLoad }, 0.02, output));
        Assert.Matches(@"headless loop, 1,000 active behaviours: [\d,]+ frames/s", output.ToString());
        Assert.Matches(@"scene load, \d+ objects .*: [\d.]+ ms", output.ToString());
    }

    [Fact]
    public void AFailingSectionIsReportedAndTheOthersStillRun()
    {
        var output = new StringWriter();
        var sections = new List<Func<IEnumerable<string>>> { Broken, () => new[] { "after: 1 op/s" } };

        Assert.Equal(UserError.Failure, BenchCommand.Run(sections, 0.01, output));
        Assert.Contains("Broken: failed: InvalidOperationException: no device", output.ToString());
        Assert.Contains("after: 1 op/s", output.ToString());
    }

    [Fact]
    public void PrintsTheChatFigures()
    {
        var output = new StringWriter();
        var host = new StoryHost.Host.HostOptions();
        Assert.Equal(0, BenchCommand.Run([() => ChatBench.Run(StoryHost.Tests.Demo.DemoHarness.ContentDir, host)], 0.1, output));
        Assert.Matches(@"chat of 200 messages with emoji, built and laid out headless: [\d.]+ ms \(200 plain labels: [\d.]+ ms", output.ToString());
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Matches(@"chat of 500 messages scrolled, phone in 540x960 \(software GL\): [\d,]+ frames/s \(the busy ui screen, still, in the same window: [\d,]+ frames/s, [\d.]+x; medians of 3", output.ToString());
    }

    private static IEnumerable<string> Broken()
    {
        yield return "before";
        throw new InvalidOperationException("no device");
    }
}
