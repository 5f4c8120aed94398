/*
 * Runs the script benchmark briefly and checks the report's form, not its speeds.
 */
using StoryHost.Script;

namespace StoryHost.Tests.Script;

public class ScriptBenchTests
{
    [Fact]
    public void RunsAndReportsEveryFigure()
    {
        var lines = ScriptBench.Run(iterations: 2000);
        Assert.Equal(8, lines.Count);
        Assert.All(lines, l => Assert.Matches(" (ns|µs)", l));
    }
}
