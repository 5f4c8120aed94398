using StoryHost.Games.Territory;
using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

/// <summary>
/// The grid's search around a triangle hands out every point the ear test's rounded inside test accepts, for the thin
/// triangles of finely sampled curves (where it searches a corridor along a side) as for ordinary ones.
/// </summary>
public class PointGridTests
{
    [Theory]
    [InlineData(32000, 400f, 0f)]       // points off the circle by their rounding: corners thin past any box
    [InlineData(32000, 400f, 2e6f)]     // the same, far from the origin: coarser rounding
    [InlineData(3000, 400f, 0f)]        // an ordinary fine outline
    public void EveryPointTheInsideTestAcceptsIsHandedOut(int count, float radius, float offset)
    {
        var xs = new float[count];
        var ys = new float[count];
        for (var i = 0; i < count; i++)
        {
            var a = 2 * Math.PI * i / count;
            xs[i] = (float)(radius * Math.Cos(a)) + offset;
            ys[i] = (float)(radius * Math.Sin(a));
        }
        var grid = new PointGrid(xs, ys);
        var test = new Triangulator(Array.Empty<Vector2>());
        var reach = 32 * PointGrid.Roundoff * grid.Extent * Math.Sqrt(2);
        var near = new List<int>();
        var random = new System.Random(count);
        var checkedCorners = 0;
        for (var k = 0; k < 400; k++)
        {
            // Corners a few points apart along the curve, and every point of it tested exhaustively.
            var u = random.Next(count);
            var step = 1 + random.Next(3);
            int v = (u + step) % count, w = (v + step) % count;
            Vector2 a = new(xs[u], ys[u]), b = new(xs[v], ys[v]), c = new(xs[w], ys[w]);
            grid.CollectNearRelative(a.x, a.y, b.x, b.y, c.x, c.y, 16 * PointGrid.Roundoff, reach, near);
            var handedOut = near.ToHashSet();
            for (var p = 0; p < count; p++)
            {
                if (p == u || p == v || p == w) continue;
                if (test.InsideTriangle(a, b, c, new Vector2(xs[p], ys[p])) || test.InsideTriangle(c, b, a, new Vector2(xs[p], ys[p])))
                    Assert.True(handedOut.Contains(p), $"point {p} passes the inside test of corner {v} but was not handed out");
            }
            checkedCorners++;
        }
        Assert.Equal(400, checkedCorners);
    }
}
