/*
 * Runs the script benchmark briefly and checks the form of its report, not its speeds, so a slow
 * machine cannot fail it; the last three lines must keep their order and end in a ratio or n/a.
 */
using StoryHost.Script;

namespace StoryHost.Tests.Script;

public class ScriptBenchTests
{
    [Fact]
    public void RunsAndReportsEveryFigure()
    {
        var lines = ScriptBench.Run(iterations: 2000);
        Assert.Equal(11, lines.Count);
        Assert.All(lines, l => Assert.Matches(" (ns|µs)", l));
        Assert.Matches(@"^lua static call: -?[\d.]+ ns, plain KeraLua -?[\d.]+ ns, ratio (-?\d+\.\d\d|n/a)$", lines[8]);
        Assert.Matches(@"^lua instance call: -?[\d.]+ ns, plain KeraLua -?[\d.]+ ns, ratio (-?\d+\.\d\d|n/a)$", lines[9]);
        Assert.Matches(@"^lua value constructor: -?[\d.]+ ns, plain KeraLua call -?[\d.]+ ns, ratio (-?\d+\.\d\d|n/a)$", lines[10]);
    }
}
