using StoryHost.Platform.Core.App;
using StoryHost.Platform.Render;
using StoryHost.Platform.Tween;
using StoryHost.Tests.Demo;
using StoryHost.Tests.Games.Territory;
using Random = StoryHost.Platform.Core.Random;

namespace StoryHost.Tests.Platform.Render;

/// <summary>
/// The window's own pixels (bars included) for the home screen, the gallery and a territory match, in a half-size and a
/// full-size phone window, for a person to look at: they run when STORYHOST_SHOTS names a folder, on a screen large
/// enough for a 1080x1920 window (xvfb-run -s "-screen 0 2200x2200x24").
/// </summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class WindowScreens
{
    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    [WindowFact]
    public void Home_gallery_and_territory_in_two_window_sizes()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        foreach (var (scale, tag) in new[] { (0.5f, "540x960"), (1f, "1080x1920") })
        {
            using (var h = new DemoHarness(DeviceProfile.Phone).Play())
            using (var renderer = new RaylibRenderer("screens", DeviceProfile.Phone, scale))
            {
                h.T.Engine.Renderer = renderer;
                h.T.Engine.Window = renderer.Window;
                h.T.Steps(30);
                Grab($"window-home-{tag}.png");
                Assert.True(h.T.Engine.Scenes.LoadNow("Scenes/Gallery"));
                h.T.Steps(30);
                Grab($"window-gallery-{tag}.png");
                if (scale < 1)
                {
                    // A window of another shape: the frame is centred between bars.
                    Raylib_cs.Raylib.SetWindowSize(800, 900);
                    h.T.Steps(10);
                    Grab("window-gallery-800x900-bars.png");
                }
                h.T.Engine.Renderer = null;
                h.T.Engine.Window = null;
            }
            using (var rig = new TerritoryGameRig())
            using (var renderer = new RaylibRenderer("screens", DeviceProfile.Phone, scale))
            {
                rig.T.Engine.Renderer = renderer;
                rig.T.Engine.Window = renderer.Window;
                try
                {
                    Random.InitState(3);
                    rig.Open();
                    rig.Tap(rig.ScreenOf(rig.StartPanel.transform.Find("btn_stargame")!));
                    while (!rig.Controller.enabled) rig.T.Step();
                    rig.T.Steps(30);
                    rig.ClaimTwoRegions();
                    rig.T.Steps(20);
                    Grab($"window-territory-{tag}.png");
                }
                finally
                {
                    rig.T.Engine.Renderer = null;
                    rig.T.Engine.Window = null;
                    Tweens.Clear();
                }
            }
        }
    }

    private static void Grab(string name)
    {
        var screen = Raylib_cs.Raylib.LoadImageFromScreen();
        try { Assert.True(Raylib_cs.Raylib.ExportImage(screen, Path.Combine(Folder!, name)), $"{name} was not written"); }
        finally { Raylib_cs.Raylib.UnloadImage(screen); }
    }
}
