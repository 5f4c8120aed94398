using System.Globalization;
using Raylib_cs;

namespace StoryHost.Cli;

/// <summary>
/// Start and memory, each a child process against a raw Raylib-cs program run alternately in the same bench: launch
/// to the first drawn frame in the window and to the home screen headless on a stepped clock, and the peak resident
/// memory of the busy screen. The program timed is the published build given by --published, else this build.
/// </summary>
public static class StartBench
{
    /// <summary>The line a child prints when its first frame is drawn (the host logs the same words).</summary>
    public const string FirstFrame = "first frame drawn";

    private const string HomeReached = "in scene '" + GameStartBench.GameScene + "'";

    public static IEnumerable<string> Run(string content, string? published)
    {
        if (!File.Exists(Path.Combine(content, "scenes.json")))
        {
            yield return $"start: skipped (no content folder at {content})";
            yield break;
        }
        var program = Program(published);
        var note = published != null ? "published build" : "this build, not published (--published DIR times a published one)";
        var runs = Math.Clamp((int)Math.Round(BenchCommand.SecondsPerFigure * 5), 3, 15);
        var root = Directory.CreateTempSubdirectory("storyhost-bench-start").FullName;
        try
        {
            var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (window)
            {
                var (ours, raw) = Alternate(runs,
                    i => ChildRun.Time(program, FirstFrame, "run", "--verbose", "--frames", "2", "--fixed-dt", "0.016", "--content", content, "--data", Path.Combine(root, "first" + i)).Ms,
                    _ => ChildRun.Time(program, FirstFrame, "bench", "--child", "raw-window").Ms);
                yield return Line($"start first frame: {ours:F0} ms, raw Raylib-cs {raw:F0} ms, ratio {ours / raw:0.00} ({note}, medians of {runs} alternating runs)");
            }
            else yield return "start first frame: skipped (no DISPLAY; run under xvfb-run)";

            var (home, alone) = Alternate(runs,
                i => ChildRun.Time(program, HomeReached, "run", "--headless", "--fixed-dt", "0.016", "--until-scene", GameStartBench.GameScene, "--verbose",
                    "--content", content, "--data", Path.Combine(root, "home" + i)).Ms,
                _ => ChildRun.Time(program, null, "run", "--help").Ms);
            yield return Line($"start home screen: {home:F0} ms, program start alone {alone:F0} ms, ratio {home / alone:0.00} ({note}, headless, stepped clock, cold data folder)");

            if (window)
            {
                var (busy, rawBusy) = Alternate(runs,
                    _ => ChildRun.Time(program, null, "bench", "--child", "busy").PeakMb,
                    _ => ChildRun.Time(program, null, "bench", "--child", "raw-busy").PeakMb);
                yield return Line($"memory busy screen: peak {busy:F0} MB, raw Raylib-cs {rawBusy:F0} MB, ratio {busy / rawBusy:0.00} (medians of {runs})");
                var (homeMb, _) = Alternate(1,
                    i => ChildRun.Time(program, HomeReached, "run", "--fixed-dt", "0.016", "--until-scene", GameStartBench.GameScene, "--frames", "600", "--verbose",
                        "--content", content, "--data", Path.Combine(root, "homemem" + i)).PeakMb, _ => 0);
                yield return Line($"memory home screen: peak {homeMb:F0} MB, raw Raylib-cs {rawBusy:F0} MB, ratio {homeMb / rawBusy:0.00}");
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs a bench child in this process: "raw-window" opens a window as a plain Raylib-cs program does and
    /// draws one frame; "raw-busy" and "busy" draw a busy screen (raw, or by the engine) for 300 frames and print the
    /// process's peak resident memory.</summary>
    public static int Child(string name, TextWriter output)
    {
        switch (name)
        {
            case "raw-window":
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(540, 960, "raw");
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.White);
                Raylib.EndDrawing();
                output.WriteLine(FirstFrame);
                output.Flush();
                Raylib.CloseWindow();
                return 0;
            case "raw-busy":
                RawBusy(300);
                break;
            case "busy":
                WindowBench.DrawBusyScreen(300);
                break;
            default:
                throw new Settings.UserError($"--child: no child '{name}' (raw-window, raw-busy, busy)", Settings.UserError.Usage);
        }
        output.WriteLine($"peak {ChildRun.PeakResidentKb()} kB");
        return 0;
    }

    // 500 soft discs and 100 labels, as the busy screen has, in a plain Raylib-cs program.
    private static void RawBusy(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "raw");
        var image = Raylib.GenImageGradientRadial(32, 32, 0.5f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        var disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
        var labels = Enumerable.Range(0, 100).Select(i => $"Label {i:D4}").ToArray();
        for (var f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            for (var i = 0; i < 500; i++)
                Raylib.DrawTexturePro(disc, new Rectangle(0, 0, 32, 32), new Rectangle(i % 25 * 21 + f % 2, i / 25 * 21 + 10, 20, 20),
                    System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color((byte)(i % 7 * 36), (byte)128, (byte)255, (byte)255));
            for (var i = 0; i < labels.Length; i++) Raylib.DrawText(labels[i], i % 3 * 175 + 5, i / 3 * 22 + 40, 10, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        Raylib.UnloadTexture(disc);
        Raylib.CloseWindow();
    }


    private static (double A, double B) Alternate(int runs, Func<int, double> a, Func<int, double> b)
    {
        var first = new List<double>();
        var second = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            first.Add(a(i));
            second.Add(b(i));
        }
        return (BenchCommand.Median(first), BenchCommand.Median(second));
    }

    // The program: the published folder's own executable, else this build as it was started.
    private static (string File, string? Dll) Program(string? published)
    {
        if (published != null)
        {
            var exe = Path.Combine(Path.GetFullPath(published), "storyhost");
            if (!File.Exists(exe)) throw new Settings.UserError($"--published: no program at {exe}", Settings.UserError.Usage);
            return (exe, null);
        }
        return ChildRun.ThisProgram();
    }
}
