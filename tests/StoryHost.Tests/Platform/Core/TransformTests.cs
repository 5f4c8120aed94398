/*
 * Checks the arithmetic and the hierarchy rules of transforms: reading angles back, composing
 * placement through parents, moving along own axes, sibling order and searches. Each test builds a
 * small tree with round numbers, so the expected values can be worked out by hand.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Platform.Core;

public class TransformTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Angles come back between 0 and 360 degrees: -90 + 360 = 270, and 450 - 360 = 90. The
    /// comparison is rounded to two decimals because the values pass through a quaternion.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -90, 0, 0, 270)]
    [InlineData(0, 0, 450, 0, 0, 90)]
    [InlineData(0, 0, -720, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    public void EulerAnglesReadBackNormalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(ex, e.x, 2);
        Assert.Equal(ey, e.y, 2);
        Assert.Equal(ez, e.z, 2);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // Scale applies first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), turns to
        // (0, 2, 0) and ends at (10, 2, 0).
        Assert.True(child.position == new Vector3(10, 2, 0), child.position.ToString());
        Assert.Equal(90, child.eulerAngles.z, 2);

        // Passing true keeps the world placement, so the parent's scale of 2 has to move into the
        // child's own local scale.
        child.SetParent(null, true);
        Assert.True(child.position == new Vector3(10, 2, 0));
        Assert.Equal(2, child.localScale.x, 3);
    }

    [Fact]
    public void TranslateAndRotateGoAlongTheObjectsOwnAxes()
    {
        var parent = new GameObject("p").transform;
        parent.localScale = new Vector3(2, 2, 2);
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        t.localEulerAngles = new Vector3(0, 0, 90);
        t.Translate(1, 0, 0);                            // its right is the world's up; scale does not stretch the step
        Assert.True(t.position == new Vector3(0, 1, 0), t.position.ToString());
        t.Rotate(0, 0, 90);
        Assert.Equal(180, t.eulerAngles.z, 2);
    }

    [Fact]
    public void SiblingOrderAndFindByPath()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(root);
        var deep = new GameObject("deep").transform; deep.SetParent(b);
        deep.gameObject.SetActive(false);
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(b, root.GetChild(0));
        Assert.Same(deep, root.Find("b/deep"));          // inactive children are found by path
        Assert.Null(GameObject.Find("deep"));             // but not by the global search
        Assert.Same(a.gameObject, GameObject.Find("root/a"));
        // deep sits below b, which sits below root, so this would close a loop in the hierarchy
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void ComponentsUnderAnInactiveParentAreFoundOnlyWhenInactiveOnesAreAskedFor()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Camera>();
        // The child's own flag stays on, and the camera sits on the very object being searched. It
        // is the inactive parent alone that hides it from the default search.
        parent.SetActive(false);
        Assert.Empty(child.GetComponentsInChildren<Camera>());
        Assert.Single(child.GetComponentsInChildren<Camera>(true));
        Assert.Null(child.GetComponentInChildren<Camera>());
    }
}
