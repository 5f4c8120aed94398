using StoryHost.Script.Proto;

namespace StoryHost.Tests.Script.Proto;

public class ProtoBenchTests
{
    [Fact]
    public void RunsEveryMessageAndReportsEach()
    {
        var lines = ProtoBench.Run().ToList();
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"encode \d+\.\d+ µs, decode \d+\.\d+ µs", l));
        Assert.Contains("ratio encode", lines[2]);
    }
}
