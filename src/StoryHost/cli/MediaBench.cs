using System.Diagnostics;
using StoryHost.Media.Characters;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Media.Video;
using StoryHost.Platform.Media.World;
using StoryHost.Platform.UI.Benches;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Cli;

/// <summary>
/// Figures of characters and video in a real window of the phone case (540 × 960): the story scene with two talking
/// characters against the busy UI screen in the same window, and a 720p video's frames shown at their time, with the
/// decoder's own speed.
/// </summary>
public static class MediaBench
{
    public static IEnumerable<string> Run(string contentDir, double seconds)
    {
        var video = Path.Combine(Path.GetTempPath(), $"storyhost-bench-{Environment.ProcessId}.mp4");
        try
        {
            VideoBench.MakeTestVideo(video, 1280, 720, 30, 4);
            var (decoded, frames) = VideoBench.DecoderFramesPerSecond(video);
            yield return $"video decoder alone, 720p H.264: {decoded:N0} frames/s ({frames} frames)";
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                yield return "story scene and video in a window: skipped (no DISPLAY; run under xvfb-run)";
                yield break;
            }
            // Alternating rounds, the best of each: the machine is shared, and a busy moment hits one round, not a figure.
            double busy = 0, story = 0;
            for (var round = 0; round < 3; round++)
            {
                busy = Math.Max(busy, InWindow(seconds / 2, _ => UIBenchmark.BuildBusyScreen(500, 100)));
                story = Math.Max(story, InWindow(seconds / 2, e => StoryStage(e, contentDir)));
            }
            yield return $"story scene, two characters talking, in a window: {story:N0} frames/s "
                + $"({(busy > 0 ? story / busy : 0):0.###}x the busy ui screen, standing still, in the same window: {busy:N0}; best of 3 alternating rounds)";
            var (onTime, total, shownFps) = PlayVideo(video);
            yield return $"720p video playing in a window: {(double)onTime / Math.Max(1, total):0.###} of its {total} frames shown at their time "
                + $"({shownFps:N0} window frames/s)";
        }
        finally { File.Delete(video); }
    }

    private static double InWindow(double seconds, Action<Engine> build)
    {
        using var host = BenchHosts.Windowed(DeviceProfile.Phone);
        var engine = host.Engine;
        build(engine);
        engine.Steps(10);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            engine.Step(1.0 / 60);
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    // The demo's stage as the story screen builds it: the room, two models in their talk motion, a speech bubble.
    private static void StoryStage(Engine engine, string contentDir)
    {
        engine.AddService(ResourceStore.OfContent(contentDir));
        var camera = new GameObject("camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var room = new GameObject("room");
        room.transform.position = new Vector3(0, 0, 5);
        room.AddComponent<MeshFilter>().sharedMesh = Quad.Make(5.625f, 10);
        room.AddComponent<MeshRenderer>().material.mainTexture = SceneFile.Assets.Resolve("Textures/scenes/room.jpg", typeof(Texture2D)) as Texture;
        foreach (var (name, x) in new[] { ("XNB", -1.25f), ("YSA", 1.35f) })
        {
            var prefab = SceneFile.Assets.Resolve($"Models/{name}/{name}.prefab", typeof(GameObject)) as GameObject
                ?? throw new InvalidOperationException($"the content has no model {name}");
            var model = Object.Instantiate(prefab);
            model.transform.position = new Vector3(x, -3.2f, 0);
            model.GetComponent<Live2DModel>()!.PlayAnimation(name + "_2", true);
        }
        var canvas = UIFactory.CreateCanvas("ui", new Vector2(1080, 1920), 0.5f);
        UIFactory.CreateImage(canvas.transform, "bubble", new Vector2(470, 190), Color.white, anchoredPosition: new Vector2(-250, 520));
        UIFactory.CreateText(canvas.transform, "talk", "Did you see the new café by the station?", 34, new Vector2(420, 160), new Vector2(-250, 520));
    }

    // Plays the video once at its own pace in the window; the game draws as often as the window lets it.
    private static (long OnTime, long Frames, double WindowFps) PlayVideo(string file)
    {
        using var host = BenchHosts.Windowed(DeviceProfile.Phone, new RealClock());
        var engine = host.Engine;
        var canvas = UIFactory.CreateCanvas("ui", new Vector2(1080, 1920), 0.5f);
        var picture = UIFactory.CreateRawImage(canvas.transform, "video", new Vector2(1080, 608));
        var player = picture.gameObject.AddComponent<VideoPlayer>();
        player.url = file;
        player.Play();
        var ended = false;
        player.loopPointReached += _ => ended = true;
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!ended && watch.Elapsed.TotalSeconds < 30)
        {
            engine.RunFrame();
            picture.texture = player.texture;
            frames++;
        }
        return (player.framesOnTime, (long)player.frameCount, frames / watch.Elapsed.TotalSeconds);
    }
}
