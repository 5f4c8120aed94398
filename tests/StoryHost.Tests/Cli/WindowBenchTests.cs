/*
 * Runs the window benchmark for a very short time and checks the form of its report, not its
 * speed, since the figures depend on the machine.
 */
using StoryHost.Cli;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Cli;

[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class WindowBenchTests
{
    [WindowFact]
    public void PrintsEachWindowCaseBesideRawRaylib()
    {
        var output = new StringWriter();
        Assert.Equal(0, BenchCommand.Run(new List<Func<IEnumerable<string>>> { WindowBench.Run }, 0.02, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Six cases are set against raw Raylib-cs; the seventh, the particle case, is set against
        // the busy screen reported above it, so it needs its own pattern.
        Assert.Equal(7, lines.Length);
        foreach (var line in lines[..6])
            Assert.Matches(@"^ui window .+: \d+ frames/s, raw Raylib-cs \d+ frames/s, ratio \d+\.\d\d\s*$", line);
        Assert.Contains(lines[..6], l => l.Contains("pixels"));
        Assert.Contains(lines[..6], l => l.Contains("photos"));
        Assert.Matches(@"^ui window 2,000 live particles, phone in 540x960: \d+ frames/s, the busy screen above \d+ frames/s, ratio \d+\.\d\d\s*$", lines[6]);
    }
}
