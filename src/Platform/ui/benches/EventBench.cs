using System.Diagnostics;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Input;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Events;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Platform.UI.Benches;

/// <summary>
/// Speed of the pointer events on a busy screen (500 images and 100 labels, all raycast targets): one frame's event
/// pass with the pointer moving, against filling the draw list of the same screen as the baseline. Wall-clock timing
/// is the point here, on a throwaway engine with a stepped clock.
/// </summary>
public static class EventBench
{
    public static IReadOnlyList<string> Run()
    {
        var engine = new Engine(new ManualClock(), DeviceProfile.Phone);
        var source = new ScriptedInputSource();
        InputManager.For(engine).Source = source;
        var canvas = UIFactory.CreateCanvas("bench", new Vector2(1080, 1920));
        var root = UIFactory.CreateStretched(canvas.transform, "root");
        for (var i = 0; i < 500; i++)
            UIFactory.CreateImage(root, "img" + i, new Vector2(40, 40), anchoredPosition: new Vector2(i % 25 * 42 - 500, i / 25 * 42 - 900));
        for (var i = 0; i < 100; i++)
            UIFactory.CreateText(root, "txt" + i, "Label " + i, 24, new Vector2(200, 40), new Vector2(i % 5 * 210 - 420, i / 5 * 45 - 400))
                .raycastTarget = true;
        var input = InputManager.For(engine);
        var events = EventSystem.For(engine);
        var ui = UISystem.For(engine);
        ui.PrepareFrame();
        var list = new DrawList();

        var frame = 0;
        void EventFrame()
        {
            source.MoveTo(new Vector2(100 + frame % 800, 300 + frame % 1200));
            if (frame % 20 == 0) source.PressAt(new Vector2(540, 960));
            if (frame % 20 == 10) source.Release();
            frame++;
            input.Poll();
            events.Process();
        }
        void Fill()
        {
            list.Clear();
            ui.Drawer.Fill(engine, list);
        }

        var eventsUs = Measure(EventFrame);
        var fillUs = Measure(Fill);
        return new[]
        {
            $"ui events, 600 targets, pointer moving: {eventsUs:F1} us a frame (baseline: draw list fill of the same screen {fillUs:F1} us, ratio {eventsUs / fillUs:F2})",
        };
    }

    // Microseconds per call, after a warm-up long enough for the hot paths to be compiled fully.
    private static double Measure(Action step)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 300) step();
        var n = 0;
        sw.Restart();
        while (sw.ElapsedMilliseconds < 700) { step(); n++; }
        return sw.Elapsed.TotalMilliseconds * 1000 / n;
    }
}
