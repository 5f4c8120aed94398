using StoryHost.Platform.Core;

namespace StoryHost.Games.Territory;

/// <summary>The UI renderer on a mask object that draws the mesh a <see cref="PolygonUIMesh"/> hands it each frame.</summary>
public interface IPolygonMeshRenderer
{
    void SetMesh(Vector3[] vertices, int[] triangles, Vector2[] uvs);
}
