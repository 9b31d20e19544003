using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Children in cells of one size, row by row or column by column from a start corner, with spacing between cells.
/// Every child is given the cell size. The block of used cells sits in the room by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Persistent] private Vector2 cellSize = new(100f, 100f);
    [Persistent] private Vector2 spacing;
    [Persistent] private GridCorner startCorner;
    [Persistent] private GridAxis startAxis;
    [Persistent] private GridConstraint constraint;
    [Persistent] private int constraintCount = 2;

    /// <summary>Zero or more on both axes (a negative value is refused; one read from a file counts as 0).</summary>
    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            ThrowIfNegative(value.X, nameof(CellSize));
            ThrowIfNegative(value.Y, nameof(CellSize));
            cellSize = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Zero or more on both axes (a negative value is refused; one read from a file counts as 0).</summary>
    public Vector2 Spacing
    {
        get => spacing;
        set
        {
            ThrowIfNegative(value.X, nameof(Spacing));
            ThrowIfNegative(value.Y, nameof(Spacing));
            spacing = value;
            SetLayoutDirty();
        }
    }

    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetLayoutDirty(); } }

    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SetLayoutDirty(); } }

    public GridConstraint Constraint { get => constraint; set { constraint = value; SetLayoutDirty(); } }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            constraintCount = value;
            SetLayoutDirty();
        }
    }

    private protected override bool ReadsChildSizes => false;

    private Vector2 Cell => Vector2.Max(cellSize, Vector2.Zero);

    private Vector2 Gap => new(CheckSpacing(spacing.X), CheckSpacing(spacing.Y));

    /// <summary>Columns and rows for <paramref name="n"/> cells in a room of this size.</summary>
    private (int Columns, int Rows) Grid(int n, Vector2 size)
    {
        int count = Math.Max(1, constraintCount);
        var cell = Cell;
        var gap = Gap;
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = count;
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Fit(size.X - PaddingSize.X, cell.X, gap.X);
                    rows = Math.Max(1, (n + cols - 1) / cols);
                }
                else
                {
                    rows = Fit(size.Y - PaddingSize.Y, cell.Y, gap.Y);
                    cols = Math.Max(1, (n + rows - 1) / rows);
                }
                break;
        }
        return (cols, rows);

        static int Fit(float room, float cell, float gap) => cell + gap <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((room + gap + 0.001f) / (cell + gap)));
    }

    internal override void Measure()
    {
        int n = Placed.Count;
        var (cols, rows) = Grid(n, SceneObject.LayoutRect?.Size ?? default);
        if (constraint == GridConstraint.Flexible)
        {
            // A flexible grid wants to be as wide as its cells in one row (or as tall as one column).
            if (startAxis == GridAxis.Horizontal) { cols = Math.Max(1, n); rows = 1; }
            else { rows = Math.Max(1, n); cols = 1; }
        }
        var cell = Cell;
        var gap = Gap;
        var pref = new Vector2(cols * cell.X + (cols - 1) * gap.X, rows * cell.Y + (rows - 1) * gap.Y) + PaddingSize;
        MinSize = PreferredSize = pref;
        if (constraint == GridConstraint.Flexible) MinSize = cell + PaddingSize;
        FlexibleSize = Vector2.Zero;
        if (constraint == GridConstraint.Flexible && n > 0)
        {
            // Height follows the width the group has now.
            var (c2, r2) = Grid(n, SceneObject.LayoutRect?.Size ?? default);
            if (startAxis == GridAxis.Horizontal) PreferredSize = new Vector2(pref.X, r2 * cell.Y + (r2 - 1) * gap.Y + PaddingSize.Y);
            else PreferredSize = new Vector2(c2 * cell.X + (c2 - 1) * gap.X + PaddingSize.X, pref.Y);
        }
    }

    internal override void Arrange(Vector2 size)
    {
        int n = Placed.Count;
        if (n == 0) return;
        var (cols, rows) = Grid(n, size);
        var cell = Cell;
        var gap = Gap;
        int usedCols = startAxis == GridAxis.Horizontal ? Math.Min(cols, n) : Math.Max(1, (n + rows - 1) / rows);
        int usedRows = startAxis == GridAxis.Horizontal ? Math.Max(1, (n + cols - 1) / cols) : Math.Min(rows, n);
        var block = new Vector2(usedCols * cell.X + (usedCols - 1) * gap.X, usedRows * cell.Y + (usedRows - 1) * gap.Y);
        var start = new Vector2(
            PaddingLeft + (size.X - PaddingSize.X - block.X) * AlignmentFraction(0),
            PaddingTop + (size.Y - PaddingSize.Y - block.Y) * AlignmentFraction(1));
        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (fromRight) col = usedCols - 1 - col;
            if (fromBottom) row = usedRows - 1 - row;
            Place(Placed[i], start + new Vector2(col * (cell.X + gap.X), row * (cell.Y + gap.Y)), cell);
        }
    }
}
