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
    private sealed class ShotFactAttribute : FactAttribute
    {
        public ShotFactAttribute()
        {
            if (string.IsNullOrEmpty(Folder)) Skip = "set STORYHOST_SHOTS to a folder to draw the demo's screens";
        }
    }

    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    private static void Shoot(DemoHarness h, string name)
    {
        var renderer = new HeadlessRenderer();
        h.T.Engine.Renderer = renderer;
        h.T.Steps(3);
        renderer.SaveScreenshot(Path.Combine(Folder!, name + ".png"));
        Assert.Equal([], h.LogErrors());
    }

    [ShotFact]
    public void Panels_and_console()
    {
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
            Debug.LogWarning("the clock answered late");
            DevConsole.Instance!.Open(gm: false);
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
            var start = h.T.Engine.Scenes.Active.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<startGame>(true)).Single();
            start.OnstartClick();
            start.pause(true);
            start.OnreturnClick();
            h.T.Steps(40);
            Shoot(h, "territory-help-zh");
        }
        finally
        {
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
        h.T.Steps(10);
        Shoot(h, "redeem-result");
    }

    [ShotFact]
    public void Device_developer_panel()
    {
        using var h = new DemoHarness().Play();
        h.Click("btnVideo");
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
        Debug.LogError("a made-up error, to show its colour");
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
        using var h = new DemoHarness(options: new StoryHost.Device.SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = false, DrawOverlays = true }).Play();
        StoryHost.Platform.Input.InputManager.For(h.T.Engine).Source = new StoryHost.Device.DeviceOverlayInput(h.Input, () => h.Device.View());
        h.Click("btnSdk");
        h.T.Step();
        h.Click("btnSdkFeedback");
        h.T.Step();
        h.Input.Type(" The territory game is fun, but I lost a ball behind the help page!");
        h.T.Step();
        Shoot(h, "feedback-typed");
    }
}
