/*
 * Runs the benchmark once and checks only the count and shape of its report lines, since the
 * timings vary.
 */
using StoryHost.Script.Proto;

namespace StoryHost.Tests.Script.Proto;

public class ProtoBenchTests
{
    [Fact]
    public void RunsEveryMessageAndReportsEach()
    {
        var lines = ProtoBench.Run().ToList();
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"^proto (en|de)code, .+ \(\d+ bytes\): \d+\.\d+ us a message", l));
        Assert.Contains("ratio", lines[5]);
    }
}
