/*
 * Plays the demo to chosen screens and saves each as a PNG. A test builds its own DemoHarness,
 * reaches a state through script clicks, Lua expressions or direct handler calls, and passes it to
 * Shoot, which attaches a renderer, steps the engine and saves the frame. Log_window saves its own
 * picture, because the error it logs on purpose would fail Shoot's check. Tests that open the
 * territory game stop its match workers and clear the tweens in a finally block, which runs before
 * the harness is disposed.
 */
using StoryHost.DevTools;
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Render;
using StoryHost.Platform.Tween;
using StoryHost.Services;

namespace StoryHost.Tests.Demo;

/// <summary>
/// Pictures of the demo's panels and of the console, drawn by the software renderer, for a person to look at:
/// they run when STORYHOST_SHOTS names a folder. Each also checks that the screen drew without a logged error.
/// </summary>
public sealed class DemoScreens
{
    /// <summary>
    /// Decides in its constructor whether a test runs: an unset or empty folder fills Skip, and any
    /// other value leaves it null, which xunit takes as "run". The variable must therefore be set
    /// before the tests are discovered.
    /// </summary>
    private sealed class ShotFactAttribute : FactAttribute
    {
        public ShotFactAttribute()
        {
            if (string.IsNullOrEmpty(Folder)) Skip = "set STORYHOST_SHOTS to a folder to draw the demo's screens";
        }
    }

    /// <summary>
    /// Null when the variable is unset. The uses with "!" rely on ShotFact having skipped the test
    /// in that case, so a plain Fact must not use it.
    /// </summary>
    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    /// <summary>
    /// Saves the picture before it checks the log, so a failing screen still leaves its PNG to look
    /// at. LogErrors reads the harness's log and not just what this draw added, so an error from an
    /// earlier click fails here too; warnings pass.
    /// </summary>
    private static void Shoot(DemoHarness h, string name)
    {
        var renderer = new HeadlessRenderer();
        h.T.Engine.Renderer = renderer;
        // The renderer is attached only now, so frames must run before it has anything to save.
        h.T.Steps(3);
        renderer.SaveScreenshot(Path.Combine(Folder!, name + ".png"));
        Assert.Equal([], h.LogErrors());
    }

    [ShotFact]
    public void Panels_and_console()
    {
        // The harness is declared inside the loop, so each profile plays on a fresh temporary data
        // folder and the first harness is disposed before the second is built.
        foreach (var profile in new[] { DeviceProfile.Phone, DeviceProfile.Landscape })
        {
            using var h = new DemoHarness(profile).Play();
            var tag = profile.Name;
            h.Click("btnShop");
            Shoot(h, $"shop-{tag}");
            h.Eval("App.Panels.close()");
            h.Click("btnRedeem");
            h.Eval("App.Panels.type('starlit')");
            Shoot(h, $"redeem-{tag}");
            h.Eval("App.Panels.close()");
            // A warning gives the log page a coloured line; an error here would fail the next
            // Shoot.
            Debug.LogWarning("the clock answered late");
            DevConsole.Instance!.Open(gm: false);
            // Picks the first line listed, so that the picture also shows the trace of a picked
            // line.
            DevConsole.Instance.LogPage!.Pick(0);
            Shoot(h, $"console-log-{tag}");
            SDKToolsGather.ShowGmView();
            Shoot(h, $"console-gm-{tag}");
        }
    }

