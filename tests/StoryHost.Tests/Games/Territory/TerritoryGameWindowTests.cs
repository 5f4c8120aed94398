/*
 * Plays one match in a real window through TerritoryGameRig and takes a picture at three stages:
 * countdown, two claimed regions, end panel. The renderer and its window are attached to the rig's
 * engine before the game opens and detached before either is disposed. Shot saves each picture and
 * checks that something was drawn.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.Tween;
using StoryHost.Tests.Cli;
using StoryHost.Tests.Platform.Render;
using Random = StoryHost.Platform.Core.Random;

namespace StoryHost.Tests.Games.Territory;

/// <summary>The game drawn in a real window at the countdown, mid-match and at the end; the pictures go to STORYHOST_SHOTS (or a temporary folder).</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class TerritoryGameWindowTests
{
    [WindowFact]
    public void A_match_in_a_window()
    {
        using var scratch = new StoryHost.Tests.Content.TempFolder();
        // An empty variable counts as unset and falls back to the scratch folder.
        var folder = Environment.GetEnvironmentVariable("STORYHOST_SHOTS") is { Length: > 0 } f ? f : scratch.Path;
        Directory.CreateDirectory(folder);
        using var rig = new TerritoryGameRig();
        using var renderer = new RaylibRenderer("territory", DeviceProfile.Phone, 0.5f);
        rig.T.Engine.Renderer = renderer;
        rig.T.Engine.Window = renderer.Window;
        try
        {
            Random.InitState(3); // ball headings that keep clear of the cuts
            rig.Open();
            rig.Tap(rig.ScreenOf(rig.StartPanel.transform.Find("btn_stargame")!));
            while (rig.StartPanel.timer!.text != "2" || !rig.StartPanel.timer.gameObject.activeSelf) rig.T.Step();
            rig.T.Steps(10);
            Shot(renderer, folder, "territory-countdown.png");

            while (!rig.Controller.enabled) rig.T.Step();
            rig.T.Steps(30);
            rig.ClaimTwoRegions();
            rig.T.Steps(20);
            Assert.False(rig.Controller.Ended);
            Assert.Equal(2, rig.Masks.childCount);
            Shot(renderer, folder, "territory-two-regions.png");

            // Puts a ball 60 right of and 60 above the cutter, about 85 units away, which ends the
            // match within five frames. ClaimTwoRegions has set the balls' speed to 0.
            rig.Balls[2].transform.localPosition = rig.Cutter.localPosition + new Vector3(60, 60, 0);
            rig.T.Steps(5);
            Assert.True(rig.EndPanel.activeSelf);
            Shot(renderer, folder, "territory-end.png");
        }
        finally
        {
            // The renderer is disposed before the rig, and the rig's Dispose steps the engine once
            // more, so the engine must have let go of the renderer by then.
            rig.T.Engine.Renderer = null;
            rig.T.Engine.Window = null;
            Tweens.Clear();
        }
    }

    private static void Shot(IRenderer renderer, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        renderer.SaveScreenshot(path);
        var (colours, _, _) = CliHarness.Inspect(path);
        // A blank or single-colour frame fails here.
        Assert.True(colours > 50, $"{name} has only {colours} colours");
    }
}
