/*
 * Times engine frames against plain Raylib calls and reports the ratio for several screens, then
 * compares live particles with the busy screen. For each case a windowed host is opened,
 * BuildScreen fills a canvas, and after some warm-up frames RawScreen copies the quads of the last
 * engine frame so that both sides draw the same picture. The two sides then take turns, and the
 * medians of their runs are compared. The order matters: the window gets its size and the engine
 * draws before RawScreen reads the window and the draw list, and RawScreen is disposed while the
 * window is still open.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using StoryHost.Host;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Typography;
using StoryHost.Settings;
using RlColor = Raylib_cs.Color;
using Color = StoryHost.Platform.Core.Numerics.Color;
using Image = StoryHost.Platform.UI.Image;
using Texture2D = StoryHost.Platform.Assets.Texture2D;

namespace StoryHost.Cli;

/// <summary>
/// Frames a second of a busy screen (sprites that move every frame, labels of half Chinese text) drawn by the engine,
/// UI and window renderer, each beside raw Raylib-cs calls drawing the same quads in the same window, alternately.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// The window is set to this size after each host opens, so the device profile changes the
    /// layout and scale but not the number of pixels in the window.
    /// </summary>
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    /// <summary>
    /// Timed runs for each side of a comparison; the median keeps one disturbed run from deciding
    /// the figure.
    /// </summary>
    private const int Runs = 5;
    private const string Chinese = "标签文字测试中国汉字显示消息聊天故事游戏";

    // Sprites of Size device pixels from a texture of TextureSize, on a grid of Columns; or Photos: large pictures
    // down a chat, with Labels for the messages between them.
    private sealed record Case(string Name, DeviceProfile Device, int Sprites, int Labels, int Size = 40, int TextureSize = 32, int Columns = 25, bool Photos = false);

    public static IEnumerable<string> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return "ui window: skipped (no DISPLAY; run under xvfb-run)";
            yield break;
        }
        var equal = new DeviceProfile("540x960", WindowWidth, WindowHeight, ScreenOrientation.Portrait, new Rect(0, 0, WindowWidth, WindowHeight));
        // Some names tell only part of the load: the 2,000 sprites come with 100 labels, and the
        // 400 labels with 500 sprites. The second entry is also the busy screen of the particle
        // comparison, so its place in the array matters.
        var cases = new[]
        {
            new Case("500 sprites and 100 labels, 540x960 device at equal size", equal, 500, 100),
            new Case("500 sprites and 100 labels, phone in 540x960", DeviceProfile.Phone, 500, 100),
            new Case("2,000 sprites, phone in 540x960", DeviceProfile.Phone, 2000, 100),
            new Case("400 labels, phone in 540x960", DeviceProfile.Phone, 500, 400),
            // What a frame costs a pixel: large bilinear sprites, and a chat filled with photos.
            new Case("200 sprites of 256x256 pixels, 540x960 device at equal size", equal, 200, 0, Size: 256, TextureSize: 256, Columns: 2),
            new Case("full-screen chat with large photos, phone in 540x960", DeviceProfile.Phone, 3, 24, Size: 960, TextureSize: 1024, Photos: true),
        };
        foreach (var c in cases)
        {
            // The pattern fails on null, which Measure returns when no window opens; the remaining
            // cases are then given up as well.
            if (Measure(c) is not var (ours, raw))
            {
                yield return "ui window: skipped (no window could be opened)";
                yield break;
            }
            yield return $"ui window {c.Name}: {ours:F0} frames/s, raw Raylib-cs {raw:F0} frames/s, ratio " + Ratio(ours, raw);
        }
        var (particles, busy) = MeasureParticles(cases[1]);
        yield return $"ui window {ParticleBench.Live:N0} live particles, phone in 540x960: {particles:F0} frames/s, "
            + $"the busy screen above {busy:F0} frames/s, ratio " + Ratio(particles, busy);
    }

    /// <summary>Draws the busy phone screen for <paramref name="frames"/> frames in the window by the engine.</summary>
    internal static void DrawBusyScreen(int frames)
    {
        // The same load as the 500-sprite phone case, but untimed: the caller runs this in a child
        // process and reads the peak memory afterwards.
        var c = new Case("busy", DeviceProfile.Phone, 500, 100);
        using var host = BenchHosts.Windowed(c.Device);
        Raylib.SetWindowSize(WindowWidth, WindowHeight);
        var sprites = BuildScreen(c);
        for (var i = 0; i < frames; i++)
        {
            var shift = i % 2;
            foreach (var (image, at) in sprites) image.rectTransform.anchoredPosition = new Vector2(at.x + shift, at.y);
            host.Engine.Step(1.0 / 60);
        }
    }

    /// <summary>
    /// Above 1 means faster than the baseline: 45 against 60 frames gives "0.75". A baseline of
    /// zero gives "n/a" instead of a division by zero.
    /// </summary>
    private static string Ratio(double ours, double baseline) =>
        baseline > 0 ? (ours / baseline).ToString("0.00", CultureInfo.InvariantCulture) : "n/a";

    // The particles and the busy screen on one host, each canvas set inactive while the other runs, alternately.
    private static (double Particles, double Busy) MeasureParticles(Case busyCase)
    {
        using var host = BenchHosts.Windowed(busyCase.Device);
        Raylib.SetWindowSize(WindowWidth, WindowHeight);
        var engine = host.Engine;
        var sprites = BuildScreen(busyCase);
        var busyCanvas = sprites[0].Image.canvas!.gameObject;
        // The busy canvas is switched off before the particles start, so the first timed run has
        // the particles alone. Each pass of the loop below starts and ends in that state.
        busyCanvas.SetActive(false);
        var particleCanvas = ParticleBench.Start(host);
        var frame = 0;
        void StepBusy()
        {
            // The offset alternates between 0 and 1 and is added to the stored position, so
            // sprites change place every frame without drifting away.
            var shift = frame++ % 2;
            foreach (var (image, at) in sprites) image.rectTransform.anchoredPosition = new Vector2(at.x + shift, at.y);
            engine.Step(1.0 / 60);
        }
        // Each run gets half the time of a figure but at least 0.1 s: with 1 s a figure, five runs
        // of both sides take about 5 s.
        var seconds = Math.Max(0.1, BenchCommand.SecondsPerFigure / 2);
        var particles = new List<double>();
        var busy = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            particles.Add(FramesPerSecond(seconds, () => engine.Step(1.0 / 60)));
            particleCanvas.SetActive(false);
            busyCanvas.SetActive(true);
            // The busy canvas has not been stepped before its first turn, so it gets 30 untimed
            // frames then; later turns need none.
            if (run == 0) for (var i = 0; i < 30; i++) StepBusy();
            busy.Add(FramesPerSecond(seconds, StepBusy));
            busyCanvas.SetActive(false);
            particleCanvas.SetActive(true);
        }
        return (BenchCommand.Median(particles), BenchCommand.Median(busy));
    }

    // On the windowed host of the case's device; the raw baseline draws the same quads into the same window.
    private static (double Ours, double Raw)? Measure(Case c)
    {
        GameHost host;
        // Only the opening is guarded, so a UserError raised while measuring still reaches the
        // caller instead of passing for a missing window.
        try { host = BenchHosts.Windowed(c.Device); }
        catch (UserError) { return null; }
        using (host)
        {
            Raylib.SetWindowSize(WindowWidth, WindowHeight);
            return Measure(host, c);
        }
    }

    private static (double Ours, double Raw) Measure(GameHost host, Case c)
    {
        var engine = host.Engine;
        var renderer = (RaylibRenderer)host.Renderer;
        var sprites = BuildScreen(c);
        var frame = 0;
        void StepOurs()
        {
            var shift = frame++ % 2;
            foreach (var (image, at) in sprites) image.rectTransform.anchoredPosition = new Vector2(at.x + shift, at.y);
            engine.Step(1.0 / 60);
        }
        // Besides warming up, these frames fill the renderer's draw list, which RawScreen copies
        // next; without a drawn frame it would have no quads to take.
        for (var i = 0; i < 30; i++) StepOurs();

        // Disposed when this method returns, which is before the caller closes the host and its
        // window.
        using var raw = new RawScreen(renderer.List, c.Device);
        for (var i = 0; i < 30; i++) raw.Draw(i);
        var seconds = Math.Max(0.1, BenchCommand.SecondsPerFigure / 2);
        var ours = new List<double>();
        var baseline = new List<double>();
        // Both sides run in each pass, so a slow change in the machine's speed touches them alike.
        for (var run = 0; run < Runs; run++)
        {
            ours.Add(FramesPerSecond(seconds, StepOurs));
            var rawFrame = 0;
            baseline.Add(FramesPerSecond(seconds, () => raw.Draw(rawFrame++)));
        }
        return (BenchCommand.Median(ours), BenchCommand.Median(baseline));
    }

    /// <summary>
    /// Returns each image with its base position, which the step functions need for the shift.
    /// Labels are left out of the list because they stay still. Positions are in canvas units
    /// around the centre of a 1080x1920 canvas.
    /// </summary>
    private static List<(Image Image, Vector2 At)> BuildScreen(Case c)
    {
        var canvas = UIFactory.CreateCanvas("bench", new Vector2(1080, 1920));
        var root = UIFactory.CreateStretched(canvas.transform, "root");
        var sprites = new List<(Image, Vector2)>();
        if (c.Photos)
        {
            // Photos 960 wide filling a 1080x1920 phone from top to bottom, each its own picture.
            for (var i = 0; i < c.Sprites; i++)
            {
                // Three photos land at 640, 0 and -640. Each is 960x576, so there are gaps of 64
                // between them and the outer edges reach 928 and -928.
                var at = new Vector2(0, 640 - i * 640);
                var photo = UIFactory.CreateSprite(Photo(c.TextureSize, i));
                sprites.Add((UIFactory.CreateImage(root, "photo" + i, new Vector2(c.Size, c.Size * 0.6f), Color.white, photo, at), at));
            }
        }
        else
        {
            var sprite = UIFactory.CreateSprite(c.TextureSize == 32 ? Disc() : Photo(c.TextureSize, 0));
            // Rounded up: 500 sprites in 25 columns make 20 rows, and one more sprite would make
            // 21.
            var rows = (c.Sprites + c.Columns - 1) / c.Columns;
            var stepX = c.Columns == 25 ? 42 : c.Size;
            // Rows move closer together when there are many: 20 rows keep the full step of 42,
            // while the 80 rows of 2,000 sprites get 22.5, which puts the last row at 877.5, still
            // on the canvas.
            var stepY = MathF.Min(c.Size + 2, 1800f / rows);
            for (var i = 0; i < c.Sprites; i++)
            {
                // With 25 columns x runs from -504 to 504, evenly about the centre. The other
                // layout repeats after four rows, so 200 sprites in 2 columns pile up 25 deep on 8
                // places, each nudged by a few units; that makes the case a test of filling
                // pixels.
                var at = c.Columns == 25
                    ? new Vector2(i % 25 * 42 - 504, i / 25 * stepY - 900)
                    : new Vector2(i % c.Columns * stepX - stepX / 2f * (c.Columns - 1) + i % 7 * 3, i / c.Columns % 4 * 220 - 330 + i % 5 * 4);
                sprites.Add((UIFactory.CreateImage(root, "sprite" + i, new Vector2(c.Size, c.Size), new Color(i % 7 / 7f, 0.5f, 1f), sprite, at), at));
            }
        }
        // Three labels a row, rounded up: 100 labels take 34 rows at the full step of 45, and 400
        // take 134 rows at about 13.4. With no labels the float division gives infinity, the
        // minimum is 45 and the loop does not run.
        var labelRows = (c.Labels + 2) / 3;
        var labelStep = MathF.Min(45, 1800f / labelRows);
        for (var i = 0; i < c.Labels; i++)
        {
            // Ten characters starting at the label's index and wrapping round the 20 of the
            // string, so neighbouring labels ask for different glyph runs. They match the ten
            // characters of "Label 0000", which makes the text half Chinese.
            var chinese = string.Concat(Enumerable.Range(0, 10).Select(k => Chinese[(i + k) % Chinese.Length]));
            var label = UIFactory.CreateText(root, "label" + i, $"Label {i:D4}" + chinese, 20, new Vector2(320, 30),
                new Vector2(i % 3 * 350 - 350, i / 3 * labelStep - 880));
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return sprites;
    }

    // A picture with detail everywhere (bilinear filtering reads four different texels a pixel), opaque.
    private static Texture2D Photo(int size, int seed)
    {
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Four bytes a pixel, row by row, in the order red, green, blue, alpha. The casts
                // keep the low byte, so colours wrap: x = 40 with seed 1 gives 320, stored as 64.
                // The seed shifts only red, which is enough to make each photo different.
                var i = (y * size + x) * 4;
                t.Pixels[i] = (byte)(x * 7 + seed * 40);
                t.Pixels[i + 1] = (byte)(y * 5 + (x ^ y));
                t.Pixels[i + 2] = (byte)((x * y) >> 4);
                t.Pixels[i + 3] = 255;
            }
        t.Apply();
        return t;
    }

    // A soft-edged white disc, the shape of a typical UI sprite.
    private static Texture2D Disc()
    {
        const int size = 32;
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the middle of the texture, which lies between pixels 15 and 16,
                // hence 15.5.
                var d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f));
                var i = (y * size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                // Alpha falls from full to nothing across one pixel: a distance up to 15 gives
                // 255, 15.5 gives 127, and 16 or more gives 0. Clamping comes before the cast
                // because a negative value would otherwise wrap to a visible alpha.
                t.Pixels[i + 3] = (byte)Math.Clamp((int)((16 - d) * 255), 0, 255);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Counts whole frames until the time is up and divides by the time really taken, so a long
    /// last frame lowers the figure instead of being counted as if it had fitted.
    /// </summary>
    private static double FramesPerSecond(double seconds, Action frame)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The quads of one drawn frame as a plain raylib program draws them: a texture each, drawn with
    /// <see cref="Raylib.DrawTexturePro"/> under a camera that fits the device into the window; sprites move a pixel every other frame.
    /// </summary>
    private sealed class RawScreen : IDisposable
    {
        /// <summary>
        /// Holds plain values and uploaded textures, nothing of the engine's draw list, so engine
        /// frames run between raw ones do not alter what is drawn here.
        /// </summary>
        private readonly List<(Raylib_cs.Texture2D Texture, Rectangle Source, Rectangle Dest, RlColor Color, bool Moves)> _quads = new();
        /// <summary>
        /// Keyed by object identity, so a texture shared by many commands is uploaded once.
        /// </summary>
        private readonly Dictionary<Texture, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
        private readonly RlColor _clear;
        private readonly Camera2D _camera;

        public RawScreen(DrawList frame, DeviceProfile device)
        {
            var c = frame.ClearColor.ToColor32();
            _clear = new RlColor(c.r, c.g, c.b, c.a);
            // Reads the window's current size, so the window must have its final size before this
            // object is created.
            var mapping = new ViewportMapping(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), device.Width, device.Height);
            _camera = new Camera2D(new System.Numerics.Vector2(mapping.Frame.x, mapping.Frame.y), System.Numerics.Vector2.Zero, 0, mapping.Scale);
            var vertices = frame.Vertices;
            foreach (var cmd in frame.Commands)
            {
                // Only textured meshes are copied; other commands have no counterpart in the raw
                // drawing.
                if (cmd.Kind != DrawKind.Mesh || cmd.Texture == null) continue;
                var texture = Upload(cmd.Texture);
                // Four vertices make a quad, and a remainder of fewer than four is left out.
                for (var q = cmd.FirstVertex; q + 3 < cmd.FirstVertex + cmd.VertexCount; q += 4)
                {
                    // Vertices 0 and 2 are opposite corners, enough for an upright rectangle;
                    // taking minimum and maximum makes it irrelevant which corner comes first. The
                    // first vertex's colour tints the whole quad.
                    var a = vertices[q];
                    var b = vertices[q + 2];
                    float x0 = MathF.Min(a.x, b.x), x1 = MathF.Max(a.x, b.x), y0 = MathF.Min(a.y, b.y), y1 = MathF.Max(a.y, b.y);
                    float u0 = MathF.Min(a.u, b.u), u1 = MathF.Max(a.u, b.u), v0 = MathF.Min(a.v, b.v), v1 = MathF.Max(a.v, b.v);
                    // Both y axes are turned over, as the engine counts upwards and raylib
                    // downwards: on a device 960 high, a quad from y 900 to 940 is drawn at 20
                    // with height 40.
                    var source = new Rectangle(u0 * texture.Width, (1 - v1) * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
                    var dest = new Rectangle(x0, device.Height - y1, x1 - x0, y1 - y0);
                    // Quads of alpha-only commands are marked as still, matching the labels, which
                    // the engine side does not move either.
                    _quads.Add((texture, source, dest, new RlColor(a.color.r, a.color.g, a.color.b, a.color.a), !cmd.AlphaOnly));
                }
            }
        }

        public void Draw(int frame)
        {
            var shift = frame % 2;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Raylib.BeginMode2D(_camera);
            foreach (var (texture, source, dest, color, moves) in _quads)
            {
                var at = moves ? dest with { X = dest.X + shift } : dest;
                Raylib.DrawTexturePro(texture, source, at, System.Numerics.Vector2.Zero, 0, color);
            }
            Raylib.EndMode2D();
            Raylib.EndDrawing();
        }

        private Raylib_cs.Texture2D Upload(Texture texture)
        {
            // Expects four bytes a pixel from a picture and one from a glyph page, which is
            // widened first. A texture of any other type throws, so the raw side cannot silently
            // draw less than the engine.
            if (_textures.TryGetValue(texture, out var uploaded)) return uploaded;
            var rgba = texture switch
            {
                Texture2D t => t.Pixels,
                GlyphAtlasPage page => WhiteWithCoverage(page.Pixels),
                _ => throw new InvalidOperationException($"the bench draws no {texture.GetType().Name}"),
            };
            // The blank image only gives the texture its size and RGBA format; the real pixels
            // follow in UpdateTexture, after the image's memory has been released.
            var blank = Raylib.GenImageColor(texture.width, texture.height, RlColor.Blank);
            uploaded = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.UpdateTexture(uploaded, rgba);
            Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
            _textures[texture] = uploaded;
            return uploaded;
        }

        /// <summary>
        /// Turns coverage into alpha on white, so that the tint alone sets the text colour: a
        /// coverage of 128 becomes 255, 255, 255, 128.
        /// </summary>
        private static byte[] WhiteWithCoverage(byte[] coverage)
        {
            var rgba = new byte[coverage.Length * 4];
            for (var i = 0; i < coverage.Length; i++)
            {
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
                rgba[i * 4 + 3] = coverage[i];
            }
            return rgba;
        }

        /// <summary>
        /// Has to run while the window is open, because unloading a texture needs its graphics
        /// context.
        /// </summary>
        public void Dispose()
        {
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        }
    }
}
