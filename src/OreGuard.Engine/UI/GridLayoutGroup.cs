/*
 * Lays children out in equally sized cells, ignoring their own sizes. Preferred and Arrange both
 * collect the children and ask Shape for the column and row counts, so measuring and placing agree
 * for the same width. Arrange then aligns the whole block inside the padding and places each child
 * by its index. Each path hands the pooled list back.
 */
using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>Children in cells of <see cref="cellSize"/>, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    (int cols, int rows) Shape(int n, float width)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, constraintCount); break;
            case GridConstraint.FixedRowCount:
            {
                int rowsFixed = Math.Max(1, constraintCount);
                // Rounds up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                cols = (n + rowsFixed - 1) / rowsFixed;
                break;
            }
            default:
                // The last column has no spacing after it, so one spacing is added before
                // dividing: width 320, cells 100, spacing 10 gives 330 / 110 = 3. The 0.001 keeps
                // float rounding from losing a column that just fits.
                cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                break;
        }
        // Unused columns would widen the block and shift its alignment.
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }

    internal override Vector2 Preferred(RectTransform self)
    {
        var kids = LaidOutChildren(self);
        var (cols, rows) = Shape(kids.Count, self.localRect.width);
        Return(kids);
        float w = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X + padding.horizontal;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y + padding.vertical;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LaidOutChildren(self);
        var (cols, rows) = Shape(kids.Count, self.localRect.width);
        if (cols == 0) { Return(kids); return; }
        var box = self.localRect;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X, blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + (box.width - padding.horizontal - blockW) * AlignX(childAlignment);
        float y0 = padding.top + (box.height - padding.vertical - blockH) * AlignY(childAlignment);
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, r = i / cols;
            Place(kids[i], x0 + c * (cellSize.X + spacing.X), y0 + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
        Return(kids);
    }
}