    [ShotFact]
    public void Territory_in_Chinese_with_its_help()
    {
        using var h = new DemoHarness().Play();
        try
        {
            h.Click("btnLanguage");
            h.T.Step();
            h.Click("btnTerritory");
            h.T.Step();
            Shoot(h, "territory-start-zh");
            // Passing true also searches inactive objects, and Single fails the test if the scene
            // holds no startGame or more than one.
            var start = h.T.Engine.Scenes.Active.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<startGame>(true)).Single();
            start.OnstartClick();
            // The match is paused before leaving it, and forty frames then run before the help is
            // drawn.
            start.pause(true);
            start.OnreturnClick();
            h.T.Steps(40);
            Shoot(h, "territory-help-zh");
        }
        finally
        {
            // The workers are found through the engine, so this has to come before the harness is
            // disposed. Tweens.Clear takes no engine: tweens left behind could reach the next
            // test.
            MatchWorkerPacer.Of(h.T.Engine).StopAll(TimeSpan.FromSeconds(2));
            Tweens.Clear();
        }
    }

    [ShotFact]
    public void Redeem_dialog_with_its_answer()
    {
        using var h = new DemoHarness().Play();
        h.Click("btnRedeem");
        h.Eval("App.Panels.type('starlit')");
        h.Click("btnRedeemGo");
        // Ten frames leave room for the answer to arrive and be shown before the picture is taken.
        h.T.Steps(10);
        Shoot(h, "redeem-result");
    }

    [ShotFact]
    public void Device_developer_panel()
    {
        using var h = new DemoHarness().Play();
        h.Click("btnVideo");
        // 160 steps of 0.05 make 8 seconds of game time for the video, without real waiting, as
        // the harness's clock is stepped by hand.
        h.T.Steps(160, 0.05);
        h.Click("btnShop");
        h.T.Steps(3);
        h.Device.View().ShowDevPanel = true;
        Shoot(h, "device-panel");
    }

    [ShotFact]
    public void Log_window()
    {
        using var h = new DemoHarness().Play();
        Debug.LogWarning("the clock answered late");
        // This error is wanted in the picture, which is why the lines below repeat Shoot's drawing
        // steps without its log check.
        Debug.LogError("a made-up error, to show its colour");
        // Root objects without a LogGUI give null here; the predicate drops them and still demands
        // exactly one match.
        var gui = h.T.Engine.Scenes.Active.GetRootGameObjects().Select(g => g.GetComponent<StoryHost.Boot.Shell.LogGUI>()).Single(g => g != null)!;
        gui.visible = true;
        gui.windowRect.y += 200;
        h.T.Step();
        var renderer = new HeadlessRenderer();
        h.T.Engine.Renderer = renderer;
        h.T.Steps(3);
        renderer.SaveScreenshot(Path.Combine(Folder!, "log-window.png"));
    }

    [ShotFact]
    public void Feedback_page_with_typed_text()
    {
        // AutoAnswer is off so that the feedback page stays open for typing, and DrawOverlays puts
        // the phone's page into the picture.
        using var h = new DemoHarness(options: new StoryHost.Device.SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = false, DrawOverlays = true }).Play();
        // Typed text reaches the phone's page only through this wrapper, which has to replace the
        // harness's plain input source before the page is opened.
        StoryHost.Platform.Input.InputManager.For(h.T.Engine).Source = new StoryHost.Device.DeviceOverlayInput(h.Input, () => h.Device.View());
        h.Click("btnSdk");
        h.T.Step();
        h.Click("btnSdkFeedback");
        h.T.Step();
        // The text starts with a space because the page opens with a message already in it, and
        // the typing is added to that.
        h.Input.Type(" The territory game is fun, but I lost a ball behind the help page!");
        h.T.Step();
        Shoot(h, "feedback-typed");
    }

    // The screens the reader tripped over, mended, in both languages.
    [ShotFact]
    public void Mended_screens_in_both_languages()
    {
        foreach (var lang in new[] { "en", "zh" })
        {
            // A new harness for each language means a new save, so the second language earns the
            // search reward from the same start as the first.
            using var h = new DemoHarness().Play();
            try
            {
                h.Eval($"App.setLanguage('{lang}')");
                h.T.Steps(3);
                Shoot(h, $"mended-home-{lang}");

                // the search game's reward over the whole screen, its hint above the panel
                h.Click("btnArcade");
                h.Click("tab_search");
                h.T.Step();
                h.Find("MainCanvas/SafeArea/Arcade/Card/Page/btnSearch")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
                // Pressing all five hidden things ends the search. The handlers are invoked
                // directly, so neither pointer position nor covering panels matter.
                for (var i = 1; i <= 5; i++)
                    h.Find($"MainCanvas/SafeArea/Arcade/Card/Page/Field/Hidden{i}")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
                // 300 steps of 0.02 give 6 seconds of game time for the reward panel to come up;
                // the lookup of SearchEnd(Clone) below depends on it being there.
                h.T.Steps(300, 0.02);
                Shoot(h, $"mended-search-reward-{lang}");
                var panel = h.Find("MainCanvas/SafeArea/Arcade/SearchEnd(Clone)")!;
                panel.transform.Find("Badge")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
                // The badge gets 0.8 seconds before the panel itself is pressed, and the panel
                // then gets 2 seconds before the arcade is closed.
                h.T.Steps(40, 0.02);
                panel.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
                h.T.Steps(100, 0.02);
                h.Eval("App.Panels.close()");
                h.T.Steps(3);
                Shoot(h, $"mended-home-fragment-{lang}");

                // the bottom bar on the ranking page, the places past the tenth in the screen's language
                h.Click("char1");
                h.Click("nav3");
                h.T.Steps(3);
                Shoot(h, $"mended-ranking-{lang}");
                h.Click("nav2");
                h.T.Steps(3);

                // the diary's video with its caption
                h.Click("btnStory");
                h.T.Steps(3);
                h.Click("btnDiary");
                // Twenty frames at 30 per second carry the video about two thirds of a second in,
                // so the picture shows it playing under its caption.
                h.T.Steps(20, 1.0 / 30);
                Shoot(h, $"mended-diary-{lang}");
                h.Eval("App.Panels.close()");
                // The story page is closed by its own script, after App.Panels has closed the
                // diary; both must be gone before the home screen is used again.
                h.Eval("require('Game/Story').close()");
                h.T.Steps(3);

                // the territory's start panel with its way back, and the whole help
                h.Click("btnTerritory");
                h.T.Step();
                Shoot(h, $"mended-territory-start-{lang}");
                var start = h.T.Engine.Scenes.Active.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<startGame>(true)).Single();
                // Called without starting a match first, so this reaches the help straight from
                // the start panel.
                start.OnreturnClick();
                h.T.Steps(40);
                Shoot(h, $"mended-territory-help-{lang}");
            }
            finally
            {
                MatchWorkerPacer.Of(h.T.Engine).StopAll(TimeSpan.FromSeconds(2));
                Tweens.Clear();
            }
        }
    }
}
