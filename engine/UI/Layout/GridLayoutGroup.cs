/*
 * Computes the size a grid of equal cells needs, then places the children in it. The horizontal
 * calculation comes first, and the vertical one may depend on the resulting width, because a
 * flexible grid derives its rows from the columns that fit. SetLayoutHorizontal only sizes the
 * cells; SetLayoutVertical works out the grid's shape and sets the positions on both axes.
 * Property changes go through SetProperty.
 */
namespace Engine;

/// <summary>
/// Lays its children out in a grid of equal cells, filling rows (or columns) from a start corner. The number of
/// columns is fixed, derived from a fixed number of rows, or (flexible) as many as fit the group's width.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>The corner the first cell is in.</summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    /// <summary>Whether cells fill rows first (horizontal) or columns first.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>What fixes the grid's shape.</summary>
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint;
    /// <summary>
    /// The setter keeps this at 1 or more, so it can be used as a divisor.
    /// </summary>
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }
    public Axis startAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }

    /// <summary>Every child's size.</summary>
    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }

    /// <summary>The gaps between columns (x) and rows (y).</summary>
    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    public Constraint constraint { get => _constraint; set => SetProperty(ref _constraint, value); }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int constraintCount { get => _constraintCount; set => SetProperty(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = m_RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Division rounded up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns.
                minColumns = preferredColumns = (count + _constraintCount - 1) / _constraintCount;
                break;
            default:
                minColumns = 1;
                // Aims for a roughly square grid: 7 children have a root of about 2.65, so 3
                // columns are preferred, while one column is the least it can do with.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        float h = padding.horizontal;
        // Each column counts a cell and a gap, and the gap after the last is taken off: padding
        // 10, cells of 100, spacing 5 and 3 columns give 10 + 315 - 5 = 320.
        SetLayoutInputForAxis(
            h + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            h + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = m_RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (count + _constraintCount - 1) / _constraintCount;
                break;
            case Constraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // Reads the group's current width, so the horizontal layout must already have been
                // applied or the row count is out of date.
                minRows = (count + FlexibleColumns() - 1) / FlexibleColumns();
                break;
        }
        float minSpace = padding.vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    /// <summary>How many cells fit across the group's width.</summary>
    private int FlexibleColumns()
    {
        float width = rectTransform.rect.width;
        // Adding one spacing makes up for the last cell having no gap after it: width 320, padding
        // 10, cells of 100 and spacing 5 give 315 / 105 = 3 columns. The 0.001 keeps float
        // rounding from losing a column that fits exactly, and at least one column is returned
        // even when none fits.
        return Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
    }

    private int FlexibleRows()
    {
        float height = rectTransform.rect.height;
        return Math.Max(1, (int)MathF.Floor((height - padding.vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int count = m_RectChildren.Count;
        if (axis == 0)
        {
            // The horizontal pass only sizes the cells; both positions are set once the heights are known.
            for (int i = 0; i < count; i++)
            {
                RectTransform rect = m_RectChildren[i];
                SetChildAlongAxis(rect, 0, 0f, _cellSize.x);
                SetChildAlongAxis(rect, 1, 0f, _cellSize.y);
            }
            return;
        }
        int cellCountX, cellCountY;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cellCountX = _constraintCount;
                // Rounds up to whole rows, so 7 children in 3 columns take 3 rows; a single row is
                // the least, even with no children.
                cellCountY = count > cellCountX ? count / cellCountX + (count % cellCountX > 0 ? 1 : 0) : 1;
                break;
            case Constraint.FixedRowCount:
                cellCountY = _constraintCount;
                cellCountX = count > cellCountY ? count / cellCountY + (count % cellCountY > 0 ? 1 : 0) : 1;
                break;
            default:
                // A cell plus gap of zero or less cannot be divided into the width, so the count
                // is left unbounded here and cut down to the number of children below.
                cellCountX = _cellSize.x + _spacing.x <= 0f ? int.MaxValue : FlexibleColumns();
                cellCountY = _cellSize.y + _spacing.y <= 0f ? int.MaxValue : FlexibleRows();
                break;
        }
        // Relies on the numbering of Corner: the remainder by 2 tells right from left and the
        // quotient lower from upper, so LowerRight (3) gives 1 and 1.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Trims the grid to the cells in use, so alignment and mirroring work on the filled
            // block: 2 children with room for 5 columns give an actualX of 2.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (count + cellsPerMainAxis - 1) / cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (count + cellsPerMainAxis - 1) / cellsPerMainAxis));
        }
        var required = new Vector2(actualX * _cellSize.x + (actualX - 1) * _spacing.x, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        var startOffset = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (_startAxis == Axis.Horizontal)
            {
                // With 3 cells to a row, child 5 lands in column 2 of row 1; filling columns first
                // swaps the two.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Mirrors the index for a right-hand start. Using actualX keeps the block together:
            // with 2 columns in use, column 0 becomes 1, whatever number would fit.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            RectTransform rect = m_RectChildren[i];
            SetChildAlongAxis(rect, 0, startOffset.x + (_cellSize.x + _spacing.x) * px, _cellSize.x);
            SetChildAlongAxis(rect, 1, startOffset.y + (_cellSize.y + _spacing.y) * py, _cellSize.y);
        }
    }
}
