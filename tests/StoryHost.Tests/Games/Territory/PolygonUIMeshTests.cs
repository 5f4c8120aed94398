/*
 * Checks both outcomes of building a claimed-area mask: a valid outline reaches the mesh graphic,
 * and a bad one removes the mask object. MakeMask creates the object with its graphic and mesh
 * component; each test sets tList, calls DrawMesh and steps frames before reading results.
 */
using StoryHost.Games.Territory;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Games.Territory;

public class PolygonUIMeshTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static (GameObject Go, PolygonUIMesh Mesh, UIMeshGraphic Renderer) MakeMask()
    {
        var go = new GameObject("mask");
        go.AddComponent<RectTransform>();
        var renderer = go.AddComponent<UIMeshGraphic>();
        var mesh = go.AddComponent<PolygonUIMesh>();
        return (go, mesh, renderer);
    }

    [Fact]
    public void Built_mesh_is_handed_to_the_mesh_graphic()
    {
        var (_, mesh, renderer) = MakeMask();
        // An L-shaped outline with an inward corner at (100, 100). Six corners give four
        // triangles, hence the 12 indices below.
        mesh.tList = new List<Vector2> { new(0, 0), new(200, 0), new(200, 100), new(100, 100), new(100, 200), new(0, 200) };

        Assert.True(mesh.DrawMesh());
        _t.Steps(3);

        Assert.Same(renderer, mesh.render);
        Assert.Equal(6, renderer.vertexCount);
        Assert.Equal(12, mesh.tri.Length);
        Assert.NotNull(mesh.triangulation);
        Assert.True(_t.Logged(LogType.Log, "耳朵"));
    }

    [Fact]
    public void Failed_mesh_destroys_the_mask_object_and_logs()
    {
        var (go, mesh, renderer) = MakeMask();
        // Two points enclose no area, so no triangle can be built.
        mesh.tList = new List<Vector2> { new(0, 0), new(10, 0) };

        Assert.False(mesh.DrawMesh());
        _t.Step();

        // The object converts to false once destroyed, though the variable still refers to it.
        Assert.False(go);
        Assert.Equal(0, renderer.vertexCount);
        Assert.True(_t.Logged(LogType.Warning, "PolygonUIMesh"));
    }
}
