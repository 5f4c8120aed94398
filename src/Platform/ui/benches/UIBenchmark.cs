using System.Diagnostics;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Platform.UI.Benches;

/// <summary>
/// Measures how long filling the draw list takes for a screen of images and text labels, on a throwaway engine with
/// a stepped clock (it becomes the current engine). Wall-clock timing is the point here, not game time.
/// </summary>
public static class UIBenchmark
{
    /// <summary>Builds the benchmark screen on the current engine: a phone canvas with a grid of images and text labels; returns its root.</summary>
    public static RectTransform BuildBusyScreen(int images = 500, int texts = 100)
    {
        var canvas = UIFactory.CreateCanvas("bench", new Vector2(1080, 1920));
        var root = UIFactory.CreateStretched(canvas.transform, "root");
        for (var i = 0; i < images; i++)
            UIFactory.CreateImage(root, "img" + i, new Vector2(40, 40), new Color(i % 7 / 7f, 0.5f, 1f),
                anchoredPosition: new Vector2(i % 25 * 42 - 500, i / 25 * 42 - 900));
        for (var i = 0; i < texts; i++)
            UIFactory.CreateText(root, "txt" + i, "Label " + i + " 标签", 24, new Vector2(200, 40), new Vector2(i % 5 * 210 - 420, i / 5 * 45 - 400));
        return root;
    }

    /// <summary>Average microseconds per fill over <paramref name="frames"/> frames, after a warm-up, and the draw count.</summary>
    public static (double MicrosecondsPerFill, int Commands, int Vertices) MeasureFill(int images = 500, int texts = 100, int frames = 200,
        bool moveEveryFrame = false)
    {
        var engine = new Engine(new ManualClock(), DeviceProfile.Phone);
        {
            var root = BuildBusyScreen(images, texts);

            var ui = UISystem.For(engine);
            var list = new DrawList();
            // Warm up long enough for the runtime to compile the hot paths fully.
            var sw = Stopwatch.StartNew();
            for (var f = 0; sw.ElapsedMilliseconds < 500 || f < 50; f++)
            {
                if (moveEveryFrame) root.anchoredPosition = new Vector2(f % 2, 0);
                ui.PrepareFrame();
                list.Clear();
                ui.Drawer.Fill(engine, list);
            }

            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                if (moveEveryFrame) root.anchoredPosition = new Vector2(f % 2, 0);
                ui.PrepareFrame();
                list.Clear();
                ui.Drawer.Fill(engine, list);
            }
            sw.Stop();
            return (sw.Elapsed.TotalMilliseconds * 1000 / frames, list.Commands.Count, list.VertexCount);
        }
    }
}
