/*
 * Measures and places children that run in a line, for derived groups that pass the axis and the
 * direction of the line. CalcAlongAxis stores the group's minimum, preferred and flexible totals
 * for one axis, and SetChildrenAlongAxis later compares them with the size the group really got to
 * share out the space. Both take their figures from GetChildSizes, so what is measured matches
 * what is placed. For each axis the measuring must come first, and the child list must already
 * have been collected by the base class.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Places children one after another along one axis and stretches or aligns them along the other.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [ContentField] private float _spacing;
    [ContentField] private bool _childForceExpandWidth = true;
    [ContentField] private bool _childForceExpandHeight = true;
    [ContentField] private bool _childControlWidth = true;
    [ContentField] private bool _childControlHeight = true;
    /// <summary>
    /// With child scale on, a child's localScale multiplies the length it takes up; with it off,
    /// the scale is taken as 1 in the layout.
    /// </summary>
    [ContentField] private bool _childScaleWidth;
    [ContentField] private bool _childScaleHeight;
    [ContentField] private bool _reverseArrangement;

    public float spacing { get => _spacing; set => _spacing = value; }
    /// <summary>Children take a share of spare width even without a flexible width of their own.</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => _childForceExpandWidth = value; }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => _childForceExpandHeight = value; }
    /// <summary>The group sets its children's widths (otherwise it only places them).</summary>
    public bool childControlWidth { get => _childControlWidth; set => _childControlWidth = value; }
    public bool childControlHeight { get => _childControlHeight; set => _childControlHeight = value; }
    public bool childScaleWidth { get => _childScaleWidth; set => _childScaleWidth = value; }
    public bool childScaleHeight { get => _childScaleHeight; set => _childScaleHeight = value; }
    public bool reverseArrangement { get => _reverseArrangement; set => _reverseArrangement = value; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when this axis runs across the line of children. A vertical group gives true for
        // axis 0 and false for axis 1; a horizontal group the reverse.
        var alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var s = child.localScale[axis];
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Across the line children lie side by side, so the largest one decides; along it
                // their sizes add up.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            // The loop added a gap after each child, one too many: children of 50 and 30 with
            // spacing 10 and padding 20 sum to 120, less 10 is 110.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = rectTransform.rect.size[axis];
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var count = rectChildren.Count;

        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var scale = useScale ? child.localScale[axis] : 1f;
                // A child fills the inner size only if it is flexible; otherwise it stops at its
                // preferred size. With an inner size of 180, minimum 50 and preferred 120, it gets
                // 120, or 180 when flexible.
                var required = Mathf.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, start, required, scale);
                else SetChildAlongAxisWithScale(child, axis, start + (required - child.sizeDelta[axis]) * alignment, scale);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var flexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nobody to take the spare space, the whole line shifts by the alignment. Padding
            // is taken off because GetStartOffset adds it again.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0) flexibleMultiplier = surplus / totalFlexible;
        }
        // Tells how far the group got from its minimum to its preferred size. Totals of 100 and
        // 200 in a size of 150 give 0.5, so a child of 40 to 80 gets 60. Below the minimum the
        // result is 0, so children keep their minimum and run past the edge. Equal totals are set
        // apart to avoid dividing by zero.
        var minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (var k = 0; k < count; k++)
        {
            // Reversing changes only which child comes next; the line still starts at the same
            // edge.
            var child = rectChildren[_reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var scale = useScale ? child.localScale[axis] : 1f;
            var childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else SetChildAlongAxisWithScale(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment, scale);
            // The next child starts after the scaled length, matching the scaled totals from
            // measuring.
            pos += childSize * scale + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // A child the group does not size counts with its current size as both minimum and
            // preferred, so it never shrinks.
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forcing expansion raises the share to at least 1 and leaves larger ones alone: shares of
        // 0 and 3 become 1 and 3.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
