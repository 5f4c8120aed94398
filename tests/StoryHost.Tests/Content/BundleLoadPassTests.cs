/*
 * Checks the counter that reports bundle loading progress and signals the end, by recording both
 * callbacks in one list so their order shows.
 */
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class BundleLoadPassTests
{
    private readonly List<string> _events = [];

    private BundleLoadPass Pass(int count) =>
        new(count, (n, c) => _events.Add($"{n}/{c}"), () => _events.Add("finish"));

    [Fact]
    public void EmptyListFinishesAtOnceWithoutProgress()
    {
        var pass = Pass(0);
        pass.Begin();
        Assert.Equal(["finish"], _events);
    }

    [Fact]
    public void ReportsEachBundleAndFinishesOnceWhenTheCountIsReached()
    {
        var pass = Pass(2);
        // Begin finishes only an empty pass; with two bundles it stays silent until the second
        // Report.
        pass.Begin();
        Assert.Empty(_events);
        pass.Report();
        pass.Report();
        // Entries taken in twice load twice; the extra report does not finish again.
        pass.Report();
        Assert.Equal(["1/2", "2/2", "finish", "3/2"], _events);
    }
}
