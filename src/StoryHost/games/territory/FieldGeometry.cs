using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>
/// Segment and point tests of the territory field, in single precision where the cutter's hits are found
/// and double precision for distances. (0, 0) is the answer for "no intersection".
/// </summary>
public static class FieldGeometry
{
    /// <summary>A ball closer than this to a claimed outline is taken with it.</summary>
    public const double CatchDistance = 52;

    /// <summary>
    /// Where segment A meets segment B, or (0, 0) for none. Parallel axis-aligned segments never meet,
    /// even when they overlap, and a meeting point at A's start does not count.
    /// </summary>
    public static Vector2 GetIntersection(Vector2 lineAStart, Vector2 lineAEnd, Vector2 lineBStart, Vector2 lineBEnd)
    {
        // Segments whose bounding boxes do not meet cannot pass the range test below; most edges are far away.
        if (MathF.Max(MathF.Min(lineAStart.x, lineAEnd.x), MathF.Min(lineBStart.x, lineBEnd.x)) > MathF.Min(MathF.Max(lineAStart.x, lineAEnd.x), MathF.Max(lineBStart.x, lineBEnd.x))
            || MathF.Max(MathF.Min(lineAStart.y, lineAEnd.y), MathF.Min(lineBStart.y, lineBEnd.y)) > MathF.Min(MathF.Max(lineAStart.y, lineAEnd.y), MathF.Max(lineBStart.y, lineBEnd.y)))
        {
            return Vector2.zero;
        }

        bool aVertical = lineAStart.x == lineAEnd.x;
        bool bVertical = lineBStart.x == lineBEnd.x;
        if ((aVertical && bVertical) || (lineAStart.y == lineAEnd.y && lineBStart.y == lineBEnd.y)) return Vector2.zero;

        float x, y;
        if (aVertical)
        {
            x = lineAStart.x;
            y = x * Slope(lineBStart, lineBEnd) + Intercept(lineBStart, lineBEnd);
        }
        else if (bVertical)
        {
            x = lineBStart.x;
            y = x * Slope(lineAStart, lineAEnd) + Intercept(lineAStart, lineAEnd);
        }
        else
        {
            float slopeA = Slope(lineAStart, lineAEnd), interceptA = Intercept(lineAStart, lineAEnd);
            float slopeB = Slope(lineBStart, lineBEnd), interceptB = Intercept(lineBStart, lineBEnd);
            x = (interceptA - interceptB) / (slopeB - slopeA);
            y = slopeB * x + interceptB;
        }
        bool aHorizontal = lineAStart.y == lineAEnd.y, bHorizontal = lineBStart.y == lineBEnd.y;
        if (!(aVertical || aHorizontal) || !(bVertical || bHorizontal))
        {
            // Against a slanted edge the line formula lands a rounding step off the exact point, and the
            // bounds test below would let the cutter slip through the edge's end. Take the horizontal
            // segment's own y, and pull a coordinate that misses the common range by rounding back onto it.
            if (aHorizontal) y = lineAStart.y;
            else if (bHorizontal) y = lineBStart.y;
            x = Snap(x, lineAStart.x, lineAEnd.x, lineBStart.x, lineBEnd.x);
            y = Snap(y, lineAStart.y, lineAEnd.y, lineBStart.y, lineBEnd.y);
        }

        if (!Between(x, lineAStart.x, lineAEnd.x) || !Between(y, lineAStart.y, lineAEnd.y)
            || !Between(x, lineBStart.x, lineBEnd.x) || !Between(y, lineBStart.y, lineBEnd.y))
        {
            return Vector2.zero;
        }

        var hit = new Vector2(x, y);
        return hit == lineAStart ? Vector2.zero : hit;
    }

    /// <summary>First hit of the step against the path's segments, the last one excepted; needs 4 points.</summary>
    public static Vector2 Insertpolygon(Vector2 lineAStart, Vector2 lineAEnd, List<Vector2> poly)
    {
        if (poly.Count < 4) return Vector2.zero;
        for (int i = 0; i <= poly.Count - 3; i++)
        {
            var hit = GetIntersection(lineAStart, lineAEnd, poly[i], poly[i + 1]);
            if (hit != Vector2.zero) return hit;
        }
        return Vector2.zero;
    }

