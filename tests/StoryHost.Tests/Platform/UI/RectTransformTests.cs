/*
 * Checks the arithmetic that links a rectangle's anchors, pivot, size and anchored position to its
 * local, world and screen placement. Many tests hang a child under the 400 x 200 rectangle from
 * Parent, which has no canvas, so world units equal local ones there. The tests on corners, screen
 * points and copies use a canvas on an 800 x 600 screen instead, where its scale and position also
 * count. Values are read straight after the setters, with no frame stepped in between.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.App;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;

namespace StoryHost.Tests.Platform.UI;

public class RectTransformTests : IDisposable
{
    private readonly TestEngine _t = new(new DeviceProfile("test", 800, 600, ScreenOrientation.LandscapeLeft, new Rect(0, 0, 800, 600)));
    public void Dispose() => _t.Dispose();

    private static RectTransform Parent()
    {
        // Passing the type makes the object start with a RectTransform, which is why the cast
        // holds. Centred on its pivot, the rectangle spans -200 to 200 and -100 to 100, and the
        // expected values in the tests build on these edges.
        var p = (RectTransform)new GameObject("parent", typeof(RectTransform)).transform;
        p.sizeDelta = new Vector2(400, 200);
        return p;
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the rect starts at minus
    /// pivot times size. The local position is the anchor reference point plus anchoredPosition. In
    /// the fifth case the anchors span the top edge: the width is 400 + 0, the height 30, and y is
    /// 100 - 5 = 95.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect (x, y, w, h), local position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 0, 0, 100, 50, -190, -80)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, -100, -50, 100, 50, 190, 80)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, -190, -80, 380, 160, 0, 0)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, -5, 0, 30, -200, -30, 400, 30, 0, 95)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.5f, 5, 0, 60, 0, 0, -100, 60, 200, -195, 0)]
    public void AnchorsAndPivotPlaceTheRectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float apX, float apY, float sdX, float sdY, float rx, float ry, float rw, float rh, float lx, float ly)
    {
        var child = UIFactory.CreateRect(Parent(), "c", Vector2.zero);
        child.anchorMin = new Vector2(aminX, aminY);
        child.anchorMax = new Vector2(amaxX, amaxY);
        child.pivot = new Vector2(px, py);
        child.sizeDelta = new Vector2(sdX, sdY);
        child.anchoredPosition = new Vector2(apX, apY);

        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        Assert.Equal(lx, child.localPosition.x, 3);
        Assert.Equal(ly, child.localPosition.y, 3);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentAndKeepAnchoredPositions()
    {
        var parent = Parent();
        var stretched = UIFactory.CreateStretched(parent, "s");
        // Offsets are measured from the anchored corners, so these two leave a margin of 10 on
        // each side however large the parent is.
        stretched.offsetMin = new Vector2(10, 10);
        stretched.offsetMax = new Vector2(-10, -10);
        var grandchild = UIFactory.CreateRect(stretched, "g", new Vector2(20, 20));
        grandchild.anchorMin = grandchild.anchorMax = Vector2.one; // top-right corner of the stretched one
        grandchild.anchoredPosition = new Vector2(-5, -5);

        // Only the parent is resized; the child and grandchild must follow without being set
        // again.
        parent.sizeDelta = new Vector2(600, 300);

        Assert.Equal(new Rect(-290, -140, 580, 280), stretched.rect);
        Assert.Equal(new Vector2(10, 10), stretched.offsetMin);
        Assert.Equal(new Vector2(-5, -5), grandchild.anchoredPosition);
        var world = grandchild.position;
        // The stretched rectangle now ends at (290, 140), and the grandchild's pivot stays 5 units
        // in from that corner.
        Assert.Equal(290 - 5, world.x, 3);
        Assert.Equal(140 - 5, world.y, 3);
    }

    [Fact]
    public void LocalPositionSetDirectlyIsReadBackAsAnchoredPosition()
    {
        var child = UIFactory.CreateRect(Parent(), "c", new Vector2(10, 10));
        child.anchorMin = child.anchorMax = Vector2.zero; // reference point at the parent's bottom-left (-200, -100)
        child.localPosition = new Vector3(-150, -50, 3);
        // Distance from the reference point: -150 + 200 = 50 and -50 + 100 = 50. The z value has
        // no anchor part and comes back as it was set.
        Assert.Equal(new Vector2(50, 50), child.anchoredPosition);
        Assert.Equal(3, child.anchoredPosition3D.z);
    }

    [Fact]
    public void ReparentingKeepsAnchoredPositionUnlessTheWorldPlacementStays()
    {
        var a = Parent();
        var b = Parent();
        b.sizeDelta = new Vector2(100, 100);
        b.localPosition = new Vector3(1000, 0, 0);
        var child = UIFactory.CreateRect(a, "c", new Vector2(10, 10));
        child.anchorMin = child.anchorMax = Vector2.zero;
        child.anchoredPosition = new Vector2(5, 5);

        child.SetParent(b, false);
        Assert.Equal(new Vector2(5, 5), child.anchoredPosition);
        // The new parent's bottom-left corner is at (-50, -50), and the kept anchored position of
        // 5 is added to it.
        Assert.Equal(new Vector3(-45, -45, 0), child.localPosition);

        var worldBefore = child.position;
        child.SetParent(a, true);
        Assert.True(worldBefore == child.position);
        // Keeping the world placement forces the anchored position to change instead. The child
        // stands at 1000 - 45 = 955 in the world, which is 1155 from the first parent's left edge
        // at -200.
        Assert.Equal(new Vector2(1000 - 45 + 200, -45 + 100), child.anchoredPosition);
    }

    /// <summary>
    /// Both anchors on the axis move to the chosen edge. The pivot is central, so the position is
    /// the inset plus half the size, 10 + 25 = 35, and it is negative for right and top because it
    /// points back into the parent. The other axis keeps its position of 0.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, 10, 50, 0f, 0f, 35, 0)]
    [InlineData(RectTransform.Edge.Right, 10, 50, 1f, 1f, -35, 0)]
    [InlineData(RectTransform.Edge.Top, 5, 20, 1f, 1f, 0, -15)]
    [InlineData(RectTransform.Edge.Bottom, 5, 20, 0f, 0f, 0, 15)]
    public void InsetFromParentEdge(RectTransform.Edge edge, float inset, float size, float anchorMinOnAxis, float anchorMaxOnAxis, float apX, float apY)
    {
        var child = UIFactory.CreateRect(Parent(), "c", new Vector2(30, 30));
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);
        // Index 0 reads x and 1 reads y from the vectors below.
        var axis = edge is RectTransform.Edge.Left or RectTransform.Edge.Right ? 0 : 1;
        Assert.Equal(anchorMinOnAxis, child.anchorMin[axis]);
        Assert.Equal(anchorMaxOnAxis, child.anchorMax[axis]);
        Assert.Equal(size, child.rect.size[axis]);
        Assert.Equal(new Vector2(apX, apY), child.anchoredPosition);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAccountsForTheAnchorSpan()
    {
        var child = UIFactory.CreateStretched(Parent(), "c");
        child.anchorMin = new Vector2(0.25f, 0);
        child.anchorMax = new Vector2(0.75f, 1);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 120);
        Assert.Equal(120, child.rect.width, 3);
        // The anchors span half of the parent's 400 units, so a width of 120 needs a sizeDelta of
        // 120 - 200 = -80.
        Assert.Equal(-80, child.sizeDelta.x, 3);
    }

    [Fact]
    public void WorldCornersFollowCanvasScale()
    {
        var canvas = UIFactory.CreateCanvas("c", new Vector2(400, 300)); // 800x600 screen: scale 2
        var r = UIFactory.CreateRect(canvas.transform, "r", new Vector2(100, 50), new Vector2(10, 0));
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // The canvas centre lies at pixel (400, 300), and offsets from it double. Half the height
        // is 25 units or 50 pixels, so this bottom-left corner is at (320, 250).
        Assert.True(corners[0] == new Vector3(400 + 2 * (10 - 50), 300 - 50, 0), corners[0].ToString());
        Assert.True(corners[2] == new Vector3(400 + 2 * (10 + 50), 300 + 50, 0), corners[2].ToString());
    }

    [Fact]
    public void ScreenPointToLocalPointSucceedsOnRotatedAndScaledRectangles()
    {
        var canvas = UIFactory.CreateCanvas("c", new Vector2(400, 300));
        var r = UIFactory.CreateRect(canvas.transform, "r", new Vector2(100, 100));
        r.localEulerAngles = new Vector3(0, 0, 90);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(400, 300 + 20), null, out var local));
        // The conversion undoes both the canvas scale of 2 and the rectangle's own rotation.
        Assert.Equal(10, local.x, 3); // 20 screen pixels up = 10 units = +x after a quarter turn
        Assert.Equal(0, local.y, 3);

        // Far outside still converts; containment is a separate question.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(0, 0), null, out _));
        // Half the side is 50 units, or 100 pixels, so the right edge is at 500: 490 is inside and
        // 510 outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(490, 300)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(510, 300)));
    }

    [Fact]
    public void ScreenPointToLocalPointFailsWhenTheRectangleIsEdgeOn()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var r = UIFactory.CreateRect(canvas.transform, "r", new Vector2(100, 100));
        // A quarter turn about y makes the rectangle's plane parallel to the viewing direction, so
        // a ray through the screen point has no single intersection with it.
        r.localEulerAngles = new Vector3(0, 90, 0);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(400, 300), null, out var local));
        // On failure the out value is zero, so callers have to look at the returned flag to tell
        // this from a real hit on the pivot.
        Assert.Equal(Vector2.zero, local);
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(400, 300)));
    }

    [Fact]
    public void CopiesKeepTheirRectangles()
    {
        var canvas = UIFactory.CreateCanvas("c");
        var template = UIFactory.CreateRect(canvas.transform, "t", new Vector2(30, 40), new Vector2(7, 8));
        template.pivot = new Vector2(0, 1);
        // The cast gives null if the copy had only a plain transform, which the next check would
        // report.
        var copy = Object.Instantiate(template.gameObject, canvas.transform).transform as RectTransform;
        Assert.NotNull(copy);
        Assert.Equal(new Vector2(7, 8), copy!.anchoredPosition);
        Assert.Equal(new Vector2(30, 40), copy.sizeDelta);
        Assert.Equal(new Vector2(0, 1), copy.pivot);
        // Both share a parent, so equal anchors and offsets must also put them at the same world
        // position.
        Assert.True(copy.position == template.position);
    }
}
