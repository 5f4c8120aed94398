/*
 * Runs the pack command in-process against a temporary folder and checks its exit code, its two
 * output streams and the files it leaves. Tests first lay out a content folder with
 * ContentFixture, then go through Run or RunWith, where a "$" in an argument stands for that
 * folder. Failures are expected as exit code 1 or 2 with an empty standard output and lines
 * starting "storyhost pack: ". Successes are checked by reading the packed bundle, version.txt and
 * bundle list back from disk.
 */
using StoryHost.Cli;
using StoryHost.Resources;
using StoryHost.Settings;

namespace StoryHost.Tests.Content;

public class PackCommandTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private (int Code, string Out, string Err) Run(params string[] args) => RunWith(null, args);

    /// <summary>
    /// Each "$" in an argument becomes the temporary folder's path, because attribute values must
    /// be constants and can't hold a path made at run time. So "$/content" turns into the content
    /// folder that the fixture made. With a null build the command gets no settings from the test.
    /// </summary>
    private (int Code, string Out, string Err) RunWith(BuildSettings? build, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = PackCommand.Run([.. args.Select(a => a.Replace("$", _dir.Path))], output, error, build);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Code 2 marks a command line that is wrong in its form: a missing value, an unknown option or
    /// options that don't go together. Code 1 marks a well-formed one whose folder, version or
    /// address is refused, such as version "1" where "1.0" passes.
    /// </summary>
    [Theory]
    [InlineData(2, "no content folder")]
    [InlineData(2, "give either", "$/content")]
    [InlineData(2, "give either", "$/content", "-o", "$/a.bundle", "--server", "$/s")]
    [InlineData(2, "needs a value", "$/content", "-o")]
    [InlineData(2, "unknown option --fast", "$/content", "--fast")]
    [InlineData(2, "one content folder only", "$/content", "$/other", "-o", "$/a.bundle")]
    [InlineData(2, "needs --version", "$/content", "--server", "$/s")]
    [InlineData(2, "go with --server", "$/content", "-o", "$/a.bundle", "--version", "1.0")]
    [InlineData(2, "--force goes with --server", "$/content", "-o", "$/a.bundle", "--force")]
    [InlineData(1, "does not exist", "$/nowhere", "-o", "$/a.bundle")]
    [InlineData(1, "not a content version", "$/content", "--server", "$/s", "--version", "1")]
    [InlineData(1, "not an http or https address", "$/content", "--server", "$/s", "--version", "1.0", "--base", "ftp://x")]
    [InlineData(1, "plain HTTP to another machine", "$/content", "--server", "$/s", "--version", "1.0", "--base", "http://10.0.0.1")]
    public void UserErrorsPrintOneLineAndFail(int code, string message, params string[] args)
    {
        // The content folder is real, so a case fails for its arguments and not for want of
        // something to pack.
        ContentFixture.Create(_dir);
        var (actual, output, error) = Run(args);
        Assert.Equal(code, actual);
        Assert.Equal("", output);
        Assert.StartsWith("storyhost pack: ", error);
        Assert.Contains(message, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void AFileGivenForTheFolderIsCalledAFile()
    {
        ContentFixture.Create(_dir);
        var (code, _, error) = Run("$/content/Lua/main.lua.txt", "-o", "$/a.bundle");
        Assert.Equal(1, code);
        Assert.Equal($"storyhost pack: {_dir.Path}/content/Lua/main.lua.txt is a file; give the content folder to pack", error.TrimEnd());
    }

    [Theory]
    [InlineData("scenes.json", "{\"scenes\": [\"Scenes/Main\" \"Scenes/Gone\"]}", "scenes.json:1:27: error: not JSON")]
    [InlineData("scenes.json", "{\"scenes\": [\"Scenes/Main\", 3, \"Scenes/Gone\"]}",
        "scenes.json:1: error: scene 2 is number, not a scene name|scenes.json:1: error: scene 3, 'Scenes/Gone', has no file Scenes/Gone.scene")]
    [InlineData("scenes.json", "{\"order\": []}", "scenes.json:1: error: needs a \"scenes\" array")]
    [InlineData("Scenes/Main.scene", "// the main scene\n{\"objects\": [\n  {\"id\": 1,,}\n]}", "Scenes/Main.scene:3: error: not a scene file")]
    [InlineData("Scenes/Main.scene", "{\"objects\": [1, {\"components\": {}}]}",
        "Scenes/Main.scene:1: error: object 0 is not a JSON object|Scenes/Main.scene:1: error: object 'GameObject': \"components\" is not an array")]
    [InlineData("Prefabs/Chat.prefab", "{\"things\": []}", "Prefabs/Chat.prefab:1: error: not a scene file: it needs an \"objects\" array")]
    public void BrokenScenesAreReportedOneLineEachWithTheirPlaceAndNothingIsPacked(string file, string text, string expected)
    {
        var root = ContentFixture.Create(_dir);
        // A valid scene list and scene go in first and the case's text last, so the only faults
        // reported are the ones the case brings.
        ContentFixture.Write(root, "scenes.json", "{\"scenes\": [\"Scenes/Main\"]}");
        ContentFixture.Write(root, "Scenes/Main.scene", "{\"objects\": []}");
        ContentFixture.Write(root, file, text);
        var (code, output, error) = Run("$/content", "-o", "$/a.bundle");

        Assert.Equal((1, ""), (code, output));
        var lines = error.TrimEnd().Split('\n');
        var wanted = expected.Split('|');
        Assert.Equal(wanted.Length, lines.Length);
        // Only the start of each line is compared, so further detail may follow it, but the number
        // and order of the lines must match.
        for (var i = 0; i < wanted.Length; i++) Assert.StartsWith("storyhost pack: " + wanted[i], lines[i]);
        Assert.False(File.Exists(_dir["a.bundle"]));
    }

    [Fact]
    public void BuildsABundleAndAServerFolder()
    {
        ContentFixture.Create(_dir);
        var bundle = Run("$/content", "-o", "$/out/default.bundle");
        Assert.Equal((0, ""), (bundle.Code, bundle.Err));
        Assert.Contains("packed 4 assets", bundle.Out);
        Assert.True(File.Exists(_dir["out/default.bundle"]));

        var server = Run("$/content", "--server", "$/server", "--version", "2.0");
        Assert.Equal((0, ""), (server.Code, server.Err));
        Assert.Equal("2.0", File.ReadAllText(_dir["server/version.txt"]));
        var list = BundleList.FromServedText(File.ReadAllText(_dir["server/bundleList/Android/2.0.txt"]), out _)!;
        // No settings were passed, so the bundle's address must start with the default
        // ContentServerBase of BuildSettings.
        Assert.Equal(new BuildSettings().ContentServerBase + "/bundles/2.0/default.bundle", list.bundles![0].uri);
    }

    [Fact]
    public void BundleAddressesStartWithTheBuildsContentServerBase()
    {
        ContentFixture.Create(_dir);
        var server = RunWith(new BuildSettings { ContentServerBase = "http://127.0.0.1:9000/content" }, "$/content", "--server", "$/server", "--version", "2.0");
        Assert.Equal((0, ""), (server.Code, server.Err));
        var list = BundleList.FromServedText(File.ReadAllText(_dir["server/bundleList/Android/2.0.txt"]), out _)!;
        Assert.Equal("http://127.0.0.1:9000/content/bundles/2.0/default.bundle", list.bundles![0].uri);
    }

    [Fact]
    public void APublishedVersionsBundleIsReplacedOnlyWithForce()
    {
        var content = ContentFixture.Create(_dir);
        Assert.Equal(0, Run("$/content", "--server", "$/server", "--version", "2.0").Code);
        var published = File.ReadAllBytes(_dir["server/bundles/2.0/default.bundle"]);
        Assert.Equal(0, Run("$/content", "--server", "$/server", "--version", "2.0").Code); // the same bytes again: nothing changes

        ContentFixture.Write(content, "Lua/main.lua.txt", "-- changed");
        var refused = Run("$/content", "--server", "$/server", "--version", "2.0");
        Assert.Equal(1, refused.Code);
        Assert.StartsWith("storyhost pack: version 2.0 is already in the folder with other bundle bytes", refused.Err);
        Assert.Equal(published, File.ReadAllBytes(_dir["server/bundles/2.0/default.bundle"]));
        // The refused run must leave the published bundle as the folder's one file, with no
        // half-written or temporary file beside it.
        Assert.Equal(["default.bundle"], Directory.GetFiles(_dir["server/bundles/2.0"]).Select(Path.GetFileName));

        // Version 2.1 is packed in between, so the closing check shows that a forced run of 2.0
        // names its own version in version.txt again, although a higher one has been published.
        Assert.Equal(0, Run("$/content", "--server", "$/server", "--version", "2.1").Code);
        Assert.Equal(0, Run("$/content", "--server", "$/server", "--version", "2.0", "--force").Code);
        Assert.NotEqual(published, File.ReadAllBytes(_dir["server/bundles/2.0/default.bundle"]));
        Assert.Equal("2.0", File.ReadAllText(_dir["server/version.txt"]));
    }
}
