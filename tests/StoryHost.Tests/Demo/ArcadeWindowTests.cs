/*
 * Plays the arcade's slots, wheel, ring and search games in a real X11 window, in one long test.
 * The harness first gets a Raylib renderer, window and input source; the real pointer then opens
 * the arcade, and later clicks go through the harness or straight to a button's onClick. Game
 * state carries over from one game to the next, so the order of the blocks matters. Dice fixes the
 * random numbers before a draw and Shot takes the pictures between timed runs of steps.
 */
using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;
using StoryHost.Tests.Platform.Events;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>The little games in a real window: the mouse opens them from the home screen, and, when STORYHOST_SHOTS
/// names a folder, pictures of each game mid-animation and at its end.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class ArcadeWindowTests
{
    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    [WindowFact]
    public void TheMouseOpensTheLittleGamesAndEachPlaysInTheWindow()
    {
        using var h = new DemoHarness(options: new SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = true });
        using var renderer = new RaylibRenderer("arcade-window-test", DeviceProfile.Phone, 0.5f);
        // Renderer, window and input source are put in place before Play, so the game starts with
        // them and the pointer events below reach it through the window.
        h.T.Engine.Renderer = renderer;
        h.T.Engine.Window = renderer.Window;
        InputManager.For(h.T.Engine).Source = new RaylibInputSource(renderer.Window, h.T.Engine);
        h.Play();
        var handle = X11Keys.FindWindow("arcade-window-test");

        // the entry button, pressed with the real pointer
        var button = (RectTransform)h.Find("MainCanvas/SafeArea/Home/Characters/btnArcade")!.transform;
        var frame = renderer.Window.Viewport(h.T.Engine.Device).Frame;
        var at = button.position;
        // Screen positions count upwards from the bottom and window pixels downwards from the top,
        // hence the 1 - y. The frame's offset and size map the game's picture into the window: a
        // button at a quarter of the screen's height lands three quarters down the frame.
        var (x, y) = ((int)(frame.x + frame.width * at.x / Screen.width), (int)(frame.y + frame.height * (1 - at.y / Screen.height)));
        X11Pointer.Move(handle, x, y);
        h.T.Steps(2);
        X11Pointer.Press(handle, x, y);
        h.T.Steps(2);
        X11Pointer.Release(handle, x, y);
        h.T.Steps(2);
        Assert.NotNull(h.Find("MainCanvas/SafeArea/Arcade"));

        void Shot(string name)
        {
            // The step is taken with or without a folder, so the timing of the run does not depend
            // on whether pictures are saved.
            h.T.Steps(1);
            if (Folder is { Length: > 0 } folder) renderer.SaveScreenshot(Path.Combine(folder, "little-" + name + ".png"));
        }
        // Replaces Lua's math.random with a closure that hands out the listed answers in order and
        // then 0. With "0.1, 4" the calls give 0.1, 4, 0, 0 and so on. It stays in force until the
        // next Dice, so it must be set before the click that draws.
        void Dice(string answers) => h.Eval("(function() local a = {" + answers + "}; local i = 0; math.random = function() i = i + 1; return a[i] or 0 end end)()");

        Dice("0.1, 4");
        h.Click("btnSpin");
        // 50 steps of 0.02 s stop one second into the spin; the 105 that follow add 2.1 s to reach
        // its end.
        h.T.Steps(50, 0.02);
        Shot("slots-spinning");
        h.T.Steps(105, 0.02);
        Shot("slots-jackpot");

        h.Click("tab_wheel");
        Dice("3");
        h.Click("btnWheel");
        h.T.Steps(60, 0.02);
        Shot("wheel-spinning");
        h.T.Steps(180, 0.02);
        Shot("wheel-won");

        h.Click("tab_ring");
        Dice("5");
        h.Click("btnDraw");
        h.T.Steps(60, 0.02);
        Shot("ring-running");
        h.T.Steps(160, 0.02);
        Shot("ring-won");

        h.Click("tab_search");
        // Invoking onClick runs the button's listeners directly, without a pointer press.
        h.Find("MainCanvas/SafeArea/Arcade/Card/Page/btnSearch")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
        h.T.Steps(40, 0.02);
        Shot("search-round");
        for (var i = 1; i <= 5; i++)
            h.Find($"MainCanvas/SafeArea/Arcade/Card/Page/Field/Hidden{i}")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
        h.T.Steps(20, 0.02);
        Shot("search-badge");
        h.T.Steps(200, 0.02);
        var panel = "MainCanvas/SafeArea/Arcade/SearchEnd(Clone)";
        h.Find(panel + "/Badge")!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
        h.T.Steps(40, 0.02);
        Shot("search-reward");
        // The end panel is itself a button; only 12 short steps (0.24 s) follow, to catch the
        // fly-in under way.
        h.Find(panel)!.GetComponent<StoryHost.Platform.UI.Controls.Button>()!.onClick.Invoke();
        h.T.Steps(12, 0.02);
        Shot("search-fly-in");

        // The language changes before the arcade button and the wheel tab are clicked again, so
        // the label read below must be the Chinese one.
        h.Eval("App.setLanguage('zh')");
        h.Click("btnArcade");
        h.Click("tab_wheel");
        Shot("wheel-zh");
        Assert.Equal("转盘", h.Find("MainCanvas/SafeArea/Arcade/Card/tab_wheel/Label")!.GetComponent<Text>()!.text);
        Assert.Equal([], h.LogErrors());
    }
}
