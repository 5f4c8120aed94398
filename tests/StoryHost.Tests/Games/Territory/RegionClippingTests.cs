/*
 * Checks the polygon arithmetic behind claiming: float to integer path conversion, clean-up of
 * outlines, and the union of a region with a new one. Expected values are areas worked out from
 * axis-aligned rectangles, so CoveredArea serves as the measure for both GetPolygonPek and
 * mergePlygon. Where a test merges more than once, the list returned by one call is the input to
 * the next.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

public class RegionClippingTests
{
    /// <summary>
    /// Reads the numbers as x, y pairs, so the count must be even; an odd one would index past the
    /// end of the array.
    /// </summary>
    private static List<Vector2> Pts(params float[] xy)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) list.Add(new Vector2(xy[i], xy[i + 1]));
        return list;
    }

    [Fact]
    public void Conversion_truncates_toward_zero()
    {
        var path = RegionClipping.vectorToPath(Pts(2.9f, -2.9f, -0.5f, 0.5f));
        Assert.Equal((2L, -2L), (path[0].X, path[0].Y));
        Assert.Equal((0L, 0L), (path[1].X, path[1].Y));
        Assert.Equal(Pts(2, -2, 0, 0), RegionClipping.PathTovector(path));
    }

    [Fact]
    public void ClearPolygon_drops_near_duplicates_and_points_on_straight_edges()
    {
        // Six points go in. (1, 1) is a near duplicate of (0, 0) and (50, 0) lies on the bottom
        // edge, which leaves the four corners.
        var square = Pts(0, 0, 1, 1, 50, 0, 100, 0, 100, 100, 0, 100);
        var cleaned = RegionClipping.ClearPolygon(square);
        Assert.Equal(4, cleaned.Count);
        // Three points on one line enclose nothing, so the result is an empty list rather than a
        // two-point remnant.
        Assert.Empty(RegionClipping.ClearPolygon(Pts(0, 0, 10, 0, 20, 0)));
        Assert.Empty(RegionClipping.ClearPolygon(new List<Vector2>()));
    }

    [Fact]
    public void GetPolygonPek_joins_the_region_with_the_closed_path()
    {
        var regions = new List<List<Vector2>> { Pts(0, 0, 100, 0, 100, 100, 0, 100) };
        // Out of the bottom edge and back into it.
        var joined = RegionClipping.GetPolygonPek(0, regions, Pts(20, 0, 20, -50, 60, -50, 60, 0));
        // The path adds a box 40 wide (x 20..60) and 50 deep below the bottom edge, hence 2000 on
        // top of the square's 10000.
        Assert.Equal(10000 + 2000, RegionClipping.CoveredArea(new() { joined }), 6);
        // A path with no area of its own adds nothing.
        var same = RegionClipping.GetPolygonPek(0, regions, Pts(0, 0, 100, 0));
        Assert.Equal(10000, RegionClipping.CoveredArea(new() { same }), 6);
    }

    [Fact]
    public void mergePlygon_keeps_apart_regions_separate_and_joins_touching_ones()
    {
        var regions = new List<List<Vector2>> { Pts(0, 0, 100, 0, 100, 100, 0, 100) };

        var apart = RegionClipping.mergePlygon(regions, Pts(200, 0, 300, 0, 300, 100, 200, 100));
        Assert.Equal(2, apart.Count);

        // This square fills the gap x 100..200 between the two separate ones and shares a full
        // edge with both, so three squares of 10000 become one region.
        var touching = RegionClipping.mergePlygon(apart, Pts(100, 0, 200, 0, 200, 100, 100, 100));
        Assert.Single(touching);
        Assert.Equal(30000, RegionClipping.CoveredArea(touching), 6);
    }

    [Fact]
    public void mergePlygon_around_free_space_counts_the_hole_as_unclaimed()
    {
        // Two horizontal bars of 300 by 100; the two columns merged next close them into a frame
        // around the free square x 100..200, y 100..200. That square is the 10000 taken off 90000.
        var ring = new List<List<Vector2>> { Pts(0, 0, 300, 0, 300, 100, 0, 100), Pts(0, 200, 300, 200, 300, 300, 0, 300) };
        ring = RegionClipping.mergePlygon(ring, Pts(0, 0, 100, 0, 100, 300, 0, 300));
        ring = RegionClipping.mergePlygon(ring, Pts(200, 0, 300, 0, 300, 300, 200, 300));

        Assert.Equal(90000 - 10000, RegionClipping.CoveredArea(ring), 6);
    }
}
