using System.Diagnostics;
using System.Globalization;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;

namespace StoryHost.Cli;

/// <summary>Bench sections of the engine core: the headless frame loop and scene loading.</summary>
public static class EngineBench
{
    private const int Behaviours = 1000;
    private const int SceneObjects = 200;
    private const int LargeScene = 20_000;

    /// <summary>Frames a second of the headless loop with 1,000 active behaviours, against the empty loop.</summary>
    public static IEnumerable<string> HeadlessLoop()
    {
        var empty = FramesPerSecond(0);
        var busy = FramesPerSecond(Behaviours);
        yield return $"headless loop, {Behaviours:N0} active behaviours: {busy:N0} frames/s "
            + $"(empty loop {empty:N0} frames/s; {Ratio(busy, empty)} of it)";
    }

    /// <summary>Milliseconds to load a code-built scene, against loading an empty scene.</summary>
    public static IEnumerable<string> SceneLoad()
    {
        var empty = LoadMilliseconds(0, 10);
        var full = LoadMilliseconds(SceneObjects, 10);
        yield return $"scene load, {SceneObjects} objects with a behaviour each (built by code): {full:F3} ms, "
            + $"{(full - empty) * 1000 / SceneObjects:F1} us an object (empty scene {empty:F3} ms)";
        var small = LoadMilliseconds(LargeScene / 10, 1);
        var large = LoadMilliseconds(LargeScene, 1);
        yield return $"scene load, {LargeScene / 10:N0} root objects: {small:F2} ms; {LargeScene:N0} root objects: {large:F2} ms "
            + $"({Ratio(large, small)} the time for 10x the objects)";
    }

    /// <summary>Milliseconds to rasterise the sample frame in software at phone size, against clearing alone.</summary>
    public static IEnumerable<string> SoftwareFrame()
    {
        using var host = BenchHosts.Headless(DeviceProfile.Phone);
        var engine = host.Engine;
        engine.Scenes.Source = new Host.Sample.SampleScenes();
        engine.Scenes.LoadNow(Host.Sample.SampleScenes.Start);
        engine.Steps(2);
        var list = new Platform.Render.DrawList();
        new Host.Sample.SampleFrameDrawer().Fill(engine, list);
        var raster = new Platform.Render.SoftwareRasterizer(engine.Device.Width, engine.Device.Height);
        var full = Milliseconds(() => raster.Draw(list));
        var empty = new Platform.Render.DrawList();
        var clear = Milliseconds(() => raster.Draw(empty));
        yield return $"software frame, sample scene at 1080x1920 ({list.Commands.Count} commands): {full:F1} ms "
            + $"(clearing only {clear:F1} ms; {Ratio(full, clear)})";
    }

    private static double Milliseconds(Action work)
    {
        work();
        var watch = Stopwatch.StartNew();
        var n = 0;
        while (watch.Elapsed.TotalSeconds < BenchCommand.SecondsPerFigure) { work(); n++; }
        return watch.Elapsed.TotalMilliseconds / n;
    }

    private static string Ratio(double value, double baseline) =>
        baseline > 0 ? (value / baseline).ToString("0.###", CultureInfo.InvariantCulture) + "x" : "n/a";

    private static double FramesPerSecond(int behaviours)
    {
        using var host = BenchHosts.Headless(DeviceProfile.Phone);
        var engine = host.Engine;
        for (var i = 0; i < behaviours; i++) new GameObject("b" + i).AddComponent<Spinner>();
        engine.Steps(30);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < BenchCommand.SecondsPerFigure)
        {
            engine.Steps(10);
            frames += 10;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    // The mean over the measuring time: the collections of the heap that loading many objects brings are part of its cost.
    private static double LoadMilliseconds(int objects, int depth)
    {
        using var host = BenchHosts.Headless(DeviceProfile.Phone);
        var engine = host.Engine;
        engine.Scenes.Source = new BuiltScene(objects, depth);
        engine.Scenes.LoadNow("bench");
        var watch = Stopwatch.StartNew();
        var loads = 0;
        while (watch.Elapsed.TotalSeconds < BenchCommand.SecondsPerFigure || loads < 3)
        {
            engine.Scenes.LoadNow("bench");
            loads++;
        }
        return watch.Elapsed.TotalMilliseconds / loads;
    }

    private sealed class Spinner : GameBehaviour
    {
        private float _angle;
        protected override void Update() => _angle = (_angle + Time.deltaTime * 90f) % 360f;
    }

    // Chains of objects `depth` deep, each with a behaviour: ten deep is the shape of a screen of UI, one deep all roots.
    private sealed class BuiltScene(int objects, int depth) : ISceneSource
    {
        public IReadOnlyList<string> SceneOrder { get; } = new[] { "bench" };

        public bool TryBuild(string sceneName, Scene scene)
        {
            Transform? parent = null;
            for (var i = 0; i < objects; i++)
            {
                var go = new GameObject("o" + i);
                if (i % depth != 0 && parent != null) go.transform.SetParent(parent, false);
                go.AddComponent<Spinner>();
                parent = go.transform;
            }
            return true;
        }
    }
}
