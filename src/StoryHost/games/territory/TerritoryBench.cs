/*
 * Times loop cuts, cutter steps, triangulation and mask building on synthetic shapes, and returns
 * the figures as text lines. Each scenario hands a closure to Measure, which averages milliseconds
 * a call, and Run turns the averages into rates and ratios. Cuts and steps drive a real
 * TerritoryCutter with scripted swipes, against a view that draws nothing. Cuts, triangulations
 * and mask builds throw when their result is incomplete, so a failed run can't pass for a fast
 * one.
 */
using System.Diagnostics;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>Performance figures of the territory geometry, each against a baseline measured in the same run.</summary>
public static class TerritoryBench
{
    public static IReadOnlyList<string> Run()
    {
        var lines = new List<string>();

        double empty = CutsPerSecond(0);
        lines.Add($"territory: cuts per second, empty field: {empty:F0}");
        foreach (int regions in new[] { 20, 50 })
        {
            double rate = CutsPerSecond(regions);
            lines.Add($"territory: cuts per second, {regions} claimed regions: {rate:F0} ({rate / empty:F2}x the empty field)");
        }

        double stepEmpty = StepsPerSecond(0);
        double step50 = StepsPerSecond(50);
        lines.Add($"territory: cutter steps per second, 50 claimed regions: {step50:F0} ({step50 / stepEmpty:F2}x the empty field)");

        double convex = TriangulateMs(Circle(2000));
        // Four times the points: n log n growth would give about 4.7x.
        double convex8000 = TriangulateMs(Circle(8000));
        double star = TriangulateMs(Star(2000));
        lines.Add($"territory: triangulation of a 2000-point convex outline: {convex:F2} ms");
        lines.Add($"territory: triangulation of an 8000-point convex outline: {convex8000:F2} ms ({convex8000 / convex:F1}x the 2000-point one)");
        lines.Add($"territory: triangulation of a 2000-point star: {star:F2} ms ({star / convex:F2}x the convex outline)");
        // n log n would be 4.6x; the thin ears of a finely sampled outline must not make it grow faster.
        double convex32000 = TriangulateMs(Circle(32000));
        lines.Add($"triangulation growth 32000/8000: {convex32000 / convex8000:F1}x");

        // The ring check's diagnostic log alone grows with the square of the points: these run without a log sink.
        double mask20 = MaskBuildMs(Star(20));
        double mask400 = MaskBuildMs(Star(400));
        lines.Add($"territory: mask mesh with ring check, 20-point star: {mask20:F3} ms");
        lines.Add($"territory: mask mesh with ring check, 400-point star: {mask400:F3} ms ({mask400 / mask20:F0}x the 20-point star)");
        return lines;
    }

    /// <summary>Complete loop cuts (every step's hit tests, the mask and the merge) on a field with the given regions.</summary>
    private static double CutsPerSecond(int regionCount)
    {
        var regions = Grid(regionCount);
        return 1000 / Measure(() => Cut(regions));
    }

