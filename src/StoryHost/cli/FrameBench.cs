/*
 * Plays two screens of the content in turn, each in a game of its own, and yields two text lines
 * per screen. Run picks window or headless and hands Screen a function that prepares the game and
 * returns the action for one frame. Screen passes that action to Measure, which warms up, times
 * frames and reduces the samples to a Figures. The work happens lazily, while the caller
 * enumerates the lines.
 */
using System.Diagnostics;
using System.Globalization;
using StoryHost.Host;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Resources;

namespace StoryHost.Cli;

/// <summary>
/// Frame times of the demo's home screen and of a 500-message chat scrolled from end to end: the median and the 99th
/// percentile, the managed bytes allocated a frame (the median frame) and the collections while measuring, and apart
/// the growth of the Lua heap. In the window when there is a display, else headless.
/// </summary>
public static class FrameBench
{
    public static IEnumerable<string> Run(string content, HostOptions host)
    {
        if (!File.Exists(Path.Combine(content, "scenes.json")))
        {
            yield return $"frames: skipped (no content folder at {content})";
            yield break;
        }
        var level = LogHub.ConsoleLevel;
        // The level is shared by the whole process, so the finally block puts it back, also when
        // the caller stops enumerating early.
        LogHub.ConsoleLevel = LogType.Warning;
        try
        {
            var windowed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            foreach (var line in Screen("home", content, host, windowed, game => () => game.Engine.Step(1.0 / 60))) yield return line;
            // The messages are added and laid out once, before the warm-up; only the returned
            // scroller is timed.
            foreach (var line in Screen("chat scroll", content, host, windowed, game =>
            {
                game.OpenChat();
                game.Lua(ChatBench.AddMessages(500));
                game.Engine.Steps(5);
                return ChatBench.Scroller(game);
            })) yield return line;
        }
        finally { LogHub.ConsoleLevel = level; }
    }

    private static IEnumerable<string> Screen(string name, string content, HostOptions host, bool windowed, Func<BenchGame, Action> open)
    {
        // Declared outside the using block so that the game is disposed before any line is
        // yielded.
        Figures f;
        using (var game = new BenchGame(content, host, windowed))
        {
            var frame = open(game);
            f = Measure(frame, 10 * BenchCommand.SecondsPerFigure);
        }
        var seconds = f.Seconds.ToString("0", CultureInfo.InvariantCulture);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"frames {name}: median {f.Median:F2} ms, p99 {f.P99:F2} ms, p99/median {f.P99 / f.Median:F2}, {f.Bytes} bytes a frame, {f.Collections} collections in {seconds} s");
        yield return string.Create(CultureInfo.InvariantCulture,
            $"lua heap {name}: grew {f.LuaGrowthKb:F0} KB in {seconds} s ({(windowed ? "window" : "headless")}, {f.Frames} frames)");
    }

    private readonly record struct Figures(double Median, double P99, long Bytes, int Collections, double LuaGrowthKb, double Seconds, int Frames);

    private static Figures Measure(Action frame, double seconds)
    {
        // A warm-up: the code paths compile and the pools fill.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < Math.Max(0.5, seconds / 5)) frame();
        var lua = LuaHeapKb();
        // The capacity equals the loop's cap on frames, so neither list grows and allocates while
        // measuring.
        var times = new List<double>(capacity: 100_000);
        var bytes = new List<long>(capacity: 100_000);
        var collections = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && times.Count < 100_000)
        {
            var t0 = Stopwatch.GetTimestamp();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            frame();
            // Counts this thread's allocations only; what a frame allocates on worker threads is
            // left out.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var elapsed = watch.Elapsed.TotalSeconds;
        collections = GC.CollectionCount(0) - collections;
        var growth = LuaHeapKb() - lua;
        // Times and bytes are sorted separately, so the two medians may come from different
        // frames.
        times.Sort();
        bytes.Sort();
        // With 200 frames the median is index 100 and p99 index 198.
        return new Figures(times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))], bytes[bytes.Count / 2],
            collections, growth, elapsed, times.Count);
    }

    /// <summary>
    /// Reading the count does not collect, so the growth includes garbage not yet freed and can be
    /// negative.
    /// </summary>
    private static double LuaHeapKb() =>
        ResourceManager.Instance.Lua.DoString("return collectgarbage('count')", "bench").FirstOrDefault() is double kb ? kb : 0;
}
