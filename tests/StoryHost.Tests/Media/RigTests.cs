/*
 * Builds models from JSON text and checks the drawables that come out, their meshes and what a
 * camera ray meets. CharacterRig supplies an inactive model, and activating it is what makes the
 * render controller read the file, so tests activate it before looking at Drawables. Errors in a
 * file are expected in the log and not as exceptions. The ray tests turn a world point into a
 * screen point and back into a ray, so they depend on the rig's camera.
 */
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Media.Rig;
using StoryHost.Platform.Media.World;

namespace StoryHost.Tests.Media;

/// <summary>The character-rig layer: drawables built from a model file, their opacity, and the ray test.</summary>
public class RigTests : IDisposable
{
    private readonly CharacterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AModelFileBecomesDrawablesUnderDrawablesInItsOrder()
    {
        var model = _rig.Model();
        model.SetActive(true);
        var render = model.GetComponent<RigRenderController>()!;
        Assert.Equal(["Body", "Face"], render.Drawables.Select(d => d.name));
        Assert.Equal([1, 2], render.Drawables.Select(d => d.GetComponent<SkinnedMeshRenderer>()!.sortingOrder));
        Assert.Same(model.transform.Find("Drawables"), render.Drawables[0].transform.parent);

        render.Opacity = 0.25f;
        Assert.All(render.Drawables, d => Assert.Equal(0.25f, d.meshRenderer!.alpha));
        // Opacity is held to at most 1, so 3 reads back as 1.
        render.Opacity = 3;
        Assert.Equal(1, render.Opacity);
    }

    [Fact]
    public void ACopyOfAModelInPlayHasItsOwnMeshes()
    {
        var model = _rig.Model();
        model.SetActive(true);
        // The model is copied after it has woken, so the copy already brings its drawable objects
        // along. A count of 2 shows that waking did not build a second set beside them.
        var copy = StoryHost.Platform.Core.Object.Instantiate(model);
        var face = model.GetComponent<RigRenderController>()!.Drawables[1];
        var copiedFace = copy.GetComponent<RigRenderController>()!.Drawables[1];
        Assert.Equal(2, copy.transform.Find("Drawables")!.childCount);
        Assert.NotSame(face.meshRenderer!.sharedMesh, copiedFace.meshRenderer!.sharedMesh);
        // The shape lifts vertices 1 and 2 by one unit. With a shared mesh the first model's
        // vertex would have moved from 1 to 2 as well.
        copiedFace.SetShape("open", 1);
        Assert.Equal(1, face.meshRenderer.sharedMesh!.vertices[1].y);
        Assert.Equal(2, copiedFace.meshRenderer.sharedMesh!.vertices[1].y);
    }

    [Fact]
    public void BrokenDrawablesAndMissingTexturesAreLoggedAndLeftOutWhileTheRestIsDrawn()
    {
        // Two ways to break a mesh: one uv for three vertices, and below it a triangle index of 7
        // where the last vertex is 2. The Hat's mesh is fine, but its texture path is not one the
        // rig can resolve.
        var broken = """{"name": "Arm", "texture": "t.png", "vertices": [[0, 0], [1, 0], [1, 1]], "uv": [[0, 0]], "triangles": [0, 1, 2]}""";
        var outOfRange = """{"name": "Leg", "texture": "t.png", "vertices": [[0, 0], [1, 0], [1, 1]], "uv": [[0, 0], [1, 0], [1, 1]], "triangles": [0, 1, 7]}""";
        var model = _rig.Model(file: CharacterRig.ModelFile(broken, outOfRange, CharacterRig.Square("Hat", 3, 2, "missing.png"), CharacterRig.Square("Body", 1, 0)));
        model.SetActive(true);

        Assert.Equal(["Body"], model.GetComponent<RigRenderController>()!.Drawables.Select(d => d.name));
        Assert.True(_rig.Test.Logged(LogType.Error, "Model XNB: drawable Arm has a broken mesh"));
        Assert.True(_rig.Test.Logged(LogType.Error, "Model XNB: drawable Leg has a broken mesh"));
        Assert.True(_rig.Test.Logged(LogType.Error, "Model XNB: drawable Hat has no texture missing.png"));
    }

    [Fact]
    public void AModelFileThatIsNotOneLeavesAnEmptyModel()
    {
        var model = _rig.Model(file: "{ not json");
        model.SetActive(true);
        Assert.Empty(model.GetComponent<RigRenderController>()!.Drawables);
        Assert.True(_rig.Test.Logged(LogType.Error, "Model XNB can't be read"));
    }

    /// <summary>
    /// The points are in the model's own units: Body covers y from -1 to 1, Face from 0 to 2, and
    /// both cover x from -1 to 1. At y = 0.5 they overlap, and Face comes first because of its
    /// higher order.
    /// </summary>
    [Theory]
    [InlineData(0, -0.5f, new[] { "Body" })]          // only the body
    [InlineData(0, 0.5f, new[] { "Face", "Body" })]   // both, the one drawn on top first
    [InlineData(0, 1.8f, new[] { "Face" })]
    [InlineData(3, 0, new string[0])]                  // beside the model
    public void TheRayFromTheCameraNamesTheDrawablesItMeetsFrontmostFirst(float x, float y, string[] expected)
    {
        var model = _rig.Model();
        model.SetActive(true);
        model.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        model.transform.position = new Vector3(0, 0, 0);
        var hits = new RigRaycastHit[4];
        // The model is drawn at half size, so the point is halved too: 1.8 becomes 0.9 in the
        // world, inside a Face that now ends at 1. A test that ignored the scale would name the
        // wrong drawables.
        var ray = _rig.Camera.ScreenPointToRay(_rig.Screen(x / 2, y / 2));
        var n = model.GetComponent<RigRaycaster>()!.Raycast(ray, hits);
        // The buffer is longer than the result; only the first n entries were filled by this call.
        Assert.Equal(expected, hits.Take(n).Select(h => h.drawable.name));
    }

    [Fact]
    public void AShapeMovesTheMeshAndTheRayTestFollowsIt()
    {
        var model = _rig.Model();
        model.SetActive(true);
        var face = model.GetComponent<RigRenderController>()!.Drawables[1];
        var hits = new RigRaycastHit[4];
        // Face is one unit up with its top edge at 2, so 2.5 passes above it until the shape
        // raises that edge to 3.
        var above = _rig.Camera.ScreenPointToRay(_rig.Screen(0, 2.5f));
        Assert.Equal(0, model.GetComponent<RigRaycaster>()!.Raycast(above, hits));

        face.SetShape("open", 1); // the top edge goes up one unit
        Assert.Equal(1, model.GetComponent<RigRaycaster>()!.Raycast(above, hits));
        // Vertices stay in the drawable's own space: 1 plus the shape's 1 is 2, without the unit
        // that comes from its position.
        Assert.Equal(2, face.meshRenderer!.sharedMesh!.vertices[1].y);
    }
}
