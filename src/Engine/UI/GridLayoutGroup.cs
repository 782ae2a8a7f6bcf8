/*
 * Arranges children in equal cells, one axis per call: 0 for X, 1 for Y. CalculateSize reports the
 * space the grid asks for, and SetLayout then places the children. GridSize gives the shape for
 * both placing and height measuring, while the width is estimated without it. A flexible grid
 * filled by rows takes its row count from the current width, so the width must be settled before
 * axis 1 is measured.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Children in cells of one size, filled row by row (or column by column) from the upper-left corner; the
/// number of columns follows the width unless a column or row count is fixed.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Fill rows first (horizontal) or columns first (vertical).</summary>
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The fixed column or row count (at least 1).</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows for a number of children at the present width and height.</summary>
    public (int Columns, int Rows) GridSize(int count)
    {
        if (count <= 0) return (0, 0);
        // Both fixed modes divide by this, so zero or negative settings count as 1.
        var fixedCount = Math.Max(1, ConstraintCount);
        int columns;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Min(fixedCount, count);
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + fixedCount - 1) / fixedCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(fixedCount, count);
                columns = (count + fixedCount - 1) / fixedCount;
                break;
            default:
                var rect = RectTransform.Rect;
                if (StartAxis == GridAxis.Horizontal)
                {
                    // One spacing is added because n columns have only n - 1 gaps: width 320
                    // without padding, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                    // rounding from losing a column that fits exactly.
                    columns = Math.Clamp((int)MathF.Floor((rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)), 1, count);
                    rows = (count + columns - 1) / columns;
                }
                else
                {
                    rows = Math.Clamp((int)MathF.Floor((rect.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)), 1, count);
                    columns = (count + rows - 1) / rows;
                }

                break;
        }

        return (columns, rows);
    }

    public override (float Min, float Preferred, float Flexible) CalculateSize(int axis)
    {
        var count = LayoutChildren().Count;
        if (axis == 0)
        {
            var minColumns = Constraint == GridConstraint.FixedColumnCount ? Math.Min(Math.Max(1, ConstraintCount), Math.Max(1, count)) : 1;
            // The flexible case can't ask GridSize, which needs the width being negotiated here,
            // so it prefers a near-square: 10 children give 4 columns.
            var prefColumns = Constraint switch
            {
                GridConstraint.FixedColumnCount => minColumns,
                GridConstraint.FixedRowCount => (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
                _ => (int)MathF.Ceiling(MathF.Sqrt(count)),
            };
            return (Extent(0, minColumns), Extent(0, Math.Max(1, prefColumns)), 0f);
        }

        // Without children this is 0 rows, and Extent returns the padding alone.
        var rows = GridSize(count).Rows;
        var h = Extent(1, rows);
        return (h, h, 0f);
    }

    public override void SetLayout(int axis)
    {
        var children = LayoutChildren();
        var (columns, rows) = GridSize(children.Count);
        if (columns == 0) return;
        var blockWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        var blockHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The block is aligned as a whole, so a partly filled last row still starts at the left
        // edge of the full ones.
        var start = axis == 0 ? AlignedStart(0, blockWidth) : AlignedStart(1, blockHeight);
        for (var i = 0; i < children.Count; i++)
        {
            int column, row;
            if (StartAxis == GridAxis.Horizontal)
            {
                // With 3 columns, index 4 lands in column 1, row 1.
                column = i % columns;
                row = i / columns;
            }
            else
            {
                row = i % rows;
                column = i / rows;
            }

            if (axis == 0) SetChildAlongAxis(children[i], 0, start + column * (CellSize.X + Spacing.X), CellSize.X);
            else SetChildAlongAxis(children[i], 1, start + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }

    private float Extent(int axis, int cells)
    {
        // Without this exit, zero cells would subtract one spacing from the padding.
        if (cells <= 0) return axis == 0 ? Padding.Horizontal : Padding.Vertical;
        return axis == 0
            ? Padding.Horizontal + cells * CellSize.X + (cells - 1) * Spacing.X
            : Padding.Vertical + cells * CellSize.Y + (cells - 1) * Spacing.Y;
    }
}
