using StoryHost.Script;

namespace StoryHost.Tests.Script;

public class ScriptBenchTests
{
    [Fact]
    public void RunsAndReportsEveryFigure()
    {
        var lines = ScriptBench.Run(iterations: 2000);
        Assert.Equal(7, lines.Count);
        Assert.All(lines, l => Assert.Contains(" ns", l));
    }
}
