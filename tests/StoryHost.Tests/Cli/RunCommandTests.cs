using StoryHost.Cli;
using StoryHost.Host;
using StoryHost.Host.Sample;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Settings;

namespace StoryHost.Tests.Cli;

[Collection(ProgramFolder.Name)]
public class RunCommandTests
{
    [Theory]
    [InlineData("phone", 1080, 1920)]
    [InlineData("landscape", 1920, 1080)]
    public void HeadlessScreenshotShowsTheSceneAtDeviceSize(string profile, int width, int height)
    {
        using var cli = new CliHarness();
        var shot = cli.PathOf("shot.png");
        var code = cli.Run("run", "--headless", "--frames", "3", "--fixed-dt", "0.02", "--profile", profile, "--screenshot", shot);

        Assert.Equal(0, code);
        var (colours, w, h) = CliHarness.Inspect(shot);
        Assert.Equal((width, height), (w, h));
        Assert.True(colours >= 8, $"only {colours} colours");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTerminalGetsOneLineOfSettingsAndTheLogOnlyWhenVerbose(bool verbose)
    {
        using var cli = new CliHarness();
        var data = cli.PathOf("data");
        string[] args = ["run", "--headless", "--frames", "40", "--fixed-dt", "0.1", "--content", ContentLoader.BuiltInSample, "--data", data,
            "--set", "title=Quiet", .. verbose ? ["--verbose"] : Array.Empty<string>()];
        var (code, output) = CliHarness.StartProgram(null, args);

        Assert.True(code == 0, output);
        var lines = output.TrimEnd().Split('\n');
        Assert.StartsWith($"storyhost run: {ContentLoader.BuiltInSample} on phone (1080x1920)", lines[0]);
        Assert.Contains("also set: title=Quiet; log: " + Path.Combine(data, RunCommand.LogFileName), lines[0]);
        Assert.True(lines[0].Length < 300, lines[0]);
        if (verbose) Assert.Contains(lines, l => l.StartsWith("[info] settings: "));
        else Assert.Single(lines);
        // The log file keeps every line either way.
        Assert.Contains("[info] settings: ", File.ReadAllText(Path.Combine(data, RunCommand.LogFileName)));
    }

    [Fact]
    public void LongValuesAreCutInTheFirstLine()
    {
        var title = "🙂" + new string('t', 20 * 1024 * 1024);
        var settings = StoryHost.Settings.HostSettings.Load([new KeyValuePair<string, string>("title", title)]);
        var line = RunCommand.StartLine(new StoryHost.Host.HostOptions { Settings = settings, Content = new string('c', 5000) }, "log.txt");
        Assert.True(line.Length < 400, $"{line.Length} characters");
        Assert.Contains($"title=🙂{new string('t', RunCommand.ShownValueLength - 3)}… ({title.Length} characters)", line);
        Assert.EndsWith("; log: log.txt (--verbose shows it here)", line);
    }

    [Fact]
    public void TheDemosOwnLogLinesStayInTheFileAndTheTerminalGetsTheirCount()
    {
        using var cli = new CliHarness();
        var data = cli.PathOf("data");
        var (code, output) = CliHarness.StartProgram(null, "run", "--headless", "--fixed-dt", "0.016", "--until-scene", "Scenes/GameMain",
            "--content", StoryHost.Tests.Demo.DemoHarness.ContentDir, "--data", data);

        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(data, RunCommand.LogFileName));
        Assert.Contains("[warning] 加载  %4  ", log);
        Assert.DoesNotContain("加载", output);
        var lines = output.TrimEnd().Split('\n');
        Assert.True(lines.Length == 2, output);
        Assert.Matches(@"^storyhost run: the log has \d+ errors? and \d+ warnings?: ", lines[1]);
        // the errors in words: here the default content server, which nobody runs
        Assert.Contains("the error: no content server at the default address http://127.0.0.1:81 (", lines[1]);
        Assert.Contains("--set content_server_base=URL", lines[1]);
    }

    [Theory]
    [InlineData(new[] { "--frames", "40" }, 0)]                            // the start scene opens the next after 2 s
    [InlineData(new[] { "--frames", "5" }, RunCommand.SceneNotReached)]
    [InlineData(new[] { "--frames", "1", "--scene", SampleScenes.Next }, 0)]
    public void UntilSceneExitsWhenTheSceneOpens(string[] extra, int expected)
    {
        using var cli = new CliHarness();
        var args = new[] { "run", "--headless", "--fixed-dt", "0.1", "--until-scene", SampleScenes.Next }.Concat(extra).ToArray();
        Assert.Equal(expected, cli.Run(args));
        if (expected == 0) Assert.Contains("run ended after", File.ReadAllText(cli.PathOf("data/storyhost.log")));
    }

