/*
 * Feeds marked-up strings to RichTextParser and checks the styled characters it appends: which
 * ones are shown, their bold and italic flags, colour, size and index in the input. Parse supplies
 * the base style and a fresh list, and Styles folds the flags into one letter per character so
 * that a case fits on a line. The rule running through the cases is that a tag counts only if it
 * is known, valid and closed in order; otherwise it stays as visible text.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.Text;

public class RichTextParserTests
{
    /// <summary>
    /// Three unequal channels, none of them 0 or 255, so an inherited colour cannot be mistaken for
    /// one set by a tag.
    /// </summary>
    private static readonly Color32 _base = new(10, 20, 30, 255);

    private static List<StyledChar> Parse(string text, bool rich = true)
    {
        var output = new List<StyledChar>();
        RichTextParser.Parse(text, rich, new StyledChar { color = _base, size = 14 }, output);
        return output;
    }

    // Style letters: n normal, b bold, i italic, B bold and italic.
    private static string Styles(List<StyledChar> chars) =>
        string.Concat(chars.Select(c => c.bold ? (c.italic ? 'B' : 'b') : c.italic ? 'i' : 'n'));

    /// <summary>
    /// In "&lt;b&gt;&lt;i&gt;a&lt;/b&gt;&lt;/i&gt;" the &lt;/b&gt; arrives while &lt;i&gt; is still
    /// open, so both bold tags become text. The italic pair does close, and covers "a&lt;/b&gt;":
    /// three normal characters, then five italic. Upper-case tags, unknown tags and bad values are
    /// likewise kept, while a stray '&lt;' does not stop the tag after it from working.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "nnnnn")]
    [InlineData("<b>ab</b>c", "abc", "bbn")]
    [InlineData("<b><i>a</i>b</b>", "ab", "Bb")]
    [InlineData("<i>x</i><i>y</i>", "xy", "ii")]
    [InlineData("<u>a</u>", "<u>a</u>", "nnnnnnnn")]
    [InlineData("<b>a", "<b>a", "nnnn")]
    [InlineData("a</b>", "a</b>", "nnnnn")]
    [InlineData("<B>a</B>", "<B>a</B>", "nnnnnnnn")]
    [InlineData("<b><i>a</b></i>", "<b>a</b>", "nnniiiii")]
    [InlineData("a < b > c", "a < b > c", "nnnnnnnnn")]
    [InlineData("<<b>x</b>>", "<x>", "nbn")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>", "nnnnnnnnnnnnnnnnnn")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>", "nnnnnnnnnnnnnnnnnnnnnnn")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>", "nnnnnnnnnnnnnnnnnnnnnnn")]
    [InlineData("<b>a<size=20>b</size></b>", "ab", "bb")]
    public void TagsAreTakenOnlyWhenValidAndClosedInOrder(string input, string shown, string styles)
    {
        var chars = Parse(input);
        Assert.Equal(shown, new string(chars.Select(c => c.ch).ToArray()));
        Assert.Equal(styles, Styles(chars));
        // Every character remembers where it came from.
        Assert.All(chars, c => Assert.Equal(input[c.source], c.ch));
    }

    [Fact]
    public void RichTextOffKeepsTagsAsText()
    {
        var chars = Parse("<b>x</b>", rich: false);
        // All eight characters of the input come through, brackets included.
        Assert.Equal(8, chars.Count);
        Assert.Equal("nnnnnnnn", Styles(chars));
    }

    /// <summary>
    /// Eight hex digits carry alpha last (80 is 128), six leave it at 255, and a name may stand in
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF000080>x</color>", 255, 0, 0, 128)]
    [InlineData("<color=#00ff00>x</color>", 0, 255, 0, 255)]
    [InlineData("<color=red>x</color>", 255, 0, 0, 255)]
    [InlineData("<color=\"orange\">x</color>", 255, 165, 0, 255)]
    public void ColourValues(string input, int r, int g, int b, int a)
    {
        var c = Assert.Single(Parse(input)).color;
        Assert.Equal((r, g, b, a), (c.r, c.g, c.b, c.a));
    }

    [Fact]
    public void NestedColoursAndSizesRestoreTheOuterValue()
    {
        var chars = Parse("<color=red>a<color=blue>b</color>c</color>d<size=30>e<size=8>f</size>g</size>h");
        Assert.Equal("abcdefgh", new string(chars.Select(c => c.ch).ToArray()));
        // Red alone tells the three colours apart: 255 for red, 0 for blue, 10 for the base. The
        // third value is 255 again because closing blue returns to red, not to the base.
        Assert.Equal(new byte[] { 255, 0, 255, _base.r, _base.r, _base.r, _base.r, _base.r }, chars.Select(c => c.color.r));
        // Sizes nest the same way: g goes back to 30 after the inner 8, and h to the base 14.
        Assert.Equal(new float[] { 14, 14, 14, 14, 30, 8, 30, 14 }, chars.Select(c => c.size));
    }
}
