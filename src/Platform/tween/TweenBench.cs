/*
 * Measures the tweening library and returns one line of text per figure. Run makes an engine on a
 * manual clock, times direct position writes as the baseline, then builds one load at a time,
 * measures it through Stepped and clears it before the next. The last case times creation and
 * completion through whole engine frames instead.
 */
using System.Diagnostics;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;

namespace StoryHost.Platform.Tween;

/// <summary>Speed figures of the tweening library, each set against writing the same values by hand.</summary>
/// <remarks>Runs on an engine of its own, which becomes the current engine.</remarks>
public static class TweenBench
{
    private const int Count = 1000;
    private const int Frames = 1000;
    private const int WarmUp = 300;

    public static IReadOnlyList<string> Run()
    {
        var lines = new List<string>();
        var engine = new Engine(new ManualClock());
        var transforms = Enumerable.Range(0, Count).Select(i => new GameObject("bench" + i).transform).ToArray();

        var baseline = PerItem(() =>
        {
            for (var i = 0; i < transforms.Length; i++)
                transforms[i].localPosition = new Vector3(i * 0.5f, 0, 0);
        });

        // Endless loops keep the tweens alive through all the warm-up and measured frames.
        foreach (var t in transforms) t.TweenLocalMove(new Vector3(100, 50, 0), 10).SetLoops(-1, LoopType.Yoyo);
        var moves = Stepped(engine);
        lines.Add(Line("tween update, 1,000 local moves", moves, baseline));
        Tweens.Clear(true);

        var values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // A for loop has one i for all its lambdas; without the copy each would use its final
            // value, 1000, which is past the end of the array.
            var k = i;
            Tweens.To(() => values[k], v => values[k] = v, 1, 10).SetEase(Ease.InOutSine).SetLoops(-1);
        }
        lines.Add(Line("tween update, 1,000 floats through getter and setter", Stepped(engine), baseline));
        Tweens.Clear(true);

        for (var i = 0; i < Count / 4; i++)
        {
            var t = transforms[i];
            Tweens.Sequence()
                .Append(t.TweenLocalMove(new Vector3(10, 0, 0), 1))
                .Join(t.TweenScale(2, 1))
                .Append(t.TweenLocalRotate(new Vector3(0, 0, 720), 2, RotateMode.FastBeyond360))
                .AppendCallback(() => { })
                .SetLoops(-1, LoopType.Yoyo);
        }
        // Stepped divides by 1,000 items, but only 250 sequences run, so the figure is multiplied
        // by 4: 50 ns becomes 200 ns per sequence.
        var seq = Stepped(engine) * Count / (Count / 4);
        lines.Add(Line("sequence update (3 tweens, 1 callback), 250 sequences, per sequence", seq, baseline));
        Tweens.Clear(true);

        var sw = Stopwatch.StartNew();
        for (var round = 0; round < 20; round++)
        {
            foreach (var t in transforms) t.TweenLocalMove(new Vector3(1, 1, 0), 0.05f).SetEase(Ease.OutBack).OnComplete(() => { });
            // Five steps of 1/60 s make about 0.083 s, enough for the 0.05 s tweens to end within
            // their round.
            engine.Steps(5, 1.0 / 60);
        }
        sw.Stop();
        lines.Add($"tween create, run to completion and discard: {sw.Elapsed.TotalMilliseconds * 1e6 / (20 * Count):F0} ns per tween");
        Tweens.Clear(true);
        return lines;
    }

    private static string Line(string what, double ns, double baselineNs) =>
        $"{what}: {ns:F0} ns per tween per frame ({ns / baselineNs:F1}x writing the position by hand, {baselineNs:F0} ns)";

    // Nanoseconds per item of one pass of the body, over many passes.
    private static double PerItem(Action body)
    {
        for (var i = 0; i < WarmUp; i++) body();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) body();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1e6 / (Frames * (double)Count);
    }

    // Nanoseconds per tween of the tween update alone, without the rest of the frame.
    private static double Stepped(Engine engine)
    {
        // Whole engine frames come first, so the tweens have started before the manager is driven
        // directly; the timed loop then leaves out reading start values.
        engine.Steps(5, 1.0 / 60);
        var manager = engine.FindService<TweenManager>()!;
        // Warm up first, so that the figure is the steady cost and not the compiler's.
        for (var i = 0; i < WarmUp; i++) manager.Advance(UpdateType.Normal, 1f / 60, 1f / 60);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) manager.Advance(UpdateType.Normal, 1f / 60, 1f / 60);
        sw.Stop();
        // Milliseconds times 1e6 are nanoseconds; the divisor is 1,000 frames times Count,
        // whatever the number of tweens actually running.
        return sw.Elapsed.TotalMilliseconds * 1e6 / (Frames * (double)Count);
    }
}