    [Fact]
    public void UntilSceneStopsAtTheFrameTheSceneOpened()
    {
        using var cli = new CliHarness();
        Assert.Equal(0, cli.Run("run", "--headless", "--fixed-dt", "0.1", "--frames", "1000", "--until-scene", SampleScenes.Next));
        var log = File.ReadAllText(cli.PathOf("data/storyhost.log"));
        var frames = int.Parse(System.Text.RegularExpressions.Regex.Match(log, @"run ended after (\d+) frames").Groups[1].Value);
        Assert.InRange(frames, 20, 23);
    }

    [Fact]
    public void ASceneMissingFromTheContentDoesNotCountAsOpened()
    {
        using var cli = new CliHarness();
        Directory.CreateDirectory(cli.PathOf("content"));
        cli.Configure = h => h with { ContentSource = (_, _) => new OneScene("Intro", next: "Ghost") };
        Assert.Equal(RunCommand.SceneNotReached,
            cli.Run("run", "--headless", "--fixed-dt", "0.1", "--frames", "5", "--content", cli.PathOf("content"), "--until-scene", "Ghost"));
    }

    /// <summary>One scene whose only object asks for <c>next</c> on its first frame.</summary>
    private sealed class OneScene(string name, string next) : ISceneSource
    {
        public IReadOnlyList<string> SceneOrder { get; } = new[] { name };

        public bool TryBuild(string sceneName, Scene scene)
        {
            if (sceneName != name) return false;
            new GameObject("Loader").AddComponent<Loader>().next = next;
            return true;
        }
    }

    private sealed class Loader : GameBehaviour
    {
        public string next = "";
        protected internal override void Start() => SceneManager.LoadScene(next);
    }

    [Theory]
    [InlineData(new[] { "run", "--frames", "0" }, UserError.Usage, "--frames must be a whole number above 0")]
    [InlineData(new[] { "run", "--frames", "ten" }, UserError.Usage, "--frames must be a whole number")]
    [InlineData(new[] { "run", "--fixed-dt", "-1" }, UserError.Usage, "--fixed-dt must be a number of seconds above 0")]
    [InlineData(new[] { "run", "--fixed-dt", "NaN" }, UserError.Usage, "--fixed-dt must be")]
    [InlineData(new[] { "run", "--fixed-dt" }, UserError.Usage, "--fixed-dt needs a value")]
    [InlineData(new[] { "run", "--frames", "--headless" }, UserError.Usage, "--frames needs a value")]
    [InlineData(new[] { "run", "--frames", "2", "--frames", "3" }, UserError.Usage, "--frames is given twice")]
    [InlineData(new[] { "run", "--bogus" }, UserError.Usage, "unknown option --bogus")]
    [InlineData(new[] { "run", "stray" }, UserError.Usage, "unexpected argument 'stray'")]
    [InlineData(new[] { "run", "--headless=yes" }, UserError.Usage, "--headless takes no value")]
    [InlineData(new[] { "run", "--profile", "tablet" }, UserError.Usage, "unknown device profile 'tablet'")]
    [InlineData(new[] { "run", "--lang", "xx" }, UserError.Usage, "unknown language code 'xx'")]
    [InlineData(new[] { "run", "--set", "nokey=1" }, UserError.Usage, "unknown setting 'nokey'")]
    [InlineData(new[] { "run", "--set", "novalue" }, UserError.Usage, "--set needs KEY=VALUE")]
    [InlineData(new[] { "run", "--set", "window_scale=big" }, UserError.Failure, "setting 'window_scale' from command line must be a number")]
    [InlineData(new[] { "run", "--set", "glyph_atlas_mb=0" }, UserError.Usage, "setting 'glyph_atlas_mb' must be above 0")]
    [InlineData(new[] { "fly" }, UserError.Usage, "unknown command 'fly'")]
    [InlineData(new[] { "run", "--headless", "--content", "/nonexistent/content" }, UserError.Failure, "content folder not found: /nonexistent/content")]
    [InlineData(new[] { "run", "--headless", "--frames", "1", "--scene", "Nowhere" }, UserError.Failure, "scene 'Nowhere' is not in the content")]
    [InlineData(new[] { "bench", "--seconds", "0" }, UserError.Usage, "--seconds must be a number above 0")]
    [InlineData(new[] { "run", "--seed", "x" }, UserError.Usage, "--seed must be a whole number")]
    [InlineData(new[] { "run", "--start-time", "soon" }, UserError.Usage, "--start-time must be a date and time")]
    [InlineData(new[] { "run", "--screenshot-every", "10" }, UserError.Usage, "--screenshot-every N needs a folder after N")]
    [InlineData(new[] { "run", "--record", "a", "--replay", "b" }, UserError.Usage, "--record and --replay cannot go together")]
    [InlineData(new[] { "run", "--headless", "--replay", "/nonexistent/session.jsonl" }, UserError.Failure, "cannot replay /nonexistent/session.jsonl")]
    [InlineData(new[] { "run", "--headless", "--watch" }, UserError.Failure, "--watch needs a content folder")]
    [InlineData(new[] { "run", "--set", "script_time_limit=-1" }, UserError.Usage, "setting 'script_time_limit' must be a number of seconds")]
    [InlineData(new[] { "run", "--set", "script_time_limit=1e12" }, UserError.Usage, "setting 'script_time_limit' must be a number of seconds")]
    [InlineData(new[] { "lua", "--set", "script_time_limit=1e12" }, UserError.Usage, "setting 'script_time_limit' must be a number of seconds")]
    [InlineData(new[] { "lua", "--set", "script_memory_mb=1e12" }, UserError.Usage, "setting 'script_memory_mb' must be 0 (no limit) or a number of megabytes from 16")]
    public void UserErrorsPrintOneLineAndExitNonZero(string[] args, int expected, string message)
    {
        using var cli = new CliHarness();
        Assert.Equal(expected, cli.Run(args));
        var lines = cli.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
        Assert.DoesNotContain("   at ", cli.Err);
    }

