/*
 * Arranges children in a grid of equal cells and reports the space that grid needs. The
 * CalculateLayoutInput methods turn the child count and constraint into sizes for the parent
 * layout; the SetLayout methods then place the cells through SetCells, one axis per call. SetCells
 * works out columns and rows afresh from the current rectangle and does not read the reported
 * sizes. The vertical calculation reads the current width, so the width has to be settled before
 * it runs.
 */
using System.Numerics;

namespace Runtime.UI;

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>Children as cells of one size in rows and columns, filled from a corner along an axis.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private int constraintCount = 2;

    [SerializeField] private Vector2 cellSize = new(100, 100);

    public Vector2 CellSize { get => cellSize; set => UISystem.SetLayout(this, ref cellSize, value); }

    [SerializeField] private Vector2 spacing;

    public Vector2 Spacing { get => spacing; set => UISystem.SetLayout(this, ref spacing, value); }

    [SerializeField] private GridCorner startCorner;

    public GridCorner StartCorner { get => startCorner; set => UISystem.SetLayout(this, ref startCorner, value); }

    [SerializeField] private GridAxis startAxis;

    public GridAxis StartAxis { get => startAxis; set => UISystem.SetLayout(this, ref startAxis, value); }

    [SerializeField] private GridConstraint constraint;

    public GridConstraint Constraint { get => constraint; set => UISystem.SetLayout(this, ref constraint, value); }

    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            // Clamped before the comparison, so setting 0 while the count is 1 changes nothing and
            // marks no layout. The count is used as a divisor below, hence the minimum of 1.
            value = Math.Max(1, value);
            if (constraintCount == value)
                return;
            constraintCount = value;
            UISystem.MarkLayout(this);
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Columns needed to hold the children in the fixed rows, rounded up: 7 children in
                // 3 rows give 3. The small subtraction keeps an exact quotient such as 6 / 3 from
                // being pushed up by float error.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid, so 10 children ask for 4 columns, while the
                // minimum lets it shrink to one.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column is counted with a gap, then the one gap too many is taken off.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
                {
                    var width = RectTransform.Rect.Width;
                    // Spacing is added to the width because n cells have only n - 1 gaps: width
                    // 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns.
                    // The 0.001 stops float error from losing a column that fits exactly.
                    var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    rows = (int)MathF.Ceiling(count / (float)columns);
                    break;
                }
        }
        var min = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        // Minimum and preferred height are equal, since the row count is already decided here.
        SetLayoutInputForAxis(min, min, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Works out the whole grid on both calls but writes only the given axis, so the horizontal
    /// pass leaves heights and vertical positions alone.
    /// </summary>
    private void SetCells(int axis)
    {
        var children = RectChildren;
        // Without children the upper bounds of the clamps below would be 0, under their lower
        // bound of 1, and Math.Clamp would throw.
        if (children.Count == 0)
            return;
        var size = RectTransform.Rect.Size;
        int columns, rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = constraintCount;
            rows = (int)MathF.Ceiling(children.Count / (float)columns - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = constraintCount;
            columns = (int)MathF.Ceiling(children.Count / (float)rows - 0.001f);
        }
        else
        {
            // A cell step of zero or less would make the division meaningless, so the number of
            // columns is treated as unlimited and cut down to the child count below.
            columns = CellSize.X + Spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        // Relies on the numeric values of GridCorner: the remainder picks right, the quotient
        // picks lower. LowerLeft (2) gives 0 and 1.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualColumns, actualRows;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = columns;
            // Counts only cells in use, so 2 children in a grid with room for 5 columns are
            // aligned as a block of 2.
            actualColumns = Math.Clamp(columns, 1, children.Count);
            actualRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(children.Count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = rows;
            actualRows = Math.Clamp(rows, 1, children.Count);
            actualColumns = Math.Clamp(columns, 1, (int)MathF.Ceiling(children.Count / (float)cellsPerMainAxis));
        }
        var required = new Vector2(actualColumns * CellSize.X + (actualColumns - 1) * Spacing.X, actualRows * CellSize.Y + (actualRows - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < children.Count; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Mirrors the index within the used cells. With 5 children in 3 columns, child 4 is at
            // column 1, row 1; from LowerRight it moves to column 1, row 0.
            if (cornerX == 1)
                x = actualColumns - 1 - x;
            if (cornerY == 1)
                y = actualRows - 1 - y;
            if (axis == 0)
                SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            else
                SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
