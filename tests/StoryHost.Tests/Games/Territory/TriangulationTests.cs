/*
 * Checks the territory polygon code from the finished mesh down to the single clipping step. The
 * first tests run PolygonMeshBuilder on sound and degenerate outlines and measure the result with
 * SignedArea, a calculation independent of the code under test. The later ones call Triangulator
 * and Triangulation directly on small rings whose indices, corner classes and log text can be
 * worked out by hand. Pts turns flat coordinate lists into points for the mesh tests.
 */
using StoryHost.Games.Territory;
using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

public class TriangulationTests
{
    /// <summary>
    /// Takes x and y in turn, so the number of values must be even; an odd one runs past the end of
    /// the array and throws.
    /// </summary>
    private static List<Vector2> Pts(params float[] xy)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) list.Add(new Vector2(xy[i], xy[i + 1]));
        return list;
    }

    /// <summary>
    /// Shoelace sum over the closed outline: j trails i and starts at the last point, so the
    /// closing edge is included. Counter-clockwise is positive with y up: the square of side 100
    /// sums to 20000 and gives 10000, its clockwise twin -10000.
    /// </summary>
    private static double SignedArea(IReadOnlyList<Vector2> p)
    {
        double a = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += (double)p[j].x * p[i].y - (double)p[i].x * p[j].y;
        return a / 2;
    }

    public static TheoryData<string, float[]> Outlines => new()
    {
        { "counter-clockwise square", new float[] { 0, 0, 100, 0, 100, 100, 0, 100 } },
        { "clockwise square", new float[] { 0, 0, 0, 100, 100, 100, 100, 0 } },
        { "triangle", new float[] { 0, 0, 50, 0, 0, 80 } },
        { "L shape", new float[] { 0, 0, 200, 0, 200, 100, 100, 100, 100, 200, 0, 200 } },
        { "clockwise L shape", new float[] { 0, 0, 0, 200, 100, 200, 100, 100, 200, 100, 200, 0 } },
        { "U shape", new float[] { 0, 0, 30, 0, 30, 30, 20, 30, 20, 10, 10, 10, 10, 30, 0, 30 } },
        { "comb", new float[] { 0, 0, 50, 0, 50, 40, 40, 40, 40, 10, 30, 10, 30, 40, 20, 40, 20, 10, 10, 10, 10, 40, 0, 40 } },
        { "collinear points on edges", new float[] { 0, 0, 50, 0, 100, 0, 100, 50, 100, 100, 50, 100, 0, 100, 0, 50 } },
        { "star", new float[] { 0, 100, 22, 30, 95, 31, 36, -12, 59, -81, 0, -38, -59, -81, -36, -12, -95, 31, -22, 30 } },
        { "union output with a collinear start", new float[] { 10, 0, 20, 0, 20, 10, 10, 10, 0, 10, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Mesh_covers_the_outline_exactly(string name, float[] xy)
    {
        var outline = Pts(xy);
        double area = Math.Abs(SignedArea(outline));

        // Build may reverse the list it is given, so it gets a copy and the outline keeps its
        // order.
        var mesh = PolygonMeshBuilder.Build(new List<Vector2>(outline));

        Assert.True(mesh != null, name);
        Assert.Equal(outline.Count, mesh.vertexs.Length);
        Assert.Equal(outline.Count, mesh.uvPos.Length);
        Assert.All(mesh.uvPos, uv => Assert.Equal(Vector2.zero, uv));
        // Clipping n points leaves n - 2 triangles: the L shape with 6 points gives 4 triangles
        // and 12 indices.
        Assert.Equal(3 * (outline.Count - 2), mesh.tri.Length);

        double sum = 0;
        int clockwise = 0;
        for (int t = 0; t < mesh.tri.Length; t += 3)
        {
            var tri = new[] { mesh.vertexs[mesh.tri[t]], mesh.vertexs[mesh.tri[t + 1]], mesh.vertexs[mesh.tri[t + 2]] };
            double a = SignedArea(tri.Select(v => new Vector2(v.x, v.y)).ToList());
            // Absolute values keep a triangle facing the wrong way from cancelling another one in
            // the sum.
            sum += Math.Abs(a);
            // A flat triangle has area 0 and is not counted, so the last check also demands that
            // collinear points end up in triangles with real area.
            if (a < 0) clockwise++;
        }
        Assert.Equal(area, sum, 3);
        // Every non-degenerate triangle faces the same way.
        Assert.True(clockwise == mesh.tri.Length / 3 || sum == 0, $"{name}: {clockwise} clockwise triangles");
    }

    [Fact]
    public void Counter_clockwise_outline_is_reversed_and_gives_the_clockwise_mesh()
    {
        // The second list is the first one backwards, so after the in-place reversal both hold the
        // same points in the same order.
        var ccw = Pts(0, 0, 100, 0, 100, 100, 0, 100);
        var cw = Pts(0, 100, 100, 100, 100, 0, 0, 0);

        var fromCcw = PolygonMeshBuilder.Build(ccw)!;
        var fromCw = PolygonMeshBuilder.Build(cw)!;

        Assert.Equal(cw, ccw); // reversed in place
        Assert.Equal(fromCw.vertexs, fromCcw.vertexs);
        Assert.Equal(fromCw.tri, fromCcw.tri);
        Assert.Equal(6, fromCw.tri.Length);
    }

    public static TheoryData<string, float[]> Degenerate => new()
    {
        { "empty", new float[0] },
        { "two points", new float[] { 0, 0, 10, 10 } },
        { "three collinear points", new float[] { 0, 0, 10, 0, 20, 0 } },
        { "all points on one line", new float[] { 0, 0, 10, 0, 20, 0, 5, 0 } },
        { "repeated point", new float[] { 3, 3, 3, 3, 3, 3 } },
        { "not a number", new float[] { 0, 0, float.NaN, 0, 10, 10 } },
        { "infinite", new float[] { 0, 0, float.PositiveInfinity, 0, 10, 10 } },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_outline_gives_no_mesh_and_a_log_line(string name, float[] xy)
    {
        var log = new List<string>();
        // The name serves as the failure message. The log is checked before the null outline is
        // tried, so its lines can only come from the outline given.
        Assert.True(PolygonMeshBuilder.Build(Pts(xy), log.Add) == null, name);
        Assert.NotEmpty(log);
        Assert.Null(PolygonMeshBuilder.Build(null, log.Add));
    }

    /// <summary>
    /// A left turn adds 1, a right turn takes 1 away, and yDown flips the sign. The outline is
    /// closed, so the corners at its first and last points count too: in the straight-point case
    /// (10, 0) gives 0 and the other three corners give 3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 10, 0, 10, 10, 0, 10 }, false, 4)]
    [InlineData(new float[] { 0, 0, 10, 0, 10, 10, 0, 10 }, true, -4)]
    [InlineData(new float[] { 0, 0, 0, 10, 10, 10, 10, 0 }, false, -4)]
    [InlineData(new float[] { 0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2 }, false, 4)] // five left turns, one right
    [InlineData(new float[] { 0, 0, 10, 0, 20, 0, 20, 10 }, false, 3)] // a straight point adds nothing
    [InlineData(new float[] { 0, 0, 10, 10 }, false, 0)]
    public void CalculateClockDirection_counts_turns(float[] xy, bool yDown, int expected)
    {
        Assert.Equal(expected, PolygonMeshBuilder.CalculateClockDirection(Pts(xy), yDown));
    }

    [Fact]
    public void Triangulator_of_a_square_and_of_too_few_points()
    {
        var square = new Triangulator(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        // The area is signed, and positive for this counter-clockwise order.
        Assert.Equal(1f, square.Area());
        Assert.Equal(6, square.Triangulate().Length);
        Assert.Empty(new Triangulator(new Vector2[] { new(0, 0), new(1, 0) }).Triangulate());
        Assert.True(square.InsideTriangle(new(0, 0), new(1, 0), new(0, 1), new(0.5f, 0))); // edge counts as inside
    }

    [Fact]
    public void Triangulation_of_three_points_emits_the_first_node_with_its_neighbours()
    {
        var ring = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(0, 0, 10) };
        // A triangle is written as previous node, clipped node, next node. For node 0 in a ring of
        // three that is 2, 0, 1.
        Assert.Equal(new[] { 2, 0, 1 }, new Triangulation(ring).GetTriangles());
    }

    [Fact]
    public void Triangulation_logs_each_split_step()
    {
        var log = new List<string>();
        var ring = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };
        var t = new Triangulation(ring, log.Add);
        t.SetCompareAxle(CompareAxle.Z);

        // Node 0 is clipped first between 3 and 1, which leaves 1, 2 and 3; then node 1 goes
        // between 3 and 2.
        Assert.Equal(new[] { 3, 0, 1, 3, 1, 2 }, t.GetTriangles());
        Assert.Equal(2, log.Count);
        // The headings mean convex points, concave points and ears, each followed by node ids.
        // This entry shows the ring before the first clip, so four nodes are listed; a square has
        // no concave corner, so that heading stands empty.
        Assert.Equal("凸点\n0\n1\n2\n3\n凹点\n耳朵\n0\n1\n2\n3\n" + new string('-', 47), log[0]);
    }

    [Fact]
    public void Triangulation_on_the_y_axle_finds_the_reflex_corner_of_an_L()
    {
        // Counter-clockwise L in the x–z plane; vertex 3 (100, 100) is the reflex corner.
        float[] xy = { 0, 0, 200, 0, 200, 100, 100, 100, 100, 200, 0, 200 };
        var ring = new List<Vector3>();
        for (int i = 0; i < xy.Length; i += 2) ring.Add(new Vector3(xy[i], 0, xy[i + 1]));

        // SplitPolygon is called directly to see how the corners are classed, which the index list
        // would not show. No axle is set, so the default one is in use.
        var split = new Triangulation(ring).SplitPolygon();

        Assert.NotNull(split);
        // The ids are positions in the input list, which is why the corner at (100, 100) is 3.
        Assert.Equal(new[] { 3 }, split.concaveVertexs.Select(n => n.id));
        Assert.DoesNotContain(split.polygonEars, n => n.id == 3);
    }

    [Fact]
    public void Triangulation_fails_with_null_when_no_ear_is_left()
    {
        // Every corner's triangle holds the repeated point.
        var log = new List<string>();
        // The centre (5, 0, 5) is every second node. A corner of the square therefore has the
        // centre on both sides and spans no area, while a triangle at a centre node touches the
        // other centre nodes at its own tip.
        var ring = new List<Vector3> { new(0, 0, 0), new(5, 0, 5), new(10, 0, 0), new(5, 0, 5), new(10, 0, 10), new(5, 0, 5), new(0, 0, 10), new(5, 0, 5) };
        var t = new Triangulation(ring, log.Add);
        t.SetCompareAxle(CompareAxle.Z);

        // A stall gives null for the whole result, not the triangles found so far.
        Assert.Null(t.GetTriangles());
        Assert.Equal("null", log[^1]);
    }
}
