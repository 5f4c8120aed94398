/*
 * Pins down when a save may be uploaded, as two separate checks. SaveUploadMark limits the rate
 * from the times passed in, and SaveUploadRule.Decide compares the new save with the latest one.
 */
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class SaveUploadTests
{
    [Fact]
    public void NothingPassesInTheFirstThirtySeconds()
    {
        var mark = new SaveUploadMark(1_000);
        // A write passes only when it is more than 30 seconds past the mark, so 1,030 still fails
        // and 1,031 passes. A pass moves the mark on by 30, not up to the current time.
        Assert.False(mark.TryPass(1_000));
        Assert.False(mark.TryPass(1_030));
        Assert.True(mark.TryPass(1_031));
        Assert.Equal(1_030, mark.unixTimeSeconds);
    }

    [Fact]
    public void TenWritesAtThreeHundredSecondsLetNinePass()
    {
        var mark = new SaveUploadMark(1_000);
        // Each pass uses up 30 of the 300 seconds. After nine the mark is 1,270, and the 30
        // seconds left are not more than 30.
        var passed = Enumerable.Range(0, 10).Select(_ => mark.TryPass(1_300)).ToArray();
        Assert.Equal([true, true, true, true, true, true, true, true, true, false], passed);
        Assert.Equal(1_270, mark.unixTimeSeconds);
    }

    [Theory]
    [InlineData(false, "{\"a\":2}", "{\"a\":1}", SaveUploadDecision.NotSignedIn)]
    [InlineData(true, "{\"a\":2}", "{\"a\":1}", SaveUploadDecision.Upload)]
    [InlineData(true, "{\"a\":10}", "{\"a\":1}", SaveUploadDecision.Upload)]
    [InlineData(true, "{\"a\":1}", "", SaveUploadDecision.Upload)]
    [InlineData(true, "{\"a\":1}", "{\"a\":1}", SaveUploadDecision.Unchanged)]
    [InlineData(true, "{}", "{\"a\":1}", SaveUploadDecision.Shrunk)]
    [InlineData(true, "", "{}", SaveUploadDecision.Shrunk)]
    [InlineData(true, "", "", SaveUploadDecision.Unchanged)]
    // Length counts UTF-16 units, not bytes: "进度" is 2 units but 6 bytes.
    [InlineData(true, "进度", "abc", SaveUploadDecision.Shrunk)]
    public void OnlyNewSavesThatDoNotShrinkAreUploaded(bool signedIn, string data, string latest, SaveUploadDecision expected) =>
        Assert.Equal(expected, SaveUploadRule.Decide(signedIn, data, latest));
}
