/*
 * Measures how fast the territory field runs without a display by building a bare field in code,
 * stepping it for a fixed stretch of real time and dividing frames by seconds. Two runs, without
 * balls and with twenty, share one path: build, settle for two steps, lay down regions, warm up,
 * then measure. Simulated time advances a sixtieth of a second per frame, however long the frame
 * really takes.
 */
using System.Diagnostics;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Core.Timing;
using StoryHost.Platform.Physics2D;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Territory;

/// <summary>Frames per second of a running territory field headless: balls bouncing off walls and regions, the cutter moving.</summary>
public static class TerritoryMatchBench
{
    public static IReadOnlyList<string> Run()
    {
        // The empty run gets the same three regions as the other, so the ratio shows the cost of
        // the balls alone; 0.50x would mean half the frame rate.
        var baseline = FramesPerSecond(0);
        var twenty = FramesPerSecond(20);
        return new[]
        {
            $"territory match: headless frames per second, field without balls: {baseline:F0}",
            $"territory match: headless frames per second, 20 balls and 3 claimed regions: {twenty:F0} ({twenty / baseline:F2}x the field without balls)",
        };
    }

    private static double FramesPerSecond(int balls)
    {
        var engine = new Engine(new ManualClock());
        Platform.Core.Random.InitState(1);
        var controller = Build(balls);
        engine.Steps(2);
        controller.AllPolygon = new List<List<Vector2>>
        {
            Box(-400, 400, -250, 250), Box(150, 400, -500, -300), Box(-100, 100, -100, 100),
        };
        var frames = 0;
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 200) Frame(engine, controller, ref frames);
        // Drops the warm-up frames from the count and makes the measured run begin with an upward
        // leg.
        frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 400) Frame(engine, controller, ref frames);
        // Divides by the time really elapsed, since the last frame can end after the 400 ms mark.
        var rate = frames / watch.Elapsed.TotalSeconds;
        Object.Destroy(controller.gameObject);
        engine.Step();
        return rate;
    }

    // Sixty-frame legs up and down the field's left edge, so the cutter's hit tests run every frame.
    private static void Frame(Engine engine, mash controller, ref int frames)
    {
        if (frames % 60 == 0)
        {
            controller.StarPosi = Vector2.zero;
            // Frame 0 swipes up, frame 60 down (60 / 60 % 2 = 1), frame 120 up again.
            controller.EndPosi = frames / 60 % 2 == 0 ? Vector2.up : Vector2.down;
            controller.change();
        }
        engine.Step(1.0 / 60);
        frames++;
    }

    private static mash Build(int balls)
    {
        var field = new GameObject("field", typeof(RectTransform));
        // With startGame left null the controller has no clock or endings, so a ball near the
        // cutter cannot stop the run.
        var controller = field.AddComponent<mash>();
        var cutter = new GameObject("cutter", typeof(RectTransform));
        cutter.transform.SetParent(field.transform, false);
        cutter.transform.localPosition = new Vector3(-435, -200, 0);
        controller.dragTarget = (RectTransform)cutter.transform;
        controller.speed = 4;
        // Half a wall's thickness is 50, so the inner faces lie at 594 - 50 = 544 and 485 - 50 =
        // 435, the cutter's field limits.
        foreach (var (x, y, w, h) in new[] { (0f, 594f, 1070f, 100f), (0f, -594f, 1070f, 100f), (-485f, 0f, 100f, 1288f), (485f, 0f, 100f, 1288f) })
        {
            var wall = new GameObject("wall", typeof(RectTransform));
            wall.transform.SetParent(field.transform, false);
            wall.transform.localPosition = new Vector3(x, y, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
        }
        var list = new List<GameObject>();
        for (var i = 0; i < balls; i++)
        {
            var ball = new GameObject("ball" + i, typeof(RectTransform));
            ball.transform.SetParent(field.transform, false);
            // Five balls a row: ball 7 starts at x = -300 + 2 * 150 = 0, y = -400 + 1 * 200 =
            // -200.
            ball.transform.localPosition = new Vector3(-300 + i % 5 * 150, -400 + i / 5 * 200, 0);
            ball.AddComponent<Rigidbody2D>().gravityScale = 0;
            ball.AddComponent<CircleCollider2D>().radius = 30;
            ball.AddComponent<BoxMove>().mashGame = controller;
            list.Add(ball);
        }
        controller.ballList = list.ToArray();
        return controller;
    }

    private static List<Vector2> Box(float x0, float x1, float y0, float y1) =>
        new() { new(x0, y1), new(x1, y1), new(x1, y0), new(x0, y0) };
}
