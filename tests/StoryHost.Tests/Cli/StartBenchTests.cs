using StoryHost.Cli;

namespace StoryHost.Tests.Cli;

/// <summary>The start and memory figures: child programs timed to their first frame and home screen, against a raw
/// Raylib-cs window and a program that only starts, and their peak memory.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class StartBenchTests
{
    [Fact]
    public void PrintsStartAndMemoryAgainstTheirBaselines()
    {
        var output = new StringWriter();
        Assert.Equal(0, BenchCommand.Run([() => StartBench.Run(StoryHost.Tests.Demo.DemoHarness.ContentDir, published: null)], 0.1, output));
        var text = output.ToString();
        Assert.Matches(@"start home screen: \d+ ms, program start alone \d+ ms, ratio \d+\.\d\d", text);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Assert.Matches(@"start first frame: \d+ ms, raw Raylib-cs \d+ ms, ratio \d+\.\d\d", text);
        // Both peaks were read from the children: a figure of 0 would mean the memory was never measured.
        Assert.Matches(@"memory busy screen: peak [1-9]\d* MB, raw Raylib-cs [1-9]\d* MB, ratio \d+\.\d\d", text);
        Assert.Matches(@"memory home screen: peak [1-9]\d* MB", text);
    }
}
