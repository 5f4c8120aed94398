using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;

namespace StoryHost.Platform.UI;

/// <summary>
/// Builder for a UI mesh: a vertex list and a triangle index list that graphics fill and mesh modifiers edit in place.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;

    /// <summary>The vertices in order, for the renderer.</summary>
    public IReadOnlyList<UIVertex> vertices => _vertices;

    /// <summary>Triangle indices, three a triangle, into <see cref="vertices"/>.</summary>
    public IReadOnlyList<int> indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        var n = _vertices.Count;
        if ((uint)idx0 >= (uint)n || (uint)idx1 >= (uint)n || (uint)idx2 >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(idx0), $"triangle ({idx0}, {idx1}, {idx2}) outside {n} vertices");
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds four vertices (clockwise from the top left) and the two triangles that cover them.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a quad has four vertices", nameof(quad));
        var start = _vertices.Count;
        for (var i = 0; i < 4; i++) _vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and indices that refer to them (indices relative to the first added vertex).</summary>
    public void AddUIVertexStream(IReadOnlyList<UIVertex> verts, IReadOnlyList<int> relativeIndices)
    {
        var start = _vertices.Count;
        for (var i = 0; i < verts.Count; i++) _vertices.Add(verts[i]);
        for (var i = 0; i + 2 < relativeIndices.Count; i += 3)
            AddTriangle(start + relativeIndices[i], start + relativeIndices[i + 1], start + relativeIndices[i + 2]);
    }

    /// <summary>Adds a list in which every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(IReadOnlyList<UIVertex> verts)
    {
        var start = _vertices.Count;
        for (var i = 0; i < verts.Count; i++) _vertices.Add(verts[i]);
        for (var i = 0; i + 2 < verts.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>Writes the mesh as a triangle stream: three vertices a triangle, shared vertices repeated.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }
}
