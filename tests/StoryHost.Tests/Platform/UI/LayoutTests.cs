/*
 * Checks where layout groups, grids and content size fitters put and size their children. Group
 * builds a parent holding a chosen layout component and children that are 30 x 30 but prefer a
 * height of 40, so a result shows whether the group applied its own sizes. The tests set the
 * component's options and then run the layout, either by stepping a frame or by forcing an
 * immediate rebuild. Box turns the outcome into distances from the group's top-left corner, which
 * keeps the expected numbers independent of pivots.
 */
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Factory;
using StoryHost.Platform.UI.Layout;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Tests.Platform.UI;

public class LayoutTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Canvas _canvas;

    public LayoutTests() => _canvas = UIFactory.CreateCanvas("c");
    public void Dispose() => _t.Dispose();

    private RectTransform Group<T>(Vector2 size, int childCount, Func<int, float>? preferredWidth = null) where T : LayoutGroup, new()
    {
        var g = UIFactory.CreateRect(_canvas.transform, "group", size);
        g.gameObject.AddComponent<T>();
        for (var i = 0; i < childCount; i++)
        {
            var c = UIFactory.CreateRect(g, "child" + i, new Vector2(30, 30));
            var e = c.gameObject.AddComponent<LayoutElement>();
            // Without a callback the preferred width stays unset, which suits groups that set the
            // width themselves, such as grids.
            if (preferredWidth != null) e.preferredWidth = preferredWidth(i);
            e.preferredHeight = 40;
        }
        return g;
    }

    // Left edge of a child measured from its group's left edge, and from the top for y.
    private static (float left, float top, float width, float height) Box(RectTransform group, RectTransform child)
    {
        // localPosition is the child's pivot, and rect.xMin leads from there to its left edge. In
        // a centred 300-wide group, a 50-wide child at x = -125 gives -125 - 25 + 150 = 0. The sum
        // ignores rotation and scale, so it holds only for children that have neither.
        var x = child.localPosition.x + child.rect.xMin - group.rect.xMin;
        // The y axis points up, so the distance from the top is the group's top edge minus the
        // child's.
        var y = group.rect.yMax - (child.localPosition.y + child.rect.yMax);
        return (x, y, child.rect.width, child.rect.height);
    }

    private static readonly float[] _preferred = { 50, 80, 70 };

    /// <summary>
    /// The children prefer 200 units in total and two gaps take 20. At width 300 the spare 80
    /// either shifts the row (40 when centred) or, with expand, adds 26.667 to each child. At width
    /// 120 only 100 remain for children; their minimum is 0, so each gets half of its preferred
    /// width: 25, 40 and 35.
    /// </summary>
    [Theory]
    // width, spacing, padLeft, alignment, control, expand  -> left edges and widths of the three children
    [InlineData(300, 10, 0, TextAnchor.UpperLeft, true, false, new[] { 0f, 60, 150 }, new[] { 50f, 80, 70 })]
    [InlineData(300, 10, 0, TextAnchor.UpperCenter, true, false, new[] { 40f, 100, 190 }, new[] { 50f, 80, 70 })]
    [InlineData(300, 10, 0, TextAnchor.UpperLeft, true, true, new[] { 0f, 86.667f, 203.333f }, new[] { 76.667f, 106.667f, 96.667f })]
    [InlineData(120, 10, 0, TextAnchor.UpperLeft, true, false, new[] { 0f, 35, 85 }, new[] { 25f, 40, 35 })] // squeezed between min and preferred
    [InlineData(300, 10, 0, TextAnchor.UpperRight, false, false, new[] { 190f, 230, 270 }, new[] { 30f, 30, 30 })] // sizes left alone
    [InlineData(300, 10, 5, TextAnchor.UpperLeft, true, false, new[] { 5f, 65, 155 }, new[] { 50f, 80, 70 })]
    public void HorizontalGroupPlacesChildren(float width, float spacing, int padLeft, TextAnchor alignment, bool control, bool expand,
        float[] lefts, float[] widths)
    {
        var g = Group<HorizontalLayoutGroup>(new Vector2(width, 100), 3, i => _preferred[i]);
        var h = g.GetComponent<HorizontalLayoutGroup>()!;
        h.spacing = spacing;
        // The right padding is 5 only when there is left padding, so the other cases run without
        // any. The padded case still has room to spare, so its widths stay at the preferred ones.
        h.padding = new RectOffset(padLeft, 5 * Math.Sign(padLeft), 0, 0);
        h.childAlignment = alignment;
        h.childControlWidth = control;
        h.childForceExpandWidth = expand;
        _t.Step();
        for (var i = 0; i < 3; i++)
        {
            // GetChild returns a plain transform, and the cast holds because Group creates the
            // children as rectangles.
            var box = Box(g, (RectTransform)g.GetChild(i));
            Assert.Equal(lefts[i], box.left, 2);
            Assert.Equal(widths[i], box.width, 2);
        }
    }

    [Theory]
    [InlineData(true, true, 0, 100)]     // expanded to the full height
    [InlineData(true, false, 0, 40)]     // preferred height at the top
    [InlineData(false, false, 0, 30)]    // own height kept
    public void HorizontalGroupAlongTheOtherAxis(bool control, bool expand, float top, float height)
    {
        var g = Group<HorizontalLayoutGroup>(new Vector2(300, 100), 2, _ => 50);
        var h = g.GetComponent<HorizontalLayoutGroup>()!;
        h.childControlHeight = control;
        h.childForceExpandHeight = expand;
        _t.Step();
        var box = Box(g, (RectTransform)g.GetChild(1));
        Assert.Equal(top, box.top, 2);
        Assert.Equal(height, box.height, 2);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopAndSkipsIgnoredAndInactiveChildren()
    {
        var g = Group<VerticalLayoutGroup>(new Vector2(200, 400), 4);
        var v = g.GetComponent<VerticalLayoutGroup>()!;
        v.spacing = 5;
        v.childForceExpandHeight = false;
        // Child 1 opts out of the layout and child 2 is inactive, so neither may take up a slot or
        // a gap.
        g.GetChild(1).gameObject.GetComponent<LayoutElement>()!.ignoreLayout = true;
        g.GetChild(2).gameObject.SetActive(false);
        _t.Step();
        Assert.Equal((0f, 0f, 200f, 40f), Box(g, (RectTransform)g.GetChild(0)));
        // The last child follows directly on the first: 40 high plus a gap of 5. The preferred
        // height counts the same two children, 40 + 5 + 40 = 85.
        Assert.Equal((0f, 45f, 200f, 40f), Box(g, (RectTransform)g.GetChild(3)));
        Assert.Equal(85, v.preferredHeight, 3);
    }

    /// <summary>
    /// Cells repeat every 110 units across and 60 down, and 330 units hold three columns (3 · 100 +
    /// 2 · 10 = 320). Child 4 is thus in column 1 of row 1, or with two fixed columns in column 0
    /// of row 2. From the upper right, child 0 takes column 2 at 220. From the lower left it takes
    /// the bottom of two rows, so its top is 60.
    /// </summary>
    [Theory]
    // constraint, count, corner, axis, child index -> left, top
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 110, 60)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 0, 120)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 0, 220, 0)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 3, 110, 60)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 0, 0, 60)]
    public void GridPlacesCells(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        int index, float left, float top)
    {
        var g = Group<GridLayoutGroup>(new Vector2(330, 400), 5);
        var grid = g.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        // A count of 0 marks the flexible cases, where the grid's own count is left alone.
        if (count > 0) grid.constraintCount = count;
        grid.startCorner = corner;
        grid.startAxis = axis;
        _t.Step();
        Assert.Equal((left, top, 100f, 50f), Box(g, (RectTransform)g.GetChild(index)));
    }

    /// <summary>
    /// Five cells in two columns make three rows, 3 · 50 + 2 · 10 = 170. A grid's minimum height
    /// equals its preferred one here, so both fitting modes agree, and the unconstrained fitter
    /// keeps the original 400.
    /// </summary>
    [Theory]
    [InlineData(ContentSizeFitter.FitMode.PreferredSize, 170)]
    [InlineData(ContentSizeFitter.FitMode.MinSize, 170)]
    [InlineData(ContentSizeFitter.FitMode.Unconstrained, 400)]
    public void FitterSizesAGridToItsRows(ContentSizeFitter.FitMode mode, float height)
    {
        var g = Group<GridLayoutGroup>(new Vector2(330, 400), 5);
        var grid = g.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        g.gameObject.AddComponent<ContentSizeFitter>().verticalFit = mode;
        _t.Step();
        Assert.Equal(height, g.rect.height, 3);
    }

    [Fact]
    public void NestedGroupsMeasureInnerGroupsFirst()
    {
        var content = UIFactory.CreateRect(_canvas.transform, "content", new Vector2(300, 10));
        // With the pivot on the top edge, the fitter's new height extends the content downwards
        // and the top stays in place.
        content.pivot = new Vector2(0.5f, 1);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.spacing = 4;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var r = 0; r < 3; r++)
        {
            // Rows start 10 high, so the totals below only come out if each row is measured from
            // its cell before the outer group adds the rows up.
            var row = UIFactory.CreateRect(content, "row" + r, new Vector2(10, 10));
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.padding = new RectOffset(0, 0, 2, 3);
            var cell = UIFactory.CreateRect(row, "cell", new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>();
            cell.preferredHeight = 20 + 10 * r;
        }
        _t.Step();
        // rows: 25, 35, 45 high (cell + padding), 4 apart
        Assert.Equal(25 + 35 + 45 + 8, content.rect.height, 3);
        // Row 1 starts after row 0 and one gap, 25 + 4 = 29, and is stretched to the content's
        // full width of 300.
        Assert.Equal((0f, 29f, 300f, 35f), Box(content, (RectTransform)content.GetChild(1)));
    }

    [Fact]
    public void ImmediateRebuildAppliesWithoutAFrame()
    {
        var g = Group<HorizontalLayoutGroup>(new Vector2(300, 100), 2, _ => 50);
        g.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = false;
        g.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        _t.Step();
        // Two children of 50 with no spacing; the fitter has shrunk the group from 300.
        Assert.Equal(100, g.rect.width, 3);

        UIFactory.CreateRect(g, "late", new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>().preferredWidth = 25;
        // No frame is stepped after the child is added, so this call alone must measure it, widen
        // the group by 25 and place the child at 100.
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(125, g.rect.width, 3);
        Assert.Equal(100, Box(g, (RectTransform)g.GetChild(2)).left, 3);
    }

    [Fact]
    public void ASettledLayoutLeavesTransformsUntouched()
    {
        var g = Group<VerticalLayoutGroup>(new Vector2(200, 400), 3);
        _t.Step();
        // The version tells whether a transform has been written to. The snapshot is taken after
        // the first step, which does the real placement; later frames must not touch the children
        // again, even with equal values.
        var versions = Enumerable.Range(0, 3).Select(i => g.GetChild(i).Version).ToArray();
        _t.Steps(3);
        Assert.Equal(versions, Enumerable.Range(0, 3).Select(i => g.GetChild(i).Version).ToArray());
    }
}
