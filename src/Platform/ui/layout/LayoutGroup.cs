/*
 * Collects the children a group lays out, keeps the group's measured totals and converts offsets
 * from the top-left corner into anchored positions. Horizontal measuring rebuilds the child list,
 * and the later steps of the pass work on that same list. Derived groups store their totals
 * through SetLayoutInputForAxis, from where the size properties report them, and then place
 * children with the SetChildAlongAxis methods. Each axis has to be measured before it is set.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI.Typography;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Base of the groups that place their active children (those not ignoring layout) inside their padding.</summary>
public abstract class LayoutGroup : GameBehaviour, ILayoutElement, ILayoutController
{
    [ContentField] private RectOffset _padding = new();
    [ContentField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// In each vector x holds the horizontal total and y the vertical one, so an axis number can
    /// index them.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectOffset padding { get => _padding; set => _padding = value ?? new RectOffset(); }
    public TextAnchor childAlignment { get => _childAlignment; set => _childAlignment = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children being laid out, as found by the last horizontal measuring.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>
    /// Keeps sibling order and skips children that are switched off, have no RectTransform or ask
    /// to be ignored. An override must call this before it uses rectChildren, or it works on the
    /// list from the previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            if (Ignores(child)) continue;
            _rectChildren.Add(child);
        }
    }

    /// <summary>
    /// Runs after the horizontal sizes were set, so an implementation may derive heights from the
    /// width.
    /// </summary>
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => _totalMin.x;
    public virtual float preferredWidth => _totalPreferred.x;
    public virtual float flexibleWidth => _totalFlexible.x;
    public virtual float minHeight => _totalMin.y;
    public virtual float preferredHeight => _totalPreferred.y;
    public virtual float flexibleHeight => _totalFlexible.y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.x = totalMin; _totalPreferred.x = totalPreferred; _totalFlexible.x = totalFlexible;
        }
        else
        {
            _totalMin.y = totalMin; _totalPreferred.y = totalPreferred; _totalFlexible.y = totalFlexible;
        }
    }

    /// <summary>0, 0.5 or 1: where the children sit along the axis when they leave space over.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // Relies on TextAnchor counting row by row, three to a row: value 5 is column 2 and row 1,
        // giving 1 horizontally and 0.5 vertically.
        var a = (int)_childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Offset from the top-left edge at which content of the given size starts, following the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = rectTransform.rect.size[axis];
        // In a width of 300, content of 200 with padding of 10 on each side leaves 80, so centred
        // content starts at 10 + 40 = 50. If the content is too large the surplus is negative, and
        // centred content overflows on both sides.
        var surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect == null) return;
        // Anchors go first, because sizeDelta and anchoredPosition are measured against them.
        AnchorTopLeft(rect);
        var ap = rect.anchoredPosition;
        // The anchored position is where the pivot lies, and y points up, hence the minus signs on
        // axis 1. A child 40 high with its pivot at 0.5, placed 20 from the top, gets -20 - 20 =
        // -40.
        ap[axis] = axis == 0
            ? pos + rect.sizeDelta[axis] * rect.pivot[axis] * scaleFactor
            : -pos - rect.sizeDelta[axis] * (1f - rect.pivot[axis]) * scaleFactor;
        rect.anchoredPosition = ap;
    }

    /// <summary>Places and sizes a child along the axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect == null) return;
        AnchorTopLeft(rect);
        var sd = rect.sizeDelta;
        // Only this axis changes; the other component is written back as it was read.
        sd[axis] = size;
        rect.sizeDelta = sd;
        var ap = rect.anchoredPosition;
        ap[axis] = axis == 0
            ? pos + size * rect.pivot[axis] * scaleFactor
            : -pos - size * (1f - rect.pivot[axis]) * scaleFactor;
        rect.anchoredPosition = ap;
    }

    /// <summary>
    /// With both anchors on one point the child no longer stretches with its parent, and its
    /// sizeDelta is its actual size.
    /// </summary>
    private static void AnchorTopLeft(RectTransform rect)
    {
        rect.anchorMin = Vector2.up;
        rect.anchorMax = Vector2.up;
    }

    /// <summary>
    /// One component asking to be ignored is enough, whatever others on the object say. Destroyed
    /// or disabled components have no say, so disabling a LayoutElement brings its object back into
    /// the layout.
    /// </summary>
    private static bool Ignores(RectTransform child)
    {
        foreach (var c in child.gameObject.Components)
        {
            if (c is not ILayoutIgnorer ig || c.IsDestroyed) continue;
            if (c is Behaviour { enabled: false }) continue;
            if (ig.ignoreLayout) return true;
        }
        return false;
    }

    protected internal override void OnEnable() => UISystem.For(Engine.Current).Register(this);
    protected internal override void OnDisable() => UISystem.For(Engine.Current).Unregister(this);
}
