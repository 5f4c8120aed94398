using System.Diagnostics;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;

namespace StoryHost.Cli;

/// <summary>Frames a second of a busy UI screen (500 images, 100 texts), headless and in a real window.</summary>
public static class UiScreenBench
{
    private const int Images = 500;
    private const int Texts = 100;

    public static IEnumerable<string> Run()
    {
        var headless = FramesPerSecond(() => new HeadlessRenderer());
        yield return $"ui screen, {Images} images and {Texts} texts, headless: {headless:N0} frames/s";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return "ui screen in a window: skipped (no DISPLAY; run under xvfb-run)";
            yield break;
        }
        double window;
        try { window = FramesPerSecond(() => new RaylibRenderer("bench", DeviceProfile.Phone) { TargetFps = 0 }); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            yield break;
        }
        yield return $"ui screen, {Images} images and {Texts} texts, in a window (software GL): {window:N0} frames/s "
            + $"({(headless > 0 ? window / headless : 0):0.###}x headless)";
    }

    internal static double FramesPerSecond(Func<IRenderer> open)
    {
        var engine = new Engine(new ManualClock(), DeviceProfile.Phone);
        using var renderer = open();
        engine.Renderer = renderer;
        UIBenchmark.BuildBusyScreen(Images, Texts);
        engine.Steps(10);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < BenchCommand.SecondsPerFigure)
        {
            engine.Step(1.0 / 60);
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }
}
