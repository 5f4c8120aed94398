/*
 * Compares the engine's sibling order with a plain list that receives the same changes. A seeded
 * random run adds, destroys, moves and re-parents transforms, either under one parent or among the
 * scene's roots, and reads the order back through a helper after each change. A second test
 * replaces an object's transform and checks that its place is kept.
 */
using StoryHost.Platform.Core;

namespace StoryHost.Tests.Platform.Core;

/// <summary>Children and scene roots keep their sibling order through adds, destroys, moves and re-parenting.</summary>
public class SiblingOrderTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    // Random operations checked against a plain list after each step; the sizes pass through the small and indexed forms.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void OrderMatchesAPlainListThroughRandomChanges(int seed, bool roots)
    {
        var random = new System.Random(seed);
        var parent = roots ? null : new GameObject("parent").transform;
        var scene = _t.Engine.Scenes.Active;
        var model = new List<Transform>();
        // The scene may already have roots, and the model must start from the same list. The
        // "elsewhere" object is a root too, so it joins the model only in this mode.
        if (roots) model.AddRange(scene.GetRootGameObjects().Select(g => g.transform));
        var elsewhere = new GameObject("elsewhere").transform;
        if (roots) model.Add(elsewhere);
        var made = 0;

        for (var step = 0; step < 400; step++)
        {
            // Below four entries only additions are drawn, so the other operations always have
            // something to pick from.
            var op = random.Next(model.Count < 4 ? 2 : 6);
            if (op <= 1)
            {
                var t = new GameObject("o" + made++).transform;
                if (parent != null) t.SetParent(parent, false);
                model.Add(t);
            }
            else if (op == 2)
            {
                var t = model[random.Next(model.Count)];
                // "elsewhere" has to survive as the place where operation 4 parks transforms in
                // roots mode. Skipping the comparison loses nothing, since nothing was changed.
                if (t == elsewhere || t == parent) continue;
                _t.Engine.DestroyImmediate(t.gameObject);
                model.Remove(t);
            }
            else if (op == 3)
            {
                var t = model[random.Next(model.Count)];
                if (t == elsewhere || t == parent) continue;
                // Ranges from -1 to the current count, one past either end. With five entries, -1
                // lands at 0, and 5 lands at 4, the last place once the moved entry is taken out.
                var index = random.Next(model.Count + 2) - 1;
                t.SetSiblingIndex(index);
                model.Remove(t);
                model.Insert(Math.Clamp(index, 0, model.Count), t);
            }
            else if (op == 4)
            {
                // Away and back again: it returns last.
                var t = model[random.Next(model.Count)];
                if (t == elsewhere || t == parent) continue;
                t.SetParent(roots ? elsewhere : null, false);
                t.SetParent(parent, false);
                model.Remove(t);
                model.Add(t);
            }
            else
            {
                var i = random.Next(model.Count);
                // Checks the reverse lookup, from a transform to its index, which the list
                // comparison does not touch.
                Assert.Equal(i, model[i].GetSiblingIndex());
            }
            Assert.Equal(model, Siblings(parent, scene));
        }
    }

    [Fact]
    public void ReplacingTheTransformKeepsItsPlaceAmongSiblings()
    {
        var parent = new GameObject("parent").transform;
        var children = Enumerable.Range(0, 12).Select(i => new GameObject("c" + i)).ToArray();
        foreach (var c in children) c.transform.SetParent(parent, false);
        // Leaves a gap before the child under test, so child 7 now stands at index 6.
        _t.Engine.DestroyImmediate(children[3]);

        var replaced = children[7].AddComponent<StoryHost.Platform.UI.RectTransform>();
        Assert.Same(replaced, parent.GetChild(6));
        Assert.Equal(6, replaced.GetSiblingIndex());
        // Twelve children less the destroyed one; a replacement that was appended beside the old
        // transform would make it 12.
        Assert.Equal(11, parent.childCount);
    }

    private static List<Transform> Siblings(Transform? parent, Scene scene)
    {
        if (parent == null) return scene.GetRootGameObjects().Select(g => g.transform).ToList();
        var list = new List<Transform>();
        for (var i = 0; i < parent.childCount; i++) list.Add(parent.GetChild(i));
        return list;
    }
}
