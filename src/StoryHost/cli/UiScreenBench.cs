/*
 * Opens a headless phone host, builds the busy screen on it and counts how many engine steps fit
 * into the bench's time per figure. FramesPerSecond takes the host as a factory, so it owns the
 * host it opens and disposes it after timing.
 */
using System.Diagnostics;
using StoryHost.Host;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.UI.Benches;

namespace StoryHost.Cli;

/// <summary>Frames a second of a busy UI screen (500 images, 100 texts) headless; the window's figures are <see cref="WindowBench"/>'s.</summary>
public static class UiScreenBench
{
    private const int Images = 500;
    private const int Texts = 100;

    public static IEnumerable<string> Run()
    {
        var headless = FramesPerSecond(() => BenchHosts.Headless(DeviceProfile.Phone));
        yield return $"ui screen, {Images} images and {Texts} texts, headless: {headless:N0} frames/s";
    }

    internal static double FramesPerSecond(Func<GameHost> open)
    {
        using var host = open();
        var engine = host.Engine;
        UIBenchmark.BuildBusyScreen(Images, Texts);
        // Ten untimed steps keep first-frame work out of the figure.
        engine.Steps(10);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < BenchCommand.SecondsPerFigure)
        {
            engine.Step(1.0 / 60);
            frames++;
        }
        // Divides by the time really spent, since the last frame may end past the limit.
        return frames / watch.Elapsed.TotalSeconds;
    }
}
