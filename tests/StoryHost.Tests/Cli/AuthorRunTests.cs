/*
 * Runs the `run` command in this process against a private copy of the demo content, opening one
 * scene directly instead of booting. Each test starts a run through CliHarness, then judges it by
 * the exit code, the log file in the scratch data folder, and the static overlay and console
 * instances, which can still be read once the run has returned. The content is copied so that a
 * test can break a script without touching the demo itself.
 */
using StoryHost.Boot;
using StoryHost.DevTools;
using StoryHost.Platform.Assets;
using StoryHost.Tests.Content;
using StoryHost.Tests.Demo;

namespace StoryHost.Tests.Cli;

/// <summary>`run` as an author uses it: one scene opened directly, and script errors shown in the window.</summary>
[Collection(ProgramFolder.Name)]
public sealed class AuthorRunTests : IDisposable
{
    readonly CliHarness _cli = new();
    readonly string _content;

    public AuthorRunTests()
    {
        ComponentTypes.RegisterAssembly(typeof(GameMain).Assembly); // the program registers its own; a test is not the program
        _content = _cli.PathOf("content");
        TempFolder.CopyTree(DemoHarness.ContentDir, _content);
    }

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Passes no --data, so the harness adds its own scratch folder, where RunLog looks. 40 frames
    /// at 0.016 s play 0.64 s of game time.
    /// </summary>
    int RunScene(params string[] extra) =>
        _cli.Run(["run", "--headless", "--fixed-dt", "0.016", "--frames", "40", "--content", _content, "--scene", "Scenes/GameMain", .. extra]);

    /// <summary>
    /// Read afresh at each use; a run must have come first, or there is no file.
    /// </summary>
    string RunLog => File.ReadAllText(_cli.PathOf("data/storyhost.log"));

    [Fact]
    public void SceneOpensTheGameScreenWithTheContentLoadedAndNoBoot()
    {
        Assert.Equal(0, RunScene());
        Assert.Contains("home screen ready", RunLog);
        Assert.DoesNotContain("not found", RunLog);
        Assert.DoesNotContain("LoginCallback", RunLog); // no sign-in, no splash
        Assert.Null(ScriptErrorOverlay.Instance!.Shown);
    }

    [Fact]
    public void ASyntaxErrorIsShownInTheWindowWithItsTracebackAndTheRunGoesOn()
    {
        var home = Path.Combine(_content, "Lua", "Game", "Home.lua.txt");
        File.WriteAllText(home, "local x = = 1\n" + File.ReadAllText(home));

        Assert.Equal(0, RunScene());

        var overlay = ScriptErrorOverlay.Instance!;
        Assert.Contains("Game/Home.lua.txt:1: unexpected symbol near '='", overlay.Shown);
        Assert.Contains("stack traceback:", overlay.Shown);
        // every file is named by its place in the content folder, the one an author opens
        var files = overlay.Shown!.Split('\n').Select(l => l.Trim()).Where(l => l.Contains(".lua.txt:", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so without this check a traceback naming no files
        // would go unnoticed.
        Assert.NotEmpty(files);
        Assert.All(files, l => Assert.StartsWith("Lua/", l));
        Assert.Contains("run ended after 40 frames", RunLog);
        Assert.Contains(DevConsole.Instance!.Log.Visible(), e => e.Message.Contains("unexpected symbol"));
        overlay.Dismiss();
        Assert.Null(overlay.Shown);
    }

    [Fact]
    public void AReplayRunsOnTheRecordingsClockAndSeedAndDrawsTheSameFrame()
    {
        var session = _cli.PathOf("session.jsonl");
        Assert.Equal(0, RunScene("--record", session, "--screenshot", _cli.PathOf("recorded.png")));
        var recording = StoryHost.Platform.Input.InputRecording.Load(session);
        Assert.Equal("1", recording.Options["seed"]);
        Assert.Equal("0.016", recording.Options["fixed-dt"]); // the replay below takes it from here

        // Leaves out --fixed-dt, which must come from the recording, and uses a data folder of its
        // own so that nothing the first run saved can change the replay.
        Assert.Equal(0, _cli.Run("run", "--headless", "--frames", "40", "--content", _content, "--scene", "Scenes/GameMain",
            "--data", _cli.PathOf("replay-data"), "--replay", session, "--screenshot", _cli.PathOf("replayed.png")));
        // Equal bytes mean equal pixels here only while both screenshots are encoded the same way;
        // a timestamp in the PNG would break this.
        Assert.Equal(File.ReadAllBytes(_cli.PathOf("recorded.png")), File.ReadAllBytes(_cli.PathOf("replayed.png")));
    }

    [Fact]
    public void ASceneNotInTheContentIsOneLine()
    {
        Assert.NotEqual(0, _cli.Run("run", "--headless", "--frames", "1", "--content", _content, "--scene", "Scenes/Nowhere"));
        Assert.Contains("scene 'Scenes/Nowhere' is not in the content", _cli.Err);
    }
}
