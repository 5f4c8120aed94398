using StoryHost.Games.Territory;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

public class FieldGeometryTests
{
    private static readonly Vector2[] _field =
    {
        new(-435, 544), new(435, 544), new(435, -544), new(-435, -544),
    };

    public static TheoryData<string, float[], float, float> Intersections => new()
    {
        // name, segment A then B (x0, y0, x1, y1, x2, y2, x3, y3), expected hit ((0, 0) for none)
        { "perpendicular crossing", new float[] { 10, -10, 10, 10, 0, 5, 20, 5 }, 10, 5 },
        { "touching B's end point", new float[] { 10, -10, 10, 10, 10, 5, 20, 5 }, 10, 5 },
        { "reaching B at A's end point", new float[] { 10, -10, 10, 5, 0, 5, 20, 5 }, 10, 5 },
        { "at A's start point", new float[] { 10, 5, 10, 10, 0, 5, 20, 5 }, 0, 0 },
        { "overlapping verticals", new float[] { 10, -10, 10, 10, 10, 0, 10, 20 }, 0, 0 },
        { "overlapping horizontals", new float[] { -10, 3, 10, 3, 0, 3, 20, 3 }, 0, 0 },
        { "short of B", new float[] { 10, -10, 10, 4, 0, 5, 20, 5 }, 0, 0 },
        { "beyond B's end", new float[] { 30, -10, 30, 10, 0, 5, 20, 5 }, 0, 0 },
        { "exactly at the field centre", new float[] { 0, -10, 0, 10, -20, 0, 20, 0 }, 0, 0 },
        { "diagonal B", new float[] { 5, -10, 5, 10, 0, 0, 10, 10 }, 5, 5 },
        { "parallel diagonals", new float[] { 0, 0, 10, 10, 0, 1, 10, 11 }, 0, 0 },
        { "zero-length A", new float[] { 5, 5, 5, 5, 0, 0, 10, 10 }, 0, 0 },
        { "horizontal step onto a slanted edge's end", new float[] { -279, 372, -283, 372, -283, 372, -231, 408 }, -283, 372 },
        { "horizontal step across a slanted edge", new float[] { -260, 390, -250, 390, -283, 372, -231, 408 }, -257, 390 },
    };

    [Theory]
    [MemberData(nameof(Intersections))]
    public void GetIntersection_finds_the_crossing(string name, float[] s, float x, float y)
    {
        var hit = FieldGeometry.GetIntersection(new(s[0], s[1]), new(s[2], s[3]), new(s[4], s[5]), new(s[6], s[7]));
        Assert.True(MathF.Abs(hit.x - x) < 1e-3f && MathF.Abs(hit.y - y) < 1e-3f, $"{name}: {hit}");
    }

    [Theory]
    [InlineData(0, 540, 0, 544, 0, 544)] // step ending exactly on the top edge stops there
    [InlineData(0, 542, 0, 546, 0, 544)]
    [InlineData(0, 544, 0, 548, 0, 0)] // leaving from the top edge is not stopped by it
    [InlineData(-435, 10, -431, 10, 0, 0)] // moving away from the left edge
    [InlineData(433, 10, 437, 10, 435, 10)]
    [InlineData(433, 544, 437, 544, 435, 544)] // sliding along the top edge into the corner
    public void InsertImage_stops_at_the_border(float px, float py, float qx, float qy, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), FieldGeometry.InsertImage(new(px, py), new(qx, qy), _field));
    }

    [Fact]
    public void Insertpolygon_ignores_the_last_segment_and_short_paths()
    {
        var three = new List<Vector2> { new(0, 10), new(100, 10), new(100, 100) };
        // Crossing the first segment, but a three-point path cannot be hit yet.
        Assert.Equal(Vector2.zero, FieldGeometry.Insertpolygon(new(50, 20), new(50, 0), three));

        var four = new List<Vector2>(three) { new(50, 100) };
        Assert.Equal(new Vector2(50, 10), FieldGeometry.Insertpolygon(new(50, 20), new(50, 0), four));
        // The last segment (100,100)-(50,100) is where the current leg starts: never a hit.
        Assert.Equal(Vector2.zero, FieldGeometry.Insertpolygon(new(70, 90), new(70, 110), four));
    }

    [Fact]
    public void InsertAllPolygon_checks_every_region_and_closing_edges()
    {
        var regions = new List<List<Vector2>>
        {
            new(),
            new() { new(100, 100), new(200, 100), new(200, 200), new(100, 200) },
        };
        // Only the closing edge (100,200)-(100,100) lies in the way.
        Assert.Equal(new Vector2(100, 150), FieldGeometry.InsertAllPolygon(new(96, 150), new(104, 150), regions));
        Assert.Equal(Vector2.zero, FieldGeometry.InsertAllPolygon(new(50, 150), new(60, 150), regions));
    }

    [Theory]
    [InlineData(5, 0, 0)] // on the segment
    [InlineData(5, 3, 3)] // beside it
    [InlineData(-3, 4, 5)] // past its start: distance to the start point
    [InlineData(13, -4, 5)] // past its end
    [InlineData(10, 0, 0)] // at an end point
    public void pointToLine_measures_to_the_segment(double x0, double y0, double expected)
    {
        Assert.Equal(expected, FieldGeometry.pointToLine(0, 0, 10, 0, x0, y0), 9);
    }

    [Fact]
    public void pointToLine_is_zero_for_a_point_on_a_slanted_segment()
    {
        // Rounding makes Heron's product slightly negative here.
        Assert.Equal(0, FieldGeometry.pointToLine(-60, 417, 136, 501, 59, 468), 3);
    }

    public static TheoryData<float, float, bool> InsideNotch => new()
    {
        // U-shaped outline: x 0..30, y 0..30 with the notch x 10..20, y 10..30 cut out.
        { 5, 20, true },
        { 15, 20, false },
        { 15, 5, true },
        { 25, 25, true },
        { 35, 5, false },
        { -1, 15, false },
    };

    [Theory]
    [MemberData(nameof(InsideNotch))]
    public void IsPointInPolygon_uses_the_even_odd_rule(float x, float y, bool inside)
    {
        var u = new List<Vector2> { new(0, 0), new(30, 0), new(30, 30), new(20, 30), new(20, 10), new(10, 10), new(10, 30), new(0, 30) };
        Assert.Equal(inside, FieldGeometry.IsPointInPolygon(new(x, y), u));
        u.Reverse();
        Assert.Equal(inside, FieldGeometry.IsPointInPolygon(new(x, y), u));
    }

    [Fact]
    public void IsPointInPolygon_of_an_empty_outline_is_false()
    {
        Assert.False(FieldGeometry.IsPointInPolygon(new(0, 0), new List<Vector2>()));
    }

    [Theory]
    [InlineData(0, 0, 10, 0, 5, 0, true)]
    [InlineData(0, 0, 10, 0, 10, 0, true)]
    [InlineData(0, 0, 10, 0, 11, 0, false)]
    [InlineData(0, 0, 0, 10, 0.5f, 5, false)]
    public void onsegment_is_exact_and_inclusive(float ax, float ay, float bx, float by, float qx, float qy, bool on)
    {
        Assert.Equal(on, FieldGeometry.onsegment(new(ax, ay), new(bx, by), new(qx, qy)));
    }
}
