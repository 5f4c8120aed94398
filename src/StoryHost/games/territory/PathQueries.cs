using Clipper2Lib;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>Queries on the cut path and the claimed regions.</summary>
public static class PathQueries
{
    /// <summary>
    /// Collapses the trailing run of points that share the last point's x (or, when the last two differ in
    /// x, its y) to the run's first and last point.
    /// </summary>
    public static List<Vector2> RemovesamePoly(List<Vector2> poly)
    {
        int count = poly.Count;
        if (count <= 2) return poly;
        var last = poly[count - 1];
        Func<Vector2, float> axis;
        if (poly[count - 2].x == last.x) axis = p => p.x;
        else if (poly[count - 2].y == last.y) axis = p => p.y;
        else return poly;

        float shared = axis(last);
        for (int i = count - 3; i >= 0; i--)
        {
            if (axis(poly[i]) != shared)
            {
                var result = poly.GetRange(0, i + 1);
                result.Add(poly[i + 1]);
                result.Add(last);
                return result;
            }
        }
        return new List<Vector2> { poly[0], last };
    }

    /// <summary>
    /// The closed loop of a path whose last point is where it crossed itself: the points after the first
    /// segment (excluding the last two) that holds <paramref name="target"/>; empty when none does.
    /// </summary>
    public static List<Vector2> GetListPolygon(List<Vector2> poly, Vector2 target)
    {
        for (int i = 0; i <= poly.Count - 4; i++)
        {
            if (FieldGeometry.onsegment(poly[i], poly[i + 1], target))
            {
                return poly.GetRange(i + 1, poly.Count - i - 1);
            }
        }
        return new List<Vector2>();
    }

    /// <summary>Index of the first region whose outline holds both points; −1 when none does.</summary>
    public static int IsContpolygon(Vector2 start, Vector2 end, List<List<Vector2>> allpoly)
    {
        for (int r = 0; r < allpoly.Count; r++)
        {
            if (OnOutline(start, allpoly[r]) && OnOutline(end, allpoly[r])) return r;
        }
        return -1;
    }

    /// <summary>Whether the path runs along existing region edges: every one of its points on some region's outline.</summary>
    public static bool Issade(List<Vector2> polys, List<List<Vector2>> Allpoly)
    {
        var regions = RegionClipping.vectorToPaths(Allpoly);
        int onCount = 0;
        foreach (var p in polys)
        {
            var point = new Point64((long)p.x, (long)p.y);
            foreach (var region in regions)
            {
                if (Clipper.PointInPolygon(point, region) == PointInPolygonResult.IsOn) onCount++;
            }
            if (onCount == polys.Count) return true;
        }
        return false;
    }

    /// <summary>Whether the point lies strictly inside some region (its outline does not count).</summary>
    public static bool IsPointInsideALLPolgon(Vector2 dargetPoint, List<List<Vector2>> allpolygon)
    {
        foreach (var region in allpolygon)
        {
            if (RegionClipping.PointInRegion(dargetPoint, region) == PointInPolygonResult.IsInside) return true;
        }
        return false;
    }

    private static bool OnOutline(Vector2 p, List<Vector2> region)
    {
        int n = region.Count;
        for (int i = 0; i < n; i++)
        {
            if (FieldGeometry.onsegment(region[i], region[(i + 1) % n], p)) return true;
        }
        return false;
    }
}