    /// <summary>Hit of the step against the field rectangle; the closing edge's answer wins over the others.</summary>
    public static Vector2 InsertImage(Vector2 lineAStart, Vector2 lineAEnd, Vector2[] poly)
    {
        var result = Vector2.zero;
        for (int i = 0; i < 3; i++)
        {
            var hit = GetIntersection(lineAStart, lineAEnd, poly[i], poly[i + 1]);
            if (hit != Vector2.zero) result = hit;
        }
        var closing = GetIntersection(lineAStart, lineAEnd, poly[3], poly[0]);
        return closing != Vector2.zero ? closing : result;
    }

    /// <summary>First hit of the step against the claimed regions' edges, in list order.</summary>
    public static Vector2 InsertAllPolygon(Vector2 lineAStart, Vector2 lineAEnd, List<List<Vector2>> Allpoly)
    {
        foreach (var region in Allpoly)
        {
            int n = region.Count;
            if (n == 0) continue;
            for (int j = 1; j < n; j++)
            {
                var hit = GetIntersection(lineAStart, lineAEnd, region[j - 1], region[j]);
                if (hit != Vector2.zero) return hit;
            }
            var closing = GetIntersection(lineAStart, lineAEnd, region[n - 1], region[0]);
            if (closing != Vector2.zero) return closing;
        }
        return Vector2.zero;
    }

    /// <summary>Whether Q lies on segment pi–pj (exact collinearity, inclusive bounding box).</summary>
    public static bool onsegment(Vector2 pi, Vector2 pj, Vector2 Q)
    {
        return (pj.y - pi.y) * (Q.x - pi.x) == (pj.x - pi.x) * (Q.y - pi.y)
            && Q.x >= MathF.Min(pi.x, pj.x) && Q.x <= MathF.Max(pi.x, pj.x)
            && Q.y >= MathF.Min(pi.y, pj.y) && Q.y <= MathF.Max(pi.y, pj.y);
    }

    /// <summary>Even–odd crossing test; false for an empty outline.</summary>
    public static bool IsPointInPolygon(Vector2 p, List<Vector2> vertexs)
    {
        bool inside = false;
        int n = vertexs.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = vertexs[i], b = vertexs[(i + 1) % n];
            if (((a.y <= p.y && p.y < b.y) || (b.y <= p.y && p.y < a.y))
                && p.x < a.x + (b.x - a.x) * (p.y - a.y) / (b.y - a.y))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    public static double lineSpace(double x1, double y1, double x2, double y2)
    {
        return Math.Sqrt((x1 - x2) * (x1 - x2) + (y1 - y2) * (y1 - y2));
    }

    /// <summary>Distance from P0 to the segment P1–P2.</summary>
    public static double pointToLine(double x1, double y1, double x2, double y2, double x0, double y0)
    {
        double a = lineSpace(x1, y1, x2, y2);
        double b = lineSpace(x1, y1, x0, y0);
        double c = lineSpace(x2, y2, x0, y0);
        if (b <= 1e-6 || c <= 1e-6) return 0;
        if (a <= 1e-6) return b;
        if (c * c >= a * a + b * b) return b;
        if (b * b >= a * a + c * c) return c;
        double p = (a + b + c) / 2;
        // A point on the segment can round the product just below zero; its distance is 0, not NaN.
        double s = Math.Max(0, p * (p - a) * (p - b) * (p - c));
        return 2 * Math.Sqrt(s) / a;
    }

    /// <summary>Whether a claim of <paramref name="outline"/> takes a ball at <paramref name="ball"/>: inside it or near an edge.</summary>
    public static bool CatchesBall(Vector2 ball, List<Vector2> outline)
    {
        if (IsPointInPolygon(ball, outline)) return true;
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % n];
            if (pointToLine(a.x, a.y, b.x, b.y, ball.x, ball.y) < CatchDistance) return true;
        }
        return false;
    }

    private static float Slope(Vector2 start, Vector2 end) => (end.y - start.y) / (end.x - start.x);

    private static float Intercept(Vector2 start, Vector2 end) => start.y - start.x * Slope(start, end);

    private const float RoundingMargin = 1e-3f;

    private static float Snap(float v, float a0, float a1, float b0, float b1)
    {
        float lo = MathF.Max(MathF.Min(a0, a1), MathF.Min(b0, b1));
        float hi = MathF.Min(MathF.Max(a0, a1), MathF.Max(b0, b1));
        if (v < lo && v > lo - RoundingMargin) return lo;
        if (v > hi && v < hi + RoundingMargin) return hi;
        return v;
    }

    private static bool Between(float v, float a, float b) => v >= MathF.Min(a, b) && v <= MathF.Max(a, b);
}
