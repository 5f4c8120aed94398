using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>Ear-clipping triangulator for a simple polygon of either winding.</summary>
public sealed class Triangulator
{
    private readonly List<Vector2> m_points;

    public Triangulator(Vector2[] points)
    {
        m_points = new List<Vector2>(points);
    }

    /// <summary>
    /// Indices into the points, three a triangle; empty for fewer than three points. When clipping stalls
    /// (an outline that is not simple) the triangles found so far come back unreversed.
    /// </summary>
    /// <remarks>
    /// The clipping order is that of an array of the remaining points with entries removed as ears go, kept here as a
    /// ring of neighbours; the ear test asks a grid for the points near the triangle instead of testing every point.
    /// </remarks>
    public int[] Triangulate()
    {
        int n = m_points.Count;
        if (n < 3) return Array.Empty<int>();

        var order = new int[n];
        var counterClockwise = Area() > 0;
        for (int i = 0; i < n; i++) order[i] = counterClockwise ? i : n - 1 - i;
        var next = new int[n];
        for (int i = 0; i < n; i++) next[order[i]] = order[(i + 1) % n];

        var xs = new float[n];
        var ys = new float[n];
        for (int i = 0; i < n; i++) { xs[i] = m_points[i].x; ys[i] = m_points[i].y; }
        var grid = new PointGrid(xs, ys);
        // How far outside an edge's line a point may be and still pass InsideTriangle's rounded cross products.
        var reach = 32 * PointGrid.Roundoff * grid.Extent * Math.Sqrt(2);
        var near = new List<int>();

        var indices = new List<int>(3 * (n - 2));
        int nv = n;
        int count = 2 * nv;
        int u = order[n - 1];
        while (nv > 2)
        {
            if (count-- <= 0) return indices.ToArray();
            int v = next[u];
            int w = next[v];
            if (IsEar(u, v, w, grid, reach, near))
            {
                indices.Add(u);
                indices.Add(v);
                indices.Add(w);
                next[u] = w;
                grid.Remove(v);
                nv--;
                count = 2 * nv;
                u = w;
            }
            else u = v;
        }

        indices.Reverse();
        return indices.ToArray();
    }

    // InsideTriangle rounds each difference and product once and the subtraction once: its cross products err by under
    // 4.1 roundoffs of (|side|·|P − corner| times √2); well over twice that, for safety.
    private const double InsideTestSlack = 16 * PointGrid.Roundoff;

    // Snip for corner v of the ring: the same tests, on the points the grid finds near the triangle.
    private bool IsEar(int u, int v, int w, PointGrid grid, double reach, List<int> near)
    {
        Vector2 A = m_points[u];
        Vector2 B = m_points[v];
        Vector2 C = m_points[w];
        if ((B.x - A.x) * (C.y - A.y) - (B.y - A.y) * (C.x - A.x) < float.Epsilon) return false;
        grid.CollectNearRelative(A.x, A.y, B.x, B.y, C.x, C.y, InsideTestSlack, reach, near);
        foreach (var p in near)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, m_points[p])) return false;
        }
        return true;
    }

    /// <summary>Signed area, positive for counter-clockwise outlines (y up).</summary>
    public float Area()
    {
        int n = m_points.Count;
        float a = 0.0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            Vector2 pval = m_points[p];
            Vector2 qval = m_points[q];
            a += pval.x * qval.y - qval.x * pval.y;
        }
        return a * 0.5f;
    }

    /// <summary>Whether corner V[v] is an ear: strictly convex with no other point in its triangle.</summary>
    public bool Snip(int u, int v, int w, int n, int[] V)
    {
        Vector2 A = m_points[V[u]];
        Vector2 B = m_points[V[v]];
        Vector2 C = m_points[V[w]];
        if ((B.x - A.x) * (C.y - A.y) - (B.y - A.y) * (C.x - A.x) < float.Epsilon) return false;
        for (int p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, m_points[V[p]])) return false;
        }
        return true;
    }

    /// <summary>Whether P lies in triangle ABC (counter-clockwise), edges included.</summary>
    public bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        float ax = C.x - B.x, ay = C.y - B.y;
        float bx = A.x - C.x, by = A.y - C.y;
        float cx = B.x - A.x, cy = B.y - A.y;
        float apx = P.x - A.x, apy = P.y - A.y;
        float bpx = P.x - B.x, bpy = P.y - B.y;
        float cpx = P.x - C.x, cpy = P.y - C.y;

        float aCrossBp = ax * bpy - ay * bpx;
        float cCrossAp = cx * apy - cy * apx;
        float bCrossCp = bx * cpy - by * cpx;
        return aCrossBp >= 0.0f && bCrossCp >= 0.0f && cCrossAp >= 0.0f;
    }
}
