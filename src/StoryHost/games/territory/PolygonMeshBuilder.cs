using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>
/// Turns an outline into the mesh of a filled-polygon graphic: the ear-clipping triangles, accepted only
/// when the ring-based splitter can also take the outline apart.
/// </summary>
public static class PolygonMeshBuilder
{
    /// <summary>
    /// Turning balance of an outline: the number of left turns minus right turns (counter-clockwise with
    /// y up when positive); 0 for no list or fewer than three points.
    /// </summary>
    public static int CalculateClockDirection(List<Vector2>? points, bool isYAxixToDown)
    {
        if (points == null || points.Count < 3) return 0;
        float f = isYAxixToDown ? -1 : 1;
        int n = points.Count;
        int sum = 0;
        for (int k = 1; k <= n; k++)
        {
            int i = k % n;
            Vector2 prev = points[(i + n - 1) % n];
            Vector2 cur = points[i];
            Vector2 next = points[(i + 1) % n];
            float first = (cur.x - prev.x) * (f * next.y - f * cur.y);
            float second = (f * cur.y - f * prev.y) * (next.x - cur.x);
            double cross = (double)first - second;
            sum += Math.Sign(cross);
        }
        return sum;
    }

    /// <summary>
    /// Builds the mesh of <paramref name="tList"/>, first reversing the list in place when it runs
    /// counter-clockwise. Null, with a log line, when the outline cannot be filled.
    /// </summary>
    public static PolygonMeshData? Build(List<Vector2>? tList, Action<string>? log = null)
    {
        if (tList == null || tList.Count < 3)
        {
            log?.Invoke($"PolygonUIMesh: no mesh for an outline of {tList?.Count ?? 0} points");
            return null;
        }
        foreach (var p in tList)
        {
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y))
            {
                log?.Invoke("PolygonUIMesh: no mesh for an outline with a non-finite point");
                return null;
            }
        }

        if (CalculateClockDirection(tList, false) > 0) tList.Reverse();

        var points = tList.ToArray();
        var vertexs = new Vector3[points.Length];
        var ring = new List<Vector3>(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            vertexs[i] = new Vector3(points[i].x, points[i].y, 0);
            ring.Add(new Vector3(points[i].x, 0, points[i].y));
        }

        var indices = new Triangulator(points).Triangulate();
        if (indices.Length == 0)
        {
            log?.Invoke($"PolygonUIMesh: no triangles for an outline of {points.Length} points");
            return null;
        }

        var triangulation = new Triangulation(ring, log);
        triangulation.SetCompareAxle(CompareAxle.Z);
        if (triangulation.GetTriangles() == null) return null;

        return new PolygonMeshData(vertexs, indices, new Vector2[points.Length], triangulation);
    }
}
