using StoryHost.Cli;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Cli;

[Collection(ProcessWide.Name)]
public class WindowBenchTests
{
    [WindowFact]
    public void PrintsEachWindowCaseBesideRawRaylib()
    {
        var output = new StringWriter();
        Assert.Equal(0, BenchCommand.Run(new List<Func<IEnumerable<string>>> { WindowBench.Run }, 0.02, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        foreach (var line in lines)
            Assert.Matches(@"^ui window .+: \d+ frames/s, raw Raylib-cs \d+ frames/s, ratio \d+\.\d\d\s*$", line);
    }
}
