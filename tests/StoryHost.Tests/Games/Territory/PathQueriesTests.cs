/*
 * Checks the PathQueries functions on small hand-made outlines. Points are written as flat x, y
 * number lists, which Pts turns into vectors. Two squares in _regions, each 100 wide with a gap of
 * 100 between them, serve the tests that ask where a point lies relative to a region.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

public class PathQueriesTests
{
    /// <summary>
    /// Takes the numbers in pairs, so Pts(0, 0, 0, 10) gives (0, 0) and (0, 10). An odd count reads
    /// past the end of the array and throws.
    /// </summary>
    private static List<Vector2> Pts(params float[] xy)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) list.Add(new Vector2(xy[i], xy[i + 1]));
        return list;
    }

    /// <summary>
    /// Rows hold a case name, the input and the expected path. In "vertical run collapses" the last
    /// three points share x = 10, so the middle one, (10, 10), goes.
    /// </summary>
    public static TheoryData<string, float[], float[]> SamePoints => new()
    {
        { "two points stay", new float[] { 0, 0, 0, 10 }, new float[] { 0, 0, 0, 10 } },
        { "a turn stays", new float[] { 0, 0, 10, 0, 10, 10 }, new float[] { 0, 0, 10, 0, 10, 10 } },
        { "vertical run collapses", new float[] { 0, 0, 10, 0, 10, 10, 10, 30 }, new float[] { 0, 0, 10, 0, 10, 30 } },
        { "turn back along x collapses", new float[] { 0, 0, 10, 0, 10, 50, 10, 20 }, new float[] { 0, 0, 10, 0, 10, 20 } },
        { "run from the first point", new float[] { 10, 0, 10, 5, 10, 9 }, new float[] { 10, 0, 10, 9 } },
        { "horizontal run collapses", new float[] { 0, 0, 0, 10, 5, 10, 9, 10 }, new float[] { 0, 0, 0, 10, 9, 10 } },
        { "repeated stop point after a horizontal leg stays", new float[] { 0, 0, 0, 10, 9, 10, 9, 10 }, new float[] { 0, 0, 0, 10, 9, 10, 9, 10 } },
        { "last two apart in x and y stay", new float[] { 0, 0, 5, 0, 9, 9 }, new float[] { 0, 0, 5, 0, 9, 9 } },
    };

    [Theory]
    [MemberData(nameof(SamePoints))]
    public void RemovesamePoly_collapses_the_trailing_run(string name, float[] input, float[] expected)
    {
        // Compares count and order as well as values; the case name is the failure message.
        Assert.True(Pts(expected).SequenceEqual(PathQueries.RemovesamePoly(Pts(input))), name);
    }

    [Fact]
    public void GetListPolygon_cuts_the_loop_from_the_first_segment_holding_the_crossing()
    {
        // The last leg comes down x = 50 and meets the first segment at (50, 0). The expected loop
        // drops (-10, 0) and starts at that segment's far end, (100, 0).
        var path = Pts(-10, 0, 100, 0, 100, 100, 50, 100, 50, 0);
        Assert.Equal(Pts(100, 0, 100, 100, 50, 100, 50, 0), PathQueries.GetListPolygon(path, new(50, 0)));
        Assert.Empty(PathQueries.GetListPolygon(path, new(-50, -50)));
        // The last two segments are not searched.
        Assert.Empty(PathQueries.GetListPolygon(path, new(75, 100)));
    }

    /// <summary>
    /// The position in this list is the index IsContpolygon returns: 0 for the left square, 1 for
    /// the right.
    /// </summary>
    private static readonly List<List<Vector2>> _regions = new()
    {
        Pts(0, 0, 100, 0, 100, 100, 0, 100),
        Pts(200, 0, 300, 0, 300, 100, 200, 100),
    };

    [Theory]
    [InlineData(0, 50, 50, 100, 0)] // two edges of the first region
    [InlineData(300, 10, 250, 0, 1)]
    [InlineData(0, 50, 250, 0, -1)] // on different regions
    [InlineData(50, 50, 0, 50, -1)] // start inside, not on the outline
    public void IsContpolygon_finds_the_region_holding_both_points(float sx, float sy, float ex, float ey, int index)
    {
        Assert.Equal(index, PathQueries.IsContpolygon(new(sx, sy), new(ex, ey), _regions));
        // With no regions to search, the same points give -1 in every row.
        Assert.Equal(-1, PathQueries.IsContpolygon(new(sx, sy), new(ex, ey), new List<List<Vector2>>()));
    }

    [Fact]
    public void Issade_is_true_only_when_every_path_point_lies_on_a_region_outline()
    {
        Assert.True(PathQueries.Issade(Pts(0, 50, 0, 100, 100, 100), _regions));
        // Both ends lie on the first square's outline, but the two points at x = -50 do not, which
        // is enough for false.
        Assert.False(PathQueries.Issade(Pts(0, 50, -50, 50, -50, 100, 0, 100), _regions));
        Assert.False(PathQueries.Issade(Pts(0, 50), new List<List<Vector2>>()));
    }

    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(99.9f, 50, true)] // truncated to 99: inside
    [InlineData(100, 50, false)] // on the outline
    [InlineData(100.7f, 50, false)] // truncated to 100: on the outline
    [InlineData(150, 50, false)]
    [InlineData(250, 50, true)]
    public void IsPointInsideALLPolgon_excludes_outlines(float x, float y, bool inside)
    {
        // The row at (250, 50) passes only if the search goes on past the first region.
        Assert.Equal(inside, PathQueries.IsPointInsideALLPolgon(new(x, y), _regions));
    }
}
