/*
 * Holds triangle geometry as four arrays: positions, triangle indices, texture coordinates and
 * colours. The public properties hand out copies, while the internal spans give drawing code the
 * arrays themselves. Every property setter, and Clear, raises Version, so a caller changes the
 * mesh by assigning a whole array.
 */
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.Assets;

/// <summary>Triangles over a vertex list with texture coordinates and optional colours, in an object's local space.</summary>
public sealed class Mesh : Core.Object
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors32 = Array.Empty<Color32>();

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The getter clones, so writing into a fetched array changes only the copy; assign it back to
    /// store the change. The setter keeps the given array itself, and null becomes empty.
    /// </summary>
    public Vector3[] vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public int[] triangles { get => (int[])_triangles.Clone(); set { _triangles = value ?? Array.Empty<int>(); Version++; } }
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    public Color32[] colors32 { get => (Color32[])_colors32.Clone(); set { _colors32 = value ?? Array.Empty<Color32>(); Version++; } }
    public Color[] colors
    {
        get => Array.ConvertAll(_colors32, c => (Color)c);
        set { _colors32 = value == null ? Array.Empty<Color32>() : Array.ConvertAll(value, c => c.ToColor32()); Version++; }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>The arrays without copying, for drawing.</summary>
    internal ReadOnlySpan<Vector3> Vertices => _vertices;
    internal ReadOnlySpan<int> Triangles => _triangles;
    internal ReadOnlySpan<Vector2> UV => _uv;
    internal ReadOnlySpan<Color32> Colors32 => _colors32;

    public void SetVertices(List<Vector3> v) => vertices = v.ToArray();
    /// <summary>
    /// The submesh number is ignored: there is one triangle list, and a second call replaces the
    /// first.
    /// </summary>
    public void SetTriangles(int[] t, int submesh) => triangles = t;
    public void SetTriangles(List<int> t, int submesh) => triangles = t.ToArray();
    /// <summary>
    /// For a channel other than 0 nothing is stored and Version stays.
    /// </summary>
    public void SetUVs(int channel, List<Vector2> u) { if (channel == 0) uv = u.ToArray(); }
    public int[] GetTriangles(int submesh) => triangles;

    public void Clear()
    {
        // Writes the fields directly, so emptying all four counts as one change.
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _uv = Array.Empty<Vector2>();
        _colors32 = Array.Empty<Color32>();
        Version++;
    }

    public void RecalculateBounds() { }
    public void RecalculateNormals() { }
}
