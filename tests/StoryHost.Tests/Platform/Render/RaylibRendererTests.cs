/*
 * Checks the window renderer by drawing small known scenes and reading pixels back, either from a
 * saved screenshot or from the window itself. Most tests build an Engine on a ManualClock, attach
 * a RaylibRenderer and its Window, step some frames and then look at the result; the first one
 * runs the program in a window and headless and compares the two images. Nested IFrameDrawer
 * classes supply the scenes and Solid makes one-colour textures. The key tests also attach a
 * RaylibInputSource and send key events to the window, which they find by the title given to the
 * renderer.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Tests.Cli;

namespace StoryHost.Tests.Platform.Render;

/// <summary>
/// Raylib keeps its window in state shared by the whole process, and xUnit runs the tests of one
/// collection one after another, so the windows opened here do not overlap. The trait lets a test
/// run select or leave out what needs a window.
/// </summary>
[Collection(ProcessWide.Name)]
[Trait(ProcessWide.Needs, ProcessWide.Window)]
public class RaylibRendererTests
{
    /// <summary>
    /// About 1/60 of a second, kept as text because it is a command line argument. Both runs take
    /// 60 such frames, so both screenshots show the scene at about one second, whatever the
    /// machine's speed.
    /// </summary>
    private const string FixedDt = "0.0166667";

    [WindowFact]
    public void TheProgramInAWindowDrawsWhatTheSoftwareImageShows()
    {
        using var cli = new CliHarness();
        var window = cli.PathOf("window.png");
        var (code, output) = CliHarness.StartProgram(null, "run", "--frames", "60", "--fixed-dt", FixedDt, "--screenshot", window, "--data", cli.PathOf("data"),
            "--content", StoryHost.Host.ContentLoader.BuiltInSample);
        Assert.True(code == 0, $"exit {code}: {output}");

        var (colours, w, h) = CliHarness.Inspect(window);
        Assert.Equal((1080, 1920), (w, h));
        // A blank or barely drawn frame would have very few colours, so this catches an empty
        // window before the slower comparison.
        Assert.True(colours >= 8, $"the window's frame has only {colours} colours");

        // The same frame drawn in software: the GL playback must agree (orientation, textures, masks, clips).
        var software = cli.PathOf("software.png");
        Assert.Equal(0, cli.Run("run", "--headless", "--frames", "60", "--fixed-dt", FixedDt, "--screenshot", software));
        var a = ImageCodec.Decode(File.ReadAllBytes(window))!.Value.Rgba;
        var b = ImageCodec.Decode(File.ReadAllBytes(software))!.Value.Rgba;
        var differ = 0;
        // Walks the images four bytes at a time, one pixel per round. A pixel differs when red,
        // green or blue is off by more than 12, which leaves room for rounding between the two
        // renderers; alpha is not compared.
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 12 || Math.Abs(a[i + 1] - b[i + 1]) > 12 || Math.Abs(a[i + 2] - b[i + 2]) > 12) differ++;
        // Fewer than one pixel in 200 may differ: of the 2,073,600 pixels in a 1080 by 1920 image,
        // the count must stay below 10,368.
        Assert.True(differ < a.Length / 4 / 200, $"{differ} of {a.Length / 4} pixels differ from the software image");
    }

    // Small textures are copied into the shared atlas; repeating ones keep a GL texture of their own.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangedTexturesAreUploadedAgainAndUnusedOnesFreed(bool ownTexture)
    {
        var device = new DeviceProfile("tiny", 32, 32, ScreenOrientation.Portrait, new Rect(0, 0, 32, 32));
        var engine = new Engine(new ManualClock(), device);
        var texture = Solid(new Color32(255, 0, 0, 255));
        if (ownTexture) texture.wrapMode = TextureWrapMode.Repeat;
        var drawer = new TextureDrawer { Texture = texture };
        var shot = Path.Combine(Path.GetTempPath(), $"storyhost-gl-{Guid.NewGuid():N}.png");
        using (var renderer = new RaylibRenderer("test", device, 1, drawer))
        {
            engine.Renderer = renderer;
            engine.Window = renderer.Window;
            engine.Step();
            Assert.Equal(new Color32(255, 0, 0, 255), CentreOf(renderer, shot));

            // The pixels are overwritten inside the same Texture2D, which the drawer still holds,
            // so blue can show only if the renderer takes up the changed contents after Apply.
            Array.Copy(Solid(new Color32(0, 0, 255, 255)).Pixels, texture.Pixels, texture.Pixels.Length);
            texture.Apply();
            engine.Step();
            Assert.Equal(new Color32(0, 0, 255, 255), CentreOf(renderer, shot));
            // Only textures with a GL texture of their own are counted, so the repeating one gives
            // 1 and the one copied into the atlas gives 0.
            Assert.Equal(ownTexture ? 1 : 0, renderer.UploadedTextureCount);

            // With no texture the drawer adds nothing to the list. After 200 such frames the count
            // must have dropped from 1 to 0 for the repeating texture, though the Texture2D itself
            // is still referenced here.
            drawer.Texture = null;
            engine.Steps(200);
            Assert.Equal(0, renderer.UploadedTextureCount);
            Assert.False(renderer.Window.CloseRequested);
            Assert.False(renderer.Window.Minimised);
        }
        File.Delete(shot);
    }

    [WindowFact]
    public void AWideDeviceOpensItsWindowWhollyOnTheScreen()
    {
        var device = new DeviceProfile("landscape", 1920, 1080, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 1920, 1080));
        using var renderer = new RaylibRenderer("test", device);
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        var at = Raylib_cs.Raylib.GetWindowPosition();
        var (w, h) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

        // The window may be narrower than the 1920 of the device to fit the monitor, but must stay
        // wider than 1000, so this test needs a monitor wider than that.
        Assert.True(w > 1000 && w <= mw, $"window {w} wide on a {mw}-wide screen");
        Assert.True(at.X >= 0 && at.X + w <= mw && at.Y >= 0 && at.Y + h <= mh, $"window at {at} sized {w}x{h} on {mw}x{mh}");
    }

    [WindowFact]
    public void TheFrameIsLetterBoxedInAResizedWindow()
    {
        var device = new DeviceProfile("tiny", 40, 40, ScreenOrientation.Portrait, new Rect(0, 0, 40, 40));
        var engine = new Engine(new ManualClock(), device);
        using var renderer = new RaylibRenderer("test", device, 1, new TextureDrawer { Texture = Solid(new Color32(255, 0, 0, 255)) });
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        // The window becomes 200 by 100 for a square frame of 40 by 40. The height is the tighter
        // side: 100 / 40 gives a scale of 2.5, so the frame is 100 wide and spans x from 50 to
        // 150. The samples at 20 and 180 therefore fall in the bars, and the one at 100 in the
        // frame.
        Raylib_cs.Raylib.SetWindowSize(200, 100);
        engine.Steps(3);

        Assert.Equal(new ViewportMapping(200, 100, 40, 40), renderer.Window.Viewport(engine.Device));
        var screen = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal((200, 100), (screen.Width, screen.Height));
            Assert.Equal(0, Raylib_cs.Raylib.GetImageColor(screen, 20, 50).R);   // left bar
            Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(screen, 100, 50).R); // the frame, centred
            Assert.Equal(0, Raylib_cs.Raylib.GetImageColor(screen, 180, 50).R);  // right bar
        }
        finally { Raylib_cs.Raylib.UnloadImage(screen); }
    }

    [WindowFact]
    public void TheWindowItselfHonoursMasksGreyAndTheScaleOfTheFrame()
    {
        var device = new DeviceProfile("tiny", 40, 40, ScreenOrientation.Portrait, new Rect(0, 0, 40, 40));
        var engine = new Engine(new ManualClock(), device);
        // A scale of 2 opens an 80 by 80 window for the 40 by 40 device, so each device unit
        // covers two window pixels.
        using var renderer = new RaylibRenderer("test", device, 2, new MaskAndGreyDrawer());
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        engine.Steps(3);

        var screen = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal((80, 80), (screen.Width, screen.Height)); // drawn at the window's size, not the device's
            // Reads a window pixel with y counted from the top, while the draw list counts y from
            // the bottom. At(20, 60) is thus device point (10, 10), and At(40, 10) is (20, 35),
            // inside the grey strip. Alpha is set to 255 so that only colour is compared.
            Color32 At(int x, int y) { var c = Raylib_cs.Raylib.GetImageColor(screen, x, y); return new Color32(c.R, c.G, c.B, 255); }
            Assert.Equal(new Color32(255, 0, 0, 255), At(20, 60));     // inside the mask
            Assert.Equal(new Color32(0, 0, 255, 255), At(60, 60));     // outside it: the clear colour
            // Pure green turned fully grey has equal red and green near 150, about 0.587 of 255;
            // the range leaves 5 either way for rounding.
            Assert.InRange(At(40, 10).g, 145, 155);                    // green turned grey in the same draw
            Assert.InRange(At(40, 10).r, 145, 155);
        }
        finally { Raylib_cs.Raylib.UnloadImage(screen); }
    }

    // Small textures share one draw; past what the atlas holds (one 1024 page fits, not two), the rest draw on their own.
    [WindowTheory]
    [InlineData(4, 1)]
    [InlineData(1024, 3)]
    public void SmallTexturesShareOneDrawAndKeepTheirOwnEdges(int side, int draws)
    {
        var device = new DeviceProfile("tiny", 60, 20, ScreenOrientation.Portrait, new Rect(0, 0, 60, 20));
        var engine = new Engine(new ManualClock(), device);
        var colours = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255) };
        // One texture per colour, so the three quads cannot share a draw merely by using the same
        // texture.
        var drawer = new QuadsDrawer(colours.Select(c => Solid(c, side)).ToArray());
        var shot = Path.Combine(Path.GetTempPath(), $"storyhost-gl-{Guid.NewGuid():N}.png");
        try
        {
            using var renderer = new RaylibRenderer("test", device, 1, drawer);
            engine.Renderer = renderer;
            engine.Window = renderer.Window;
            engine.Steps(40); // long enough for a full atlas to be packed again, which must not lose anything
            // The list still holds one command per quad; any joining into fewer draws happens when
            // the renderer plays it back.
            Assert.Equal(3, renderer.List.Commands.Count);
            Assert.Equal(draws, renderer.LastDrawCount);

            renderer.SaveScreenshot(shot);
            var img = ImageCodec.Decode(File.ReadAllBytes(shot))!.Value;
            for (var q = 0; q < 3; q++)
                foreach (var x in new[] { q * 20, q * 20 + 10, q * 20 + 19 }) // both edges: no neighbour bleeds in
                {
                    // Row 10 is the middle of the 20 pixel height, and each pixel takes four
                    // bytes: in a 60 wide image x = 20 starts at (10 * 60 + 20) * 4 = 2480.
                    var i = (10 * img.Width + x) * 4;
                    Assert.Equal(colours[q], new Color32(img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], 255));
                }
        }
        finally { File.Delete(shot); }
    }

    /// <summary>
    /// Lays the textures side by side without gaps, quad q covering x from 20q to 20q + 20. White
    /// leaves the texture's colour unchanged, and touching edges make any bleeding from a neighbour
    /// visible.
    /// </summary>
    private sealed class QuadsDrawer(Texture2D[] textures) : IFrameDrawer
    {
        public void Fill(Engine engine, DrawList list)
        {
            for (var q = 0; q < textures.Length; q++)
                list.AddQuad(textures[q], new Rect(q * 20, 0, 20, 20), new Rect(0, 0, 1, 1), Color.white);
        }
    }

    // The left half masks a red square; a fully grey green strip lies over the top.
    private sealed class MaskAndGreyDrawer : IFrameDrawer
    {
        /// <summary>
        /// The order of calls matters: the push marks the left half, the red mesh with reference 1
        /// then shows only there although it covers the whole frame, and the pop removes the mark
        /// again with the same shape.
        /// </summary>
        public void Fill(Engine engine, DrawList list)
        {
            list.ClearColor = Color.blue;
            int[] quad = { 0, 1, 2, 2, 3, 0 };
            // A mask's shape is its texture's, even when its own colour is invisible.
            list.PushStencil(Corners(new Rect(0, 0, 20, 40), new Color32(255, 255, 255, 0), 0), quad, 1);
            list.AddMesh(null, Corners(new Rect(0, 0, 40, 40), new Color32(255, 0, 0, 255), 0), quad, 1);
            list.PopStencil(Corners(new Rect(0, 0, 20, 40), new Color32(255, 255, 255, 255), 0), quad, 1);
            // A gray value of 1 makes the strip fully grey. It is drawn with the Always test, so
            // it crosses both halves whatever the stencil holds.
            list.AddMesh(null, Corners(new Rect(0, 30, 40, 10), new Color32(0, 255, 0, 255), 1), quad, 0, StencilTest.Always);
        }

        /// <summary>
        /// Corners run from bottom left to top left, top right and bottom right, so the indices 0,
        /// 1, 2, 2, 3, 0 give two triangles that share the diagonal from corner 0 to corner 2.
        /// </summary>
        private static DrawVertex[] Corners(Rect r, Color32 c, float gray) => new[]
        {
            new DrawVertex(r.xMin, r.yMin, 0, 0, c, gray), new DrawVertex(r.xMin, r.yMax, 0, 1, c, gray),
            new DrawVertex(r.xMax, r.yMax, 1, 1, c, gray), new DrawVertex(r.xMax, r.yMin, 1, 0, c, gray),
        };
    }

    [WindowFact]
    public void F9PausesTheGameAndResumesIt()
    {
        var device = new DeviceProfile("tiny", 16, 16, ScreenOrientation.Portrait, new Rect(0, 0, 16, 16));
        var engine = new Engine(new ManualClock(), device);
        var listener = new GameObject("listener").AddComponent<PauseListener>();
        using var renderer = new RaylibRenderer("pause-key-test", device, 1);
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        using var input = new RaylibInputSource(renderer.Window, engine);
        InputManager.For(engine).Source = input;
        StoryHost.DevTools.DeveloperKeys.Install(engine); // the developer's keys, as the host installs them at a window
        engine.Steps(2);
        var window = X11Keys.FindWindow("pause-key-test");

        Press(engine, window);
        Assert.True(engine.IsPaused);
        // Exactly one call per press, although the key is held down for three frames: holding it
        // must not toggle the pause again.
        Assert.Equal(new[] { true }, listener.Calls);

        Press(engine, window);
        Assert.False(engine.IsPaused);
        Assert.Equal(new[] { true, false }, listener.Calls);
    }

    [WindowFact]
    public void APausedFrameIsDimmedAndF12SavesTheFrameIntoTheDataFolder()
    {
        var device = new DeviceProfile("tiny", 64, 64, ScreenOrientation.Portrait, new Rect(0, 0, 64, 64));
        var data = Directory.CreateTempSubdirectory("f12").FullName;
        // The data path points at a fresh temporary folder, so the first screenshot gets the
        // number 1 and nothing from an earlier run can satisfy the check.
        var engine = new Engine(new ManualClock(), device) { Environment = new AppEnvironment { PersistentDataPath = data } };
        using var renderer = new RaylibRenderer("f12-key-test", device, 4, new TextureDrawer { Texture = Solid(new Color32(255, 255, 255, 255)) });
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        using var input = new RaylibInputSource(renderer.Window, engine);
        InputManager.For(engine).Source = input;
        StoryHost.DevTools.DeveloperKeys.Install(engine); // the developer's keys, as the host installs them at a window
        engine.Steps(2);
        var window = X11Keys.FindWindow("f12-key-test");
        Assert.Equal(255, CentreOfWindow().R);

        Press(engine, window);
        Assert.True(engine.IsPaused);
        // White, 255 before the pause, must come out clearly darker but not black.
        Assert.InRange(CentreOfWindow().R, 1, 200); // dimmed, not gone

        Press(engine, window, X11Keys.F12);
        var shot = Path.Combine(data, "screenshots", "screenshot-1.png");
        Assert.True(File.Exists(shot));
        // Byte 0 is the red of the top left pixel. The engine is still paused and the window
        // dimmed, so 255 here shows that the saved image leaves the dimming out.
        Assert.Equal(255, ImageCodec.Decode(File.ReadAllBytes(shot))!.Value.Rgba[0]); // the frame itself, without the banner
        Directory.Delete(data, true);
    }

    [WindowFact]
    public void F12LeavesTheWorkingFolderAlone()
    {
        var device = new DeviceProfile("tiny", 32, 32, ScreenOrientation.Portrait, new Rect(0, 0, 32, 32));
        var data = Directory.CreateTempSubdirectory("f12-folder").FullName;
        var engine = new Engine(new ManualClock(), device) { Environment = new AppEnvironment { PersistentDataPath = data } };
        using var renderer = new RaylibRenderer("f12-folder-test", device, 2);
        engine.Renderer = renderer;
        engine.Window = renderer.Window;
        using var input = new RaylibInputSource(renderer.Window, engine);
        InputManager.For(engine).Source = input;
        StoryHost.DevTools.DeveloperKeys.Install(engine);
        engine.Steps(2);
        string[] Stray() => Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png");
        // Notes the screenshots already in the working folder, so that only files added by the key
        // press count as stray.
        var before = Stray();

        Press(engine, X11Keys.FindWindow("f12-folder-test"), X11Keys.F12);
        Assert.True(File.Exists(Path.Combine(data, "screenshots", "screenshot-1.png")));
        var stray = Stray().Except(before).ToList();
        // Strays are deleted before the assertion, so a failing run does not leave them behind for
        // later runs.
        foreach (var file in stray) File.Delete(file);
        Assert.Empty(stray);
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Samples halfway across but only a quarter of the way down, so (128, 64) in a 256 by 256
    /// window.
    /// </summary>
    private static Raylib_cs.Color CentreOfWindow()
    {
        var screen = Raylib_cs.Raylib.LoadImageFromScreen();
        try { return Raylib_cs.Raylib.GetImageColor(screen, screen.Width / 2, screen.Height / 4); }
        finally { Raylib_cs.Raylib.UnloadImage(screen); }
    }

    // The press is seen once raylib has polled it (end of one frame) and the engine has read the window (start of the next).
    private static void Press(Engine engine, ulong window, ulong key = X11Keys.F9)
    {
        X11Keys.Send(window, key, press: true);
        engine.Steps(3);
        // The release needs its own frames too; without them the next call's press could look like
        // the same key still held.
        X11Keys.Send(window, key, press: false);
        engine.Steps(3);
    }

    /// <summary>
    /// Records the argument of each pause callback in order, so a test can check both the values
    /// and how often they came.
    /// </summary>
    private sealed class PauseListener : GameBehaviour
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    /// <summary>
    /// Goes through a saved PNG, so it checks the screenshot path as well as the drawing. The file
    /// is written anew on each call, which lets one test reuse the same name.
    /// </summary>
    private static Color32 CentreOf(IRenderer renderer, string file)
    {
        renderer.SaveScreenshot(file);
        var img = ImageCodec.Decode(File.ReadAllBytes(file))!.Value;
        // Byte offset of the middle pixel at four bytes a pixel: for a 32 by 32 image it is (16 *
        // 32 + 16) * 4 = 2112.
        var i = (img.Height / 2 * img.Width + img.Width / 2) * 4;
        return new Color32(img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    private static Texture2D Solid(Color32 c, int side = 4)
    {
        var t = new Texture2D(side, side);
        // Pixels holds red, green, blue and alpha in turn, 64 bytes for the default side of 4.
        // Apply follows once all of them are written.
        for (var i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = c.r; t.Pixels[i + 1] = c.g; t.Pixels[i + 2] = c.b; t.Pixels[i + 3] = c.a; }
        t.Apply();
        return t;
    }

    private sealed class TextureDrawer : IFrameDrawer
    {
        /// <summary>
        /// May be swapped between frames, since Fill reads it anew each time; null leaves the frame
        /// without a quad.
        /// </summary>
        public Texture2D? Texture;

        public void Fill(Engine engine, DrawList list)
        {
            if (Texture != null) list.AddQuad(Texture, new Rect(0, 0, engine.Device.Width, engine.Device.Height), new Rect(0, 0, 1, 1), Color.white);
        }
    }
}
