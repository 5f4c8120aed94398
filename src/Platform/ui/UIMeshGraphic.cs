using System.Runtime.InteropServices;
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI;

/// <summary>
/// Draws given triangles in its object's local space: vertices, triangle indices and texture coordinates, tinted by
/// the graphic's colour. Used for arbitrary filled polygons (and, under a mask, as the mask's shape).
/// </summary>
public class UIMeshGraphic : MaskableGraphic
{
    [ContentField] private Texture? _texture;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector2[] _uvs = Array.Empty<Vector2>();

    public Texture? texture
    {
        get => _texture;
        set { _texture = value; SetVerticesDirty(); }
    }

    public override Texture mainTexture => _texture ?? Texture2D.whiteTexture;

    public int vertexCount => _vertices.Length;

    /// <summary>
    /// Sets the mesh. Triangles are three indices each into the vertices; missing texture coordinates are (0, 0).
    /// Throws when a triangle names a vertex that does not exist. Handing over the same mesh again (as callers that
    /// set it every frame do) costs a comparison, not a rebuild.
    /// </summary>
    public void SetMesh(Vector3[] vertices, int[] triangles, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        uvs ??= Array.Empty<Vector2>();
        if (Same(_vertices, vertices) && Same(_triangles, triangles) && Same(_uvs, uvs)) return;
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in threes", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} outside {vertices.Length} vertices");
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        _uvs = (Vector2[])uvs.Clone();
        SetVerticesDirty();
    }

    private static bool Same<T>(T[] a, T[] b) where T : unmanaged =>
        MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));

    public void SetMesh(Mesh mesh) => SetMesh(mesh.vertices, mesh.triangles, mesh.uv);

    public void ClearMesh()
    {
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _uvs = Array.Empty<Vector2>();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Color32 c = color;
        for (var i = 0; i < _vertices.Length; i++)
            vh.AddVert(_vertices[i], c, i < _uvs.Length ? _uvs[i] : Vector2.zero);
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
            vh.AddTriangle(_triangles[i], _triangles[i + 1], _triangles[i + 2]);
    }
}
