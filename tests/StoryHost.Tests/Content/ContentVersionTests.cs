using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class ContentVersionTests
{
    /// <summary>
    /// Spaces and line ends around components are dropped, and leading zeros vanish because
    /// components are numbers: "01.002" prints as "1.2". 2147483647 is the largest int.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2")]
    [InlineData("1.2.0.0", "1.2.0.0")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData(" 1 . 2 .0.0\n", "1.2.0.0")]
    [InlineData("1.2.0.0\r\n", "1.2.0.0")]
    [InlineData("2147483647.0", "2147483647.0")]
    [InlineData("01.002", "1.2")]
    public void ParsesAndPrintsTheComponentsGiven(string text, string printed)
    {
        Assert.True(ContentVersion.TryParse(text, out var v));
        Assert.Equal(printed, v.ToString());
    }

    /// <summary>
    /// Two to four plain numbers are required. Signs are refused even where a number parser would
    /// accept them, and 2147483648 is one more than an int holds.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1..2")]
    [InlineData("1.-2")]
    [InlineData("1.+2")]
    [InlineData("1.2a")]
    [InlineData("2147483648.0")]
    [InlineData("v1.2")]
    [InlineData("<html>")]
    public void RejectsTextThatIsNotAVersion(string text) => Assert.False(ContentVersion.TryParse(text, out _));

    /// <summary>
    /// Missing components are not taken as zero. Both the operator and Equals are checked, so the
    /// two can't drift apart.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0.0", false)]
    [InlineData("1.2.0", "1.2.0.0", false)]
    [InlineData("1.2.0.0", "1.2.0.0\n", true)]
    [InlineData("1.2", " 1.2 ", true)]
    [InlineData("0.0", "0.0.0.0", false)]
    [InlineData("1.3.0.0", "1.2.0.0", false)]
    public void EqualOnlyWhenAllFourComponentsAgree(string a, string b, bool equal)
    {
        Assert.Equal(equal, ContentVersion.Parse(a) == ContentVersion.Parse(b));
        Assert.Equal(equal, ContentVersion.Parse(a).Equals((object)ContentVersion.Parse(b)));
    }

    [Theory]
    [InlineData("", "0.0")]
    [InlineData("1.2.0.0\n", "1.2.0.0")]
    [InlineData("rubbish", "0.0.0.0")]
    [InlineData("\n", "0.0.0.0")]
    public void StoredTextGivesTheStoredVersion(string fileText, string version) =>
        Assert.Equal(version, ContentVersion.FromStoredText(fileText).ToString());
}
