/*
 * Checks how the mesh builder numbers the corners of a quad, edits a stored vertex and rejects a
 * triangle that names a missing vertex.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Render;
using StoryHost.Platform.UI;

namespace StoryHost.Tests.Platform.Text;

public class VertexHelperTests
{
    private static UIVertex At(float x, float y) => new(new Vector3(x, y, 0), new Color32(255, 255, 255, 255), Vector2.zero);

    [Fact]
    public void QuadBecomesTwoTrianglesAndVerticesCanBeEditedInPlace()
    {
        var vh = new VertexHelper();
        vh.AddVert(At(9, 9));
        // One vertex is already stored, so the quad's corners take indices 1 to 4 and its
        // triangles must start from 1, not 0.
        vh.AddUIVertexQuad(new[] { At(0, 1), At(1, 1), At(1, 0), At(0, 0) });
        Assert.Equal(5, vh.currentVertCount);
        Assert.Equal(new[] { 1, 2, 3, 3, 4, 1 }, vh.indices);

        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 2);
        v.position.y += 5;
        vh.SetUIVertex(v, 2);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(6, stream.Count);
        // The stream holds one vertex per index, and its entry 1 follows index 2, the edited
        // corner: 1 + 5 = 6.
        Assert.Equal(6f, stream[1].position.y);
    }

    [Fact]
    public void TriangleOutsideTheVerticesIsRefused()
    {
        var vh = new VertexHelper();
        vh.AddVert(At(0, 0));
        vh.AddVert(At(1, 0));
        // With two vertices the highest valid index is 1. The count checked next shows that a
        // refused triangle leaves no partial indices behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => vh.AddTriangle(0, 1, 2));
        Assert.Equal(0, vh.currentIndexCount);
    }
}
