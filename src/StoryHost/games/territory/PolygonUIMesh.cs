using StoryHost.Games.Territory.PolygonTool;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;

namespace StoryHost.Games.Territory;

/// <summary>
/// A UI graphic that fills an arbitrary simple polygon: the outline is triangulated once by
/// <see cref="DrawMesh"/>, and the mesh is handed to the object's UI mesh graphic every frame.
/// </summary>
public class PolygonUIMesh : GameBehaviour
{
    /// <summary>The outline to fill, set before <see cref="DrawMesh"/>.</summary>
    public List<Vector2> tList = new();

    public List<int> resultList = new();

    /// <summary>The ring check of the last <see cref="DrawMesh"/>.</summary>
    public Triangulation? triangulation;

    /// <summary>The UI mesh graphic on the same object, found when the component starts.</summary>
    public UIMeshGraphic? render;

    public Vector3[] vertexs = Array.Empty<Vector3>();

    public int[] tri = Array.Empty<int>();

    public Vector2[] uvPos = Array.Empty<Vector2>();

    protected override void Start()
    {
        render = GetComponent<UIMeshGraphic>();
    }

    protected override void Update()
    {
        render?.SetMesh(vertexs, tri, uvPos);
    }

    public int CalculateClockDirection(List<Vector2>? points, bool isYAxixToDown)
        => PolygonMeshBuilder.CalculateClockDirection(points, isYAxixToDown);

    /// <summary>Triangulates <see cref="tList"/>; on failure the mask object destroys itself and false comes back.</summary>
    public bool DrawMesh()
    {
        var mesh = PolygonMeshBuilder.Build(tList, Log);
        if (mesh == null)
        {
            Destroy(gameObject);
            return false;
        }
        vertexs = mesh.vertexs;
        tri = mesh.tri;
        uvPos = mesh.uvPos;
        triangulation = mesh.triangulation;
        return true;
    }

    private static void Log(string message)
    {
        if (message.StartsWith("PolygonUIMesh:", StringComparison.Ordinal)) Debug.LogWarning(message);
        else Debug.Log(message);
    }
}
