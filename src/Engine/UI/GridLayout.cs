/*
 * Lays out equal cells in two steps per axis: Calculate reports the size the grid wants, and
 * ArrangeAxis places the items. Both derive column and row counts from the constraint and the item
 * count. Without a constraint the columns also depend on the current rectangle width, so the width
 * must be final before axis 1 is handled.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Puts its children into cells of <see cref="CellSize"/>, row by row from the top-left corner, and
/// sizes every child to a cell. The block of used cells is placed by the child alignment.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The lower bound of 1 keeps the count usable as a divisor in CeilDiv.
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    private protected override LayoutValues Calculate(int axis)
    {
        var n = Items.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = _constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    minColumns = preferredColumns = CeilDiv(n, _constraintCount);
                    break;
                default:
                    minColumns = 1;
                    // Unconstrained grids prefer a roughly square shape: 10 items ask for 4
                    // columns.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }

            return new LayoutValues(Extent(minColumns, 0), Extent(preferredColumns, 0), 0);
        }

        // Height follows from the columns that fit the width already set, so minimum and preferred
        // height are equal.
        var rows = _constraint == GridConstraint.FixedRowCount ? _constraintCount : CeilDiv(n, ColumnsThatFit());
        var height = Extent(rows, 1);
        return new LayoutValues(height, height, 0);
    }

    private protected override void ArrangeAxis(int axis)
    {
        var n = Items.Count;
        if (n == 0)
        {
            return;
        }

        // Capping at the item count makes alignment act on the used columns only: 2 items in a row
        // with room for 5 are aligned as a block of 2.
        var columns = _constraint == GridConstraint.FixedRowCount ? CeilDiv(n, _constraintCount) : Math.Min(ColumnsThatFit(), n);
        var rows = CeilDiv(n, columns);
        var used = axis == 0 ? columns : rows;
        var inner = Component(Rect.Size, axis) - Padding.Along(axis);
        // Extent includes the padding and inner does not, so the padding is added back to get the
        // free space. With inner 500 and three cells of 100 spaced by 10, 180 is free, and an
        // alignment factor of 0.5 shifts the block by 90.
        var start = Padding.Start(axis) + ((inner - Extent(used, axis) + Padding.Along(axis)) * ChildAlignment.Along(axis));
        var step = Component(_cellSize, axis) + Component(_spacing, axis);
        for (var i = 0; i < n; i++)
        {
            var cell = axis == 0 ? i % columns : i / columns;
            Place(Items[i], axis, start + (cell * step), Component(_cellSize, axis));
        }
    }

    private int ColumnsThatFit()
    {
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            return _constraintCount;
        }

        if (_constraint == GridConstraint.FixedRowCount)
        {
            return Math.Max(1, CeilDiv(Items.Count, _constraintCount));
        }

        var inner = Rect.Size.X - Padding.Horizontal;
        var step = _cellSize.X + _spacing.X;
        // The last column needs no gap after it, hence the one extra spacing: inner 320, cell 100
        // and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps rounding from dropping a
        // column that fits exactly.
        return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((inner + _spacing.X + 0.001f) / step));
    }

    /// <summary>Size of <paramref name="cells"/> cells with the gaps between them and the padding.</summary>
    private float Extent(int cells, int axis) =>
        cells <= 0 ? Padding.Along(axis) : (cells * Component(_cellSize, axis)) + ((cells - 1) * Component(_spacing, axis)) + Padding.Along(axis);

    /// <summary>
    /// Rounds up for positive b, so 7 items in rows of 3 need 3 rows.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;
}
