/*
 * Lays children out in cells of one fixed size, without asking the children for sizes of their
 * own. Horizontal measuring refreshes the inherited child list and reports a width; vertical
 * measuring turns the child count, and for a flexible grid the width just set, into a height. The
 * horizontal setter then only sizes the children, and the vertical setter works out the column and
 * row counts and places each child on both axes. The steps depend on that order, because the later
 * ones reuse the child list and the rectangle left by the earlier ones.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Layout;

/// <summary>Places its children in a grid of equal cells, row by row or column by column from a chosen corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: SetLayoutVertical reads the remainder by 2 as the right side and the
    /// quotient by 2 as the lower side, so LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [ContentField] private Corner _startCorner = Corner.UpperLeft;
    [ContentField] private Axis _startAxis = Axis.Horizontal;
    [ContentField] private Vector2 _cellSize = new(100, 100);
    [ContentField] private Vector2 _spacing = Vector2.zero;
    [ContentField] private Constraint _constraint = Constraint.Flexible;
    [ContentField] private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => _startCorner = value; }
    public Axis startAxis { get => _startAxis; set => _startAxis = value; }
    public Vector2 cellSize { get => _cellSize; set => _cellSize = value; }
    public Vector2 spacing { get => _spacing; set => _spacing = value; }
    public Constraint constraint { get => _constraint; set => _constraint = value; }
    /// <summary>Columns or rows when the constraint fixes them; at least 1.</summary>
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call fills rectChildren, so it must come before the count is read.
        base.CalculateLayoutInputHorizontal();
        var n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
            // Subtracting 0.001 keeps a rounding error from adding a column: 6 children in 3 rows
            // give 1.999, rounded up to 2, while 7 give 2.332, rounded up to 3.
            case Constraint.FixedRowCount: minColumns = preferredColumns = Mathf.CeilToInt(n / (float)_constraintCount - 0.001f); break;
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children have a root of about 3.16, so 4 columns.
            default: minColumns = 1; preferredColumns = Mathf.CeilToInt(MathF.Sqrt(n)); break;
        }
        // Each column counts a cell and a gap, and the last gap is taken off: 3 columns of 100
        // with spacing 10 and padding 20 make 20 + 330 - 10 = 340.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            padding.horizontal + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = rectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minRows = Mathf.CeilToInt(n / (float)_constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: minRows = _constraintCount; break;
            default:
                var width = rectTransform.rect.width;
                // One spacing is added because the last cell needs no gap after it. Width 340,
                // padding 20, cells of 100 and spacing 10 give 330 / 110 = 3 per row; the 0.001
                // keeps such an exact fit from rounding down to 2.
                var perRow = Math.Max(1, Mathf.FloorToInt((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
                minRows = Mathf.CeilToInt(n / (float)perRow);
                break;
        }
        var space = padding.vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes only: positions need both axes and are set in the vertical step.
        foreach (var child in rectChildren)
        {
            child.anchorMin = Vector2.up;
            child.anchorMax = Vector2.up;
            child.sizeDelta = _cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var n = rectChildren.Count;
        // From here on there is at least one child, which the clamps below need: Math.Clamp throws
        // when its upper bound is 0 and its lower bound is 1.
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int countX = 1, countY = 1;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                countX = _constraintCount;
                if (n > countX) countY = n / countX + (n % countX > 0 ? 1 : 0);
                break;
            case Constraint.FixedRowCount:
                countY = _constraintCount;
                if (n > countY) countX = n / countY + (n % countY > 0 ? 1 : 0);
                break;
            default:
                // A step of zero or less cannot be divided into the width, so the count is left
                // unbounded here and cut down to the number of children below.
                countX = _cellSize.x + _spacing.x <= 0 ? int.MaxValue
                    : Math.Max(1, Mathf.FloorToInt((size.x - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
                countY = _cellSize.y + _spacing.y <= 0 ? int.MaxValue
                    : Math.Max(1, Mathf.FloorToInt((size.y - padding.vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
                break;
        }

        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = countX;
            // Only the cells in use count for alignment and mirroring. Two children with room for
            // five columns give actualX 2, so centring centres those two.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, Mathf.CeilToInt(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, Mathf.CeilToInt(n / (float)perMainAxis));
        }

        var required = new Vector2(actualX * _cellSize.x + (actualX - 1) * _spacing.x, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            // Counting from the right or bottom mirrors the index within the used cells: of 3
            // columns, 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, start.x + (_cellSize.x + _spacing.x) * x, _cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, start.y + (_cellSize.y + _spacing.y) * y, _cellSize.y);
        }
    }
}
