/*
 * Runs the bench command on hand-picked sections and reads the report it writes to a string. The
 * figures vary by machine, so the patterns fix only the wording and the number format.
 */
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

    /// <summary>
    /// An iterator runs only when enumerated, so the exception comes after its first line, in the
    /// middle of the section. The report is expected to name the section after this method, so
    /// renaming it breaks the test.
    /// </summary>
    private static IEnumerable<string> Broken()
    {
        yield return "before";
        throw new InvalidOperationException("no device");
    }
}
