/*
 * Runs the SDK panel in a real half-size window, where mouse input passes through the phone's
 * overlays before it reaches the game. The nested Window joins harness, renderer and input source,
 * and turns device points into real pointer events. One test buys through the purchase sheet with
 * the mouse. The other takes a series of pictures, opening each window only after the last is
 * disposed, and does nothing unless a folder is named.
 */
using StoryHost.DevServer;
using StoryHost.Device;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Services;
using StoryHost.Settings;
using StoryHost.Tests.Platform.Events;
using StoryHost.Tests.Platform.Render;

namespace StoryHost.Tests.Demo;

/// <summary>The SDK screen and the phone's overlays in a real window: the mouse answers the purchase sheet, and, when
/// STORYHOST_SHOTS names a folder, a picture of each overlay and of the screen in both languages.</summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public sealed class SdkPanelWindowTests
{
    private sealed class Window : IDisposable
    {
        /// <summary>
        /// The title must be unique among open windows, since the native handle is found by it.
        /// Giving apiUrl also selects the editor SDK; without it the simulated phone is used.
        /// </summary>
        public Window(string title, DeviceProfile? profile = null, string? apiUrl = null)
        {
            H = new DemoHarness(profile, options: new SimulatedDeviceOptions { AccountName = "Ada", AutoAnswer = false, DrawOverlays = true },
                sdk: apiUrl != null ? "editor" : "device");
            if (apiUrl != null)
            {
                // Registered before Play, so the scripts' first request already goes to the given
                // server.
                H.T.Engine.AddService(new BuildSettings { Sdk = "editor", ApiUrl = apiUrl });
                StoryHost.Services.Editor.QuillonServices.Forget();
            }
            Renderer = new RaylibRenderer(title, profile ?? DeviceProfile.Phone, 0.5f);
            H.T.Engine.Renderer = Renderer;
            H.T.Engine.Window = Renderer.Window;
            // Wraps the window's input so that the overlay handles presses first; the view is
            // fetched through a function because overlays come and go.
            InputManager.For(H.T.Engine).Source = new DeviceOverlayInput(new RaylibInputSource(Renderer.Window, H.T.Engine), () => H.Device.View());
            // Both forms give the same fixed moment, 08:00:05 UTC being 16:00:05 at UTC+8, so the
            // pictures do not depend on the real clock.
            SDKToolsGather.serverTimeCN = 1_709_280_005; // 2024-03-01 08:00:05 UTC, shown at UTC+8
            SDKToolsGather.SetServerTime(new Dictionary<string, int> { ["year"] = 2024, ["mouth"] = 3, ["day"] = 1, ["hour"] = 16, ["min"] = 0, ["sec"] = 5 });
            H.Play();
            Handle = X11Keys.FindWindow(title);
        }

        public DemoHarness H { get; }
        public RaylibRenderer Renderer { get; }
        public ulong Handle { get; }

        /// <summary>A click of the real pointer at a device point (pixels, y up).</summary>
        public void Click(Vector2 at)
        {
            // Device points count y upwards and window pixels downwards, hence the 1 - y. In a
            // frame 400 pixels high, a point a quarter of the way up the screen lands 300 pixels
            // below the frame's top.
            var frame = Renderer.Window.Viewport(H.T.Engine.Device).Frame;
            var x = (int)(frame.x + frame.width * at.x / Screen.width);
            var y = (int)(frame.y + frame.height * (1 - at.y / Screen.height));
            X11Pointer.Move(Handle, x, y);
            // Each pointer event gets its own frames, so that move, press and release are seen as
            // separate states.
            H.T.Steps(2);
            X11Pointer.Press(Handle, x, y);
            H.T.Steps(2);
            X11Pointer.Release(Handle, x, y);
            H.T.Steps(2);
        }

        /// <summary>
        /// Single makes the lookup fail if the overlay has no element of that name or more than
        /// one.
        /// </summary>
        public Vector2 Element(string name) => H.Device.View().Elements.Single(e => e.Name == name).Rect.center;

        /// <summary>
        /// Steps three frames even when no folder is set, so the game advances the same way with
        /// and without pictures.
        /// </summary>
        public void Shot(string name)
        {
            H.T.Steps(3);
            if (Folder is { Length: > 0 } folder) Renderer.SaveScreenshot(Path.Combine(folder, name + ".png"));
        }

        /// <summary>
        /// The renderer is released first, while the engine that refers to it still exists.
        /// </summary>
        public void Dispose()
        {
            Renderer.Dispose();
            H.Dispose();
        }
    }

    private static string? Folder => Environment.GetEnvironmentVariable("STORYHOST_SHOTS");

    [WindowFact]
    public void The_mouse_answers_the_purchase_sheet_in_the_window()
    {
        using var w = new Window("sdk-window-test");
        w.H.Click("btnSdk");
        w.H.Click("btnSdkBuy");
        w.H.T.Steps(3);
        Assert.Equal(DeviceOverlayKind.PurchaseSheet, w.H.Device.Screen.Overlay?.Kind);
        w.Shot("purchase-sheet");
        w.Click(w.Element("purchase.buy"));
        Assert.Null(w.H.Device.Screen.Overlay);
        Assert.Equal("70", w.H.HomeText("InfoCard/gem/Amount"));
        Assert.NotNull(w.H.Find("MainCanvas/SafeArea/Home/SdkPanel")); // the press did not reach the screen beneath
    }

    [WindowFact]
    public void Pictures_of_the_overlays_and_the_sdk_screen()
    {
        if (string.IsNullOrEmpty(Folder)) return;
        using (var w = new Window("sdk-shots"))
        {
            var h = w.H;
            h.Click("btnSdk");
            w.Shot("sdk-panel-en");
            h.Click("btnSdkVideo");
            // Runs 1.5 s into the video, so the picture shows it in progress.
            h.T.Steps(30, 0.05);
            w.Shot("rewarded-video");
            // Automatic answers are off in this window, so each overlay must be closed before the
            // next is opened.
            h.Device.Screen.Close();
            h.Click("btnSdkInterstitial");
            h.T.Steps(3);
            w.Shot("interstitial");
            h.Device.Screen.Close();
            h.Click("btnSdkFeedback");
            h.T.Steps(3);
            w.Shot("feedback-page");
            h.Device.Screen.Close();
            h.Click("btnSdkBanner");
            // The banner belongs to the phone and outlives the panel, so it is pictured over the
            // home screen.
            h.Click("btnSdkClose");
            h.T.Steps(3);
            w.Shot("banner");
            h.Click("btnSdk");
            SDKToolsGather.CallLuaCmd("gm_lang_zh");
            w.Shot("sdk-panel-zh");
            Assert.Equal([], h.LogErrors());
        }
        using (var w = new Window("sdk-shots-landscape", DeviceProfile.Landscape))
        {
            w.H.Click("btnSdk");
            w.Shot("sdk-panel-landscape");
        }
        var served = Directory.CreateTempSubdirectory("api").FullName;
        using (var server = new DevelopmentServer(served, 0, _ => { }))
        {
            server.Start();
            // Declared inside the server's block, so the window closes before the server stops.
            using var w = new Window("sdk-shots-editor", apiUrl: server.BaseUrl);
            w.H.Click("btnSdk");
            w.H.Click("btnSdkVideo");
            w.H.T.Steps(4);
            w.H.Click("btnSdkBuy");
            w.Shot("sdk-panel-editor");
            Assert.Equal([], w.H.LogErrors());
        }
        Directory.Delete(served, true);
    }
}
