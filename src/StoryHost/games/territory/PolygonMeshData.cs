using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>What a filled-polygon graphic draws: the outline's points, their triangles and texture coordinates.</summary>
public sealed class PolygonMeshData
{
    public PolygonMeshData(Vector3[] vertexs, int[] tri, Vector2[] uvPos, Triangulation triangulation)
    {
        this.vertexs = vertexs;
        this.tri = tri;
        this.uvPos = uvPos;
        this.triangulation = triangulation;
    }

    /// <summary>The outline's points with z = 0, clockwise (y up).</summary>
    public readonly Vector3[] vertexs;

    /// <summary>Three vertex indices a triangle.</summary>
    public readonly int[] tri;

    /// <summary>One (0, 0) per vertex.</summary>
    public readonly Vector2[] uvPos;

    /// <summary>The ring check that accepted the outline.</summary>
    public readonly Triangulation triangulation;
}