    [Fact]
    public void ContentThatIsAFileIsRefused()
    {
        using var cli = new CliHarness();
        File.WriteAllText(cli.PathOf("content"), "");
        Assert.Equal(UserError.Failure, cli.Run("run", "--headless", "--frames", "1", "--content", cli.PathOf("content")));
        Assert.Contains("is a file, not a folder", cli.Err);
    }

    [Fact]
    public void AContentFolderPlaysItsSceneFiles()
    {
        using var cli = new CliHarness();
        var content = cli.PathOf("content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "scenes.json"), """{ "scenes": ["Scenes/Start", "Scenes/Main"] }""");
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.scene"), """{ "objects": [ { "id": 1, "name": "Hello" } ] }""");

        Assert.Equal(0, cli.Run("run", "--headless", "--frames", "2", "--content", content, "--scene", "Main", "--until-scene", "Scenes/Main"));
        // The first scene of the order has no file: it is not in the content.
        Assert.Equal(UserError.Failure, cli.Run("run", "--headless", "--frames", "2", "--content", content));
        Assert.Contains("scene 'Scenes/Start' is not in the content", cli.Err);
    }

    [Fact]
    public void TheScreenshotShowsTheContentsUserInterface()
    {
        using var cli = new CliHarness();
        var content = cli.PathOf("content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "scenes.json"), """{ "scenes": ["Screen"] }""");
        File.WriteAllText(Path.Combine(content, "Screen.scene"), """
            { "objects": [
              { "id": 1, "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ] },
              { "id": 2, "name": "Lower half", "parent": 1, "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 0.5], "sizeDelta": [0, 0] } },
                { "type": "Image", "fields": { "color": "#FF0000FF" } } ] } ] }
            """);
        var shot = cli.PathOf("ui.png");
        Assert.Equal(0, cli.Run("run", "--headless", "--frames", "2", "--fixed-dt", "0.02", "--content", content, "--screenshot", shot));

        var img = ImageCodec.Decode(File.ReadAllBytes(shot))!.Value;
        int Red(int x, int yFromTop) => img.Rgba[(yFromTop * img.Width + x) * 4];
        Assert.Equal(255, Red(540, 1500));
        Assert.NotEqual(255, Red(540, 400));
    }

    [Fact]
    public void AContentFolderWithoutASceneOrderIsBroken()
    {
        using var cli = new CliHarness();
        Directory.CreateDirectory(cli.PathOf("content"));
        Assert.Equal(UserError.Failure, cli.Run("run", "--headless", "--frames", "1", "--content", cli.PathOf("content")));
        Assert.Contains("is broken: content folder", cli.Err);
        Assert.Contains("scenes.json", cli.Err);
    }

    [Fact]
    public void BrokenContentIsOneLineNotAStackTrace()
    {
        using var cli = new CliHarness();
        Directory.CreateDirectory(cli.PathOf("content"));
        cli.Configure = h => h with { ContentSource = (_, _) => throw new InvalidDataException("Scenes/Start.json: unexpected end of data") };
        Assert.Equal(UserError.Failure, cli.Run("run", "--headless", "--frames", "1", "--content", cli.PathOf("content")));
        Assert.Equal($"storyhost run: content folder {cli.PathOf("content")} is broken: Scenes/Start.json: unexpected end of data", cli.Err.Trim());
    }

    [Theory]
    [InlineData(":77", "could not open a window: the display :77 cannot be reached")]
    [InlineData("", "could not open a window: there is no display")]
    public void NoDisplayIsOneLineNotACrash(string display, string message)
    {
        using var cli = new CliHarness();
        var (code, output) = CliHarness.StartProgram(new() { ["DISPLAY"] = display }, "run", "--frames", "1", "--data", cli.PathOf("data"));
        Assert.Equal(UserError.Failure, code);
        Assert.Contains(message, output);
        Assert.Contains("--headless", output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Exception", output);
    }

    [Fact]
    public void HelpListsOptionsAndSettings()
    {
        using var cli = new CliHarness();
        Assert.Equal(0, cli.Run("run", "--help"));
        Assert.Contains("--until-scene NAME", cli.Out);
        Assert.Contains("profile                = phone (default)", cli.Out);
        Assert.Contains("cipher_key             = (hidden) (default)", cli.Out);
    }
}
