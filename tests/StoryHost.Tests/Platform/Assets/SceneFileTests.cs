/*
 * Tests the reader that turns scene and prefab JSON into game objects. Most tests pass a list of
 * objects through Read, which wraps it into a whole file, and then check the hierarchy, the field
 * values of the registered Holder and Marker components, and the engine's log. Assets come from a
 * table that a test fills before reading, since asset paths are resolved while the file is read.
 * The common rule is that a fault inside a file is logged and the rest still loads, while text
 * that is no scene file at all gives an empty result.
 */
using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Log;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Assets;

public class SceneFileTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly TableResolver _assets = new();

    public SceneFileTests()
    {
        ComponentTypes.Register<Holder>();
        ComponentTypes.Register<Marker>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The file name serves for messages; the JSON itself comes from the argument.
    /// </summary>
    private IReadOnlyList<GameObject> Read(string objectsJson, string file = "Scenes/Test.scene") =>
        SceneFile.ReadObjects("{\"objects\": [" + objectsJson + "]}", file, _assets);

    /// <summary>
    /// Builds a single object named "Box" with one Holder. Tests look for that name in the log
    /// lines.
    /// </summary>
    private Holder HolderWith(string fieldsJson) =>
        Read("{\"id\": 1, \"name\": \"Box\", \"components\": [{\"type\": \"Holder\", \"fields\": {" + fieldsJson + "}}]}")[0]
            .GetComponent<Holder>()!;

    /// <summary>
    /// The rows include edge cases: 9007199254740993 is 2^53 + 1, which a double cannot hold, so
    /// the number must not pass through one; 255 is the largest byte; an enum is taken by name or
    /// by number; a missing vector part becomes 0, and a missing alpha becomes 1. In "#FF000080"
    /// the last pair is the alpha, hex 80 or 128 of 255.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "count", "-7", -7 },
        { "big", "9007199254740993", 9007199254740993L },
        { "small", "255", (byte)255 },
        { "speed", "2.5", 2.5f },
        { "label", "\"你好\"", "你好" },
        { "label", "null", null },
        { "flag", "true", true },
        { "mode", "\"Running\"", Mode.Running },
        { "mode", "2", Mode.Done },
        { "size", "[3, 4]", new Vector2(3, 4) },
        { "offset", "{\"x\": 1, \"z\": 3}", new Vector3(1, 0, 3) },
        { "offset", "[1, 2]", new Vector3(1, 2, 0) },
        { "area", "[1, 2, 30, 40]", new Rect(1, 2, 30, 40) },
        { "tint", "\"#FF000080\"", new Color(1, 0, 0, 128 / 255f) },
        { "tint", "\"#00FF00\"", new Color(0, 1, 0, 1) },
        { "tint", "[0.5, 0.25, 0]", new Color(0.5f, 0.25f, 0, 1) },
        { "tint32", "\"#0A141E28\"", new Color32(10, 20, 30, 40) },
        { "hidden", "5", 5 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void SetsFieldsOfEveryKind(string field, string json, object? expected)
    {
        var holder = HolderWith($"\"{field}\": {json}");
        // GetField with just a name finds public fields alone, so the value of hidden is read
        // through the Hidden property.
        var value = field == "hidden" ? holder.Hidden : typeof(Holder).GetField(field)!.GetValue(holder);
        Assert.Equal(expected, value);
        // A warning would fail the test too: a valid value has to be set without any complaint.
        Assert.DoesNotContain(_t.Log, l => l.Type != LogType.Log);
    }

    [Fact]
    public void SetsCollectionsAndRecords()
    {
        var h = HolderWith("""
            "numbers": [1, 2, 3],
            "entries": [{"label": "a", "weight": 2}, {"label": "b"}],
            "table": {"gold": 10, "gems": 2}
            """);
        // The three shapes are read by the type of the field: an array of numbers, a list of
        // records, and an object whose keys become the keys of a table.
        Assert.Equal(new[] { 1, 2, 3 }, h.numbers);
        Assert.Equal(new[] { "a", "b" }, h.entries!.Select(e => e.label));
        Assert.Equal(2, h.entries![0].weight);
        Assert.Equal(10, h.table!["gold"]);
    }

    [Fact]
    public void BuildsHierarchyInFileOrderWithPlacementAndFlags()
    {
        // The child comes before its parent in the file: placement must not depend on order.
        var roots = Read("""
            {"id": 2, "name": "B", "parent": 1, "active": false,
             "components": [{"type": "Transform", "fields": {"localPosition": [1, 2, 3], "localEulerAngles": [0, 0, 90], "localScale": [2, 2, 2]}}]},
            {"id": 1, "name": "Root", "tag": "Player", "layer": 5, "components": [{"type": "Marker", "enabled": false}]},
            {"id": 3, "name": "C", "parent": 1}
            """);
        var root = Assert.Single(roots);
        // The order of siblings follows the file, B before C, although B was listed even before
        // its parent.
        Assert.Equal(new[] { "B", "C" }, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).name));
        var b = root.transform.GetChild(0);
        Assert.False(b.gameObject.activeSelf);
        // Placement is read as local to the parent, so the late arrival of the parent must not
        // shift it.
        Assert.Equal(new Vector3(1, 2, 3), b.localPosition);
        Assert.Equal(90f, b.localEulerAngles.z, 3);
        Assert.Equal(new Vector3(2, 2, 2), b.localScale);
        Assert.Equal(("Player", 5), (root.tag, root.layer));
        Assert.False(root.GetComponent<Marker>()!.enabled);
        // The reader attaches the objects to no scene; that is left to its caller.
        Assert.Null(root.scene);
    }

    [Fact]
    public void ResolvesReferencesToObjectsComponentsAndAssets()
    {
        var sprite = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        _assets.Assets["Textures/icon.png"] = sprite;
        var roots = Read("""
            {"id": 1, "name": "A", "components": [
              {"id": 10, "type": "Holder", "fields": {
                "target": {"ref": 2}, "peer": {"ref": 20}, "anchor": {"ref": 2},
                "entries": [{"label": "x", "where": {"ref": 1}}],
                "icon": {"asset": "Textures/icon.png"}}}]},
            {"id": 2, "name": "B", "parent": 1, "components": [
              {"id": 20, "type": "Holder", "fields": {"peer": {"ref": 10}, "target": {"ref": 20, "component": "Marker"}}},
              {"type": "Marker"}]}
            """);
        var a = roots[0].GetComponent<Holder>()!;
        var bObj = roots[0].transform.GetChild(0).gameObject;
        var b = bObj.GetComponent<Holder>()!;
        // The type of the field decides what a reference yields. The id 2 names an object and
        // gives the object itself for target, but its Transform for anchor, while the id 20 names
        // a component directly.
        Assert.Same(bObj, a.target);
        Assert.Same(b, a.peer);
        // The two Holders point at each other, and the first names one that comes later in the
        // file. That works only if references are filled in after the components exist.
        Assert.Same(a, b.peer);
        Assert.Same(bObj.transform, a.anchor);
        // References are resolved inside the records of a list as well, not just in direct fields.
        Assert.Same(roots[0].transform, a.entries![0].where);
        Assert.Same(sprite, a.icon);
        Assert.Same(bObj, b.target); // a component reference given to a GameObject field gives its object
        Assert.DoesNotContain(_t.Log, l => l.Type != LogType.Log);
    }

    /// <summary>
    /// Each row has one fault and a Holder whose count is set to 2, in some rows before the fault
    /// and in others after it. The fragments must all occur in the one error line.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { """{"type": "Nope"}, {"type": "Holder", "fields": {"count": 2}}""", new[] { "unknown component type 'Nope'" } }, // unknown component
        { """{"type": "Holder", "fields": {"count": 2, "speed": "fast"}}""", new[] { "field 'speed'", "Single", "\"fast\"" } }, // wrong field type
        { """{"type": "Holder", "fields": {"small": 2.5, "count": 2}}""", new[] { "field 'small'" } }, // fraction into an integer
        { """{"type": "Holder", "fields": {"small": 300, "count": 2}}""", new[] { "field 'small'", "300" } }, // out of range
        { """{"type": "Holder", "fields": {"count": 2, "mode": "Flying"}}""", new[] { "field 'mode'", "Flying" } }, // unknown enum name
        { """{"type": "Holder", "fields": {"count": 2, "target": {"ref": 99}}}""", new[] { "field 'target'", "99" } }, // broken reference
        { """{"type": "Holder", "fields": {"count": 2, "peer": {"ref": 2}}}""", new[] { "field 'peer'", "has no Holder" } }, // reference of the wrong kind
        { """{"type": "Holder", "fields": {"count": 2, "icon": {"asset": "Textures/none.png"}}}""", new[] { "field 'icon'", "Textures/none.png" } }, // missing asset
        { """{"type": "Holder", "fields": {"count": 2, "numbers": [1, "x"]}}""", new[] { "field 'numbers'", "item 1" } }, // bad list item
        { """{"type": "Holder", "fields": {"count": 2, "tint": "red"}}""", new[] { "field 'tint'" } }, // bad colour
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsAreLoggedWithFileObjectAndFieldAndTheRestLoads(string components, string[] fragments)
    {
        // With three dollar signs a value is inserted by triple braces, so the single braces of
        // the JSON stay plain text.
        var roots = Read($$$"""
            {"id": 1, "name": "Box", "components": [{{{components}}}]},
            {"id": 2, "name": "Other", "components": [{"type": "Marker", "fields": {"note": "kept"}}]}
            """, "Scenes/Bad.scene");
        // Exactly one error for one fault: a second line about the same cause would fail here.
        var line = Assert.Single(_t.Log, l => l.Type == LogType.Error).Message;
        Assert.Contains("Scenes/Bad.scene", line);
        Assert.Contains("'Box'", line);
        foreach (var f in fragments) Assert.Contains(f, line);
        // The value beside the fault is still set, and the object after the faulty one loads too.
        // That second object has a Marker and no Holder, which is what the row with the wrong kind
        // of reference relies on.
        Assert.Equal(2, roots[0].GetComponent<Holder>()!.count);
        Assert.Equal("kept", roots[1].GetComponent<Marker>()!.note);
    }

    [Theory]
    [InlineData("""{"id": 1, "name": "A", "parent": 77}, {"id": 2, "name": "B"}""", "parent 77 does not exist")]
    [InlineData("""{"id": 1, "name": "A", "parent": 2}, {"id": 2, "name": "B", "parent": 1}""", "own ancestor")]
    [InlineData("""{"id": 1, "name": "A", "parent": 1}, {"id": 2, "name": "B"}""", "own ancestor")]
    public void BadParentsPutTheObjectAtTheRoot(string objects, string fragment)
    {
        var roots = Read(objects);
        Assert.Contains(_t.Log, l => l.Type == LogType.Error && l.Message.Contains("'A'") && l.Message.Contains(fragment));
        Assert.Contains(roots, r => r.name == "A");
        // No object may get lost while a bad parent is put right. A missing parent leaves two
        // roots, 2 + 0; in a loop of two, A as a root with B still below it gives 1 + 1.
        Assert.Equal(2, roots.Count + roots.Sum(r => r.transform.childCount));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"things": []}""")]
    // half a surrogate pair parses, but is no text: wherever it stands, the file is refused whole
    [InlineData("""{"objects": [{"id": 1, "name": "A\ud800"}]}""")]
    [InlineData("""{"objects": [{"id": 1, "components": [{"type": "\udc00Image"}]}]}""")]
    [InlineData("""{"objects": [{"id": "\ud800"}]}""")]
    public void AFileThatIsNotASceneGivesNothingAndOneLine(string text)
    {
        // The result is an empty list, neither null nor an exception, so a caller can go through
        // it without a check.
        Assert.Empty(SceneFile.ReadObjects(text, "Scenes/Broken.scene"));
        Assert.Contains(_t.Log, l => l.Type == LogType.Error && l.Message.StartsWith("Scenes/Broken.scene: not a scene file"));
    }

    [Fact]
    public void UnknownFieldIsAWarningAndOtherFieldsStillSet()
    {
        var h = HolderWith("\"cout\": 1, \"count\": 2");
        Assert.Equal(2, h.count);
        // A misspelt field is reported as a warning and not as an error, with the object and the
        // field named.
        Assert.Contains(_t.Log, l => l.Type == LogType.Warning && l.Message.Contains("'Box'") && l.Message.Contains("field 'cout'"));
    }

    [Fact]
    public void PrefabIsATemplateWhoseCopiesGetRemappedReferences()
    {
        var outside = new GameObject("Outside");
        var prefab = SceneFile.LoadPrefab("""
            {"objects": [
              {"id": 1, "name": "Item", "components": [{"type": "Holder", "fields": {"target": {"ref": 2}, "peer": {"ref": 3}, "count": 4}}]},
              {"id": 2, "name": "Label", "parent": 1, "components": [{"id": 3, "type": "Holder"}]}
            ]}
            """, "Prefabs/Item.prefab", _assets)!;
        // Set by code after loading, so that the template also holds a reference to something
        // outside itself.
        prefab.GetComponent<Holder>()!.prefab = outside;
        _t.Step();
        // The template does not wake, not even after a step, and it is not among the roots of the
        // active scene.
        Assert.Equal(0, prefab.GetComponent<Holder>()!.awakeCount);
        Assert.DoesNotContain(prefab, SceneManager.GetActiveScene().GetRootGameObjects());

        var copy = StoryHost.Platform.Core.Object.Instantiate(prefab);
        var h = copy.GetComponent<Holder>()!;
        var label = copy.transform.Find("Label")!.gameObject;
        Assert.Equal("Item(Clone)", copy.name);
        // References that point inside the template are moved to the matching parts of the copy.
        Assert.Same(label, h.target);
        Assert.Same(label.GetComponent<Holder>(), h.peer);
        // A reference to an object outside the template is kept as it is, so the copy shares it.
        Assert.Same(outside, h.prefab);
        Assert.Equal(4, h.count);
        // The template's count was 0, and the copy was woken once by Instantiate itself, without a
        // step.
        Assert.Equal(1, h.awakeCount);
        Assert.Contains(copy, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void ObjectsMayBeCopiesOfPrefabsWithTheirFieldsChanged()
    {
        var prefab = SceneFile.LoadPrefab("""
            {"objects": [
              {"id": 1, "name": "Item", "components": [{"type": "Holder", "fields": {"target": {"ref": 2}, "count": 4}}]},
              {"id": 2, "name": "Label", "parent": 1}
            ]}
            """, "Prefabs/Item.prefab", _assets)!;
        // Registered under the path that the scene below uses in its "prefab" entries.
        _assets.Assets["Prefabs/Item.prefab"] = prefab;
        var roots = Read("""
            {"id": 1, "name": "List"},
            {"id": 5, "name": "First", "prefab": "Prefabs/Item.prefab", "parent": 1, "components": [
              {"type": "Holder", "fields": {"count": 9, "peer": {"ref": 6}}},
              {"type": "Transform", "fields": {"localPosition": [5, 0, 0]}}]},
            {"id": 6, "prefab": "Prefabs/Item.prefab", "parent": 1},
            {"id": 7, "name": "Lost", "prefab": "Prefabs/None.prefab", "parent": 1}
            """);
        var list = Assert.Single(roots).transform;
        var first = list.GetChild(0).gameObject;
        var second = list.GetChild(1).gameObject;
        // Without a name of its own the copy keeps the prefab's name, with no "(Clone)" added.
        // "Lost" names a prefab that is not in the table, yet an object still stands in its place,
        // so the order of the children holds.
        Assert.Equal(new[] { "First", "Item", "Lost" }, new[] { first.name, second.name, list.GetChild(2).name });
        // The Holder listed in the scene changes the one that the prefab brought along; a second
        // one must not be added.
        var h = Assert.Single(first.GetComponents<Holder>());
        Assert.Equal(9, h.count);
        // The id 6 belongs to a prefab copy that comes later in the file, and the reference finds
        // the Holder on it.
        Assert.Same(second.GetComponent<Holder>(), h.peer);
        // The prefab's own reference to its id 2 leads to the Label of this copy, although the
        // scene file has no object with that id.
        Assert.Same(first.transform.Find("Label")!.gameObject, h.target);
        Assert.Equal(new Vector3(5, 0, 0), first.transform.localPosition);
        Assert.Equal(4, second.GetComponent<Holder>()!.count);
        // Changing the count to 9 touched just the first copy. The template keeps 4, and so does
        // the second copy made from it.
        Assert.Equal(4, prefab.GetComponent<Holder>()!.count);
        var line = Assert.Single(_t.Log, l => l.Type == LogType.Error).Message;
        Assert.Contains("'Lost'", line);
        Assert.Contains("Prefabs/None.prefab", line);
    }

    [Fact]
    public void PrefabWithSeveralRootsUsesTheFirstAndSaysSo()
    {
        var prefab = SceneFile.LoadPrefab("""{"objects": [{"name": "One"}, {"name": "Two"}]}""", "Prefabs/Two.prefab", _assets);
        // The error does not stop the load: the first root is returned and the message names it,
        // so a reader of the log can tell which one was used.
        Assert.Equal("One", prefab!.name);
        Assert.Contains(_t.Log, l => l.Type == LogType.Error && l.Message.Contains("Prefabs/Two.prefab") && l.Message.Contains("'One'"));
    }
}
