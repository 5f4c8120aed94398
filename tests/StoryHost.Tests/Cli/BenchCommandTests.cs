using StoryHost.Cli;

namespace StoryHost.Tests.Cli;

public class BenchCommandTests
{
    [Fact]
    public void PrintsTheEngineFigures()
    {
        using var cli = new CliHarness();
        Assert.Equal(0, cli.Run("bench", "--seconds", "0.02"));
        Assert.Matches(@"headless loop, 1,000 active behaviours: [\d,]+ frames/s", cli.Out);
        Assert.Matches(@"scene load, \d+ objects .*: [\d.]+ ms", cli.Out);
    }

    [Fact]
    public void AFailingSectionIsReportedAndTheOthersStillRun()
    {
        var output = new StringWriter();
        var sections = new List<Func<IEnumerable<string>>> { Broken, () => new[] { "after: 1 op/s" } };

        Assert.Equal(CliError.Failure, BenchCommand.Run(sections, 0.01, output));
        Assert.Contains("Broken: failed: InvalidOperationException: no device", output.ToString());
        Assert.Contains("after: 1 op/s", output.ToString());
    }

    private static IEnumerable<string> Broken()
    {
        yield return "before";
        throw new InvalidOperationException("no device");
    }
}
