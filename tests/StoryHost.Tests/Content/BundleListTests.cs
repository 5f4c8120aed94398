/*
 * Covers the text form of the bundle list: JSON wrapped in Base64, as the content server hands it
 * out. `BundleList.FromServedText` has three kinds of result that callers must tell apart: a list,
 * no list with an error text, and no list without an error for an empty body. The last test goes
 * the other way through `ToServedText` and reads the result back.
 */
using StoryHost.Resources;

namespace StoryHost.Tests.Content;

public class BundleListTests
{
    private static string Served(string json) => Codec.Base64Encode(json);

    /// <summary>
    /// Absent members become an empty text, 0 or false rather than null, so even the entry {} is
    /// kept with its place in the list. `ab` stays null, because reading the list loads no bundle.
    /// </summary>
    [Fact]
    public void ReadsEntriesInOrderWithDefaultsAndIgnoresUnknownMembers()
    {
        var list = BundleList.FromServedText(Served("""
            {"bundles": [
              {"name": "default", "uri": "http://127.0.0.1:81/b/default.bundle", "version": 3, "local": false, "extra": [1]},
              {"name": "more", "sha256": "ab12"},
              {}
            ], "other": 1}
            """), out var error);
        Assert.Null(error);
        var b = list!.bundles!;
        Assert.Equal(3, b.Count);
        Assert.Equal(("default", "http://127.0.0.1:81/b/default.bundle", 3u, false), (b[0].name, b[0].uri, b[0].version, b[0].local));
        Assert.Equal(("more", "", 0u, false, "ab12"), (b[1].name, b[1].uri, b[1].version, b[1].local, b[1].sha256));
        Assert.Equal(("", "", 0u, false, ""), (b[2].name, b[2].uri, b[2].version, b[2].local, b[2].sha256));
        Assert.All(b, i => Assert.Null(i.ab));
    }

    /// <summary>
    /// An empty array and a missing one both parse without an error, but the first gives an empty
    /// list and the second null, so `bundles` has to be checked for null even when there is no
    /// error.
    /// </summary>
    [Fact]
    public void EmptyArrayIsAListWithoutEntriesButMissingArrayIsNone()
    {
        var empty = BundleList.FromServedText(Served("""{"bundles": []}"""), out var e1);
        Assert.Null(e1);
        Assert.Empty(empty!.bundles!);

        var missing = BundleList.FromServedText(Served("{}"), out var e2);
        Assert.Null(e2);
        Assert.Null(missing!.bundles);
    }

    [Fact]
    public void EmptyBodyIsNoListAndNoError()
    {
        Assert.Null(BundleList.FromServedText("", out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// The second row is valid JSON sent without its Base64 wrapping; it is refused at the outer
    /// layer and never read as JSON.
    /// </summary>
    [Theory]
    [InlineData("%%% not base64", "not Base64")]
    [InlineData("{\"bundles\": []}", "not Base64")]
    public void BodyThatIsNotBase64IsNoList(string body, string message)
    {
        Assert.Null(BundleList.FromServedText(body, out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// One bad entry rejects the whole list. Entries are counted from 0, so the -1 that follows a
    /// valid {} is reported as entry 1. Values are not converted: the text "3" is no version and
    /// "yes" is no flag.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\": [", "not valid JSON")]
    [InlineData("<html>404</html>", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"bundles\": 5}", "not an array")]
    [InlineData("{\"bundles\": [7]}", "entry 0 is not an object")]
    [InlineData("{\"bundles\": [{}, {\"version\": -1}]}", "entry 1 has a bad \"version\"")]
    [InlineData("{\"bundles\": [{\"version\": \"3\"}]}", "bad \"version\"")]
    [InlineData("{\"bundles\": [{\"local\": \"yes\"}]}", "bad \"local\"")]
    [InlineData("{\"bundles\": [{\"name\": 4}]}", "bad \"name\"")]
    [InlineData("{\"bundles\": [{\"uri\": \"\\ud800\"}]}", "not valid JSON")]    // half a surrogate pair: parses, but is no text
    public void BrokenJsonIsNoListWithAClearError(string json, string message)
    {
        Assert.Null(BundleList.FromServedText(Served(json), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void ServedTextRoundTrips()
    {
        // The version 4,000,000,000 is above the largest signed 32-bit number, 2,147,483,647, so
        // it survives only if it is unsigned all the way. The names outside ASCII check the
        // encoding.
        var list = new BundleList([
            new AssetsBundleItem { name = "default", uri = "http://h/x.bundle", version = 4_000_000_000, local = false, sha256 = "00ff" },
            new AssetsBundleItem { name = "二", uri = "/data/二.bundle", local = true },
        ]);
        var text = list.ToServedText();
        // The written text has no white space around it, yet a line break added at the end must
        // still be accepted when it is read.
        Assert.Equal(text.Trim(), text);
        var back = BundleList.FromServedText(text + "\n", out var error)!.bundles!;
        Assert.Null(error);
        Assert.Equal(["default", "二"], back.Select(b => b.name));
        Assert.Equal((4_000_000_000u, "00ff", false), (back[0].version, back[0].sha256, back[0].local));
        Assert.Equal(("/data/二.bundle", "", true), (back[1].uri, back[1].sha256, back[1].local));
    }
}