    /// <summary>Milliseconds a call, after a warm-up long enough for the JIT's optimised code to take over.</summary>
    private static double Measure(Action action)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 250) action();
        int runs = 0;
        var watch = Stopwatch.StartNew();
        // At least three runs even when slow: a 10 ms action is averaged over about 30 calls, a
        // 200 ms one over 3.
        while (watch.ElapsedMilliseconds < 300 || runs < 3)
        {
            action();
            runs++;
        }
        return watch.Elapsed.TotalMilliseconds / runs;
    }

    /// <summary>
    /// Draws one loop with corners at (-96, -300), (-96, -96) and (-200, -96), since each leg runs
    /// one step over. The last leg meets the first near y = -300 about halfway down; the following
    /// step claims the loop, and the rest find the cutter paused with nothing pending.
    /// </summary>
    private static void Cut(List<List<Vector2>> regions)
    {
        var view = new BenchView();
        var cutter = new TerritoryCutter(view);
        cutter.Start();
        // Copied for each run: on an empty field the claim is added to this list in place, so a
        // shared one would give the next run a region.
        cutter.AllPolygon = regions.Select(r => new List<Vector2>(r)).ToList();
        cutter.Position = new Vector2(-300, -300);
        Leg(cutter, Direction.right, 200);
        Leg(cutter, Direction.up, 200);
        Leg(cutter, Direction.left, 100);
        Leg(cutter, Direction.down, 400);
        if (view.Masks != 1) throw new InvalidOperationException("the bench cut claimed nothing");
    }

    /// <summary>
    /// A one-unit swipe from the origin makes one axis dominate, as change needs. The step after
    /// the loop carries out a claim still pending from the loop's last step; until then the next
    /// swipe would be ignored.
    /// </summary>
    private static void Leg(TerritoryCutter cutter, Direction d, float distance)
    {
        cutter.StarPosi = Vector2.zero;
        cutter.EndPosi = d switch
        {
            Direction.up => Vector2.up,
            Direction.down => Vector2.down,
            Direction.left => Vector2.left,
            _ => Vector2.right,
        };
        cutter.change();
        int frames = (int)(distance / cutter.speed);
        for (int i = 0; i < frames; i++) cutter.Step();
        cutter.Step();
    }

    private static double StepsPerSecond(int regionCount)
    {
        var cutter = new TerritoryCutter(new BenchView());
        cutter.Start();
        cutter.AllPolygon = Grid(regionCount);
        double ms = Measure(() =>
        {
            // Each call starts over with a one-point path. From the second call on the cutter
            // already heads right, so the swipe changes nothing and the steps go on. It ends at x
            // = -420 + 804 = 384, short of the edge at 435.
            cutter.Position = new Vector2(-420, -500);
            cutter.polygon = new List<Vector2> { cutter.Position };
            Leg(cutter, Direction.right, 800);
        });
        // 800 / 4 = 200 steps plus Leg's extra one, per call of ms milliseconds.
        return 201 * 1000 / ms;
    }

    private static double TriangulateMs(Vector2[] outline) => Measure(() =>
    {
        // A simple outline of n points splits into n − 2 triangles: 2000 points give 5994 indices.
        if (new Triangulator(outline).Triangulate().Length != 3 * (outline.Length - 2)) throw new InvalidOperationException("incomplete triangulation");
    });

    private static double MaskBuildMs(Vector2[] outline) => Measure(() =>
    {
        if (PolygonMeshBuilder.Build(outline.ToList()) == null) throw new InvalidOperationException("mask not built");
    });

    /// <summary>Separate 40-unit squares in the upper half of the field, ten to a row.</summary>
    private static List<List<Vector2>> Grid(int count)
    {
        var regions = new List<List<Vector2>>();
        for (int i = 0; i < count; i++)
        {
            // Integer division picks the row: i = 37 gives x = 160, y = 340. Fifty squares reach
            // up to y = 460, inside the field and clear of the paths cut below.
            float x = -400 + i % 10 * 80, y = 100 + i / 10 * 80;
            regions.Add(new List<Vector2> { new(x, y), new(x + 40, y), new(x + 40, y + 40), new(x, y + 40) });
        }
        return regions;
    }

    private static Vector2[] Circle(int n)
    {
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            points[i] = new Vector2((float)(400 * Math.Cos(a)), (float)(400 * Math.Sin(a)));
        }
        return points;
    }

    private static Vector2[] Star(int n)
    {
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            // Needs an even n to alternate all the way round; an odd one puts two outer points
            // side by side at the join.
            double r = i % 2 == 0 ? 400 : 300;
            points[i] = new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
        }
        return points;
    }

    private sealed class BenchView : ICutterView
    {
        public int Masks;

        public void StartLine(Vector2 start) { }

        public void StretchLine(Vector2 end) { }

        public void ClearLines() { }

        public bool BuildMask(List<Vector2> outline)
        {
            // The real mesh build belongs to the timed cut. On false the cutter skips the merge
            // and Masks stays 0, which makes Cut throw.
            if (PolygonMeshBuilder.Build(outline) == null) return false;
            Masks++;
            return true;
        }

        public void RemoveCaughtBalls(List<Vector2> outline) { }
    }
}
