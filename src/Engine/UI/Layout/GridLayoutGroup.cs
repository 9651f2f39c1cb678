/*
 * Arranges equally sized cells in a grid and reports how much room the grid needs. Both jobs start
 * from the children the base class has just collected: CalcSize answers size queries without
 * moving anything, while SetLayout picks the column and row counts, aligns the block and places
 * each child. In flexible mode the reported height comes from the rect's current width, so the
 * width must be settled before the height is read.
 */
using System.Numerics;

namespace Blokari.Engine.UI;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays children out in cells of one size, filling rows (or columns) from a start corner; the block of
/// cells is placed in the rect by the child alignment. Children are sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    public GridCorner startCorner { get => _startCorner; set => Set(ref _startCorner, value); }
    public GridAxis startAxis { get => _startAxis; set => Set(ref _startAxis, value); }
    public GridConstraint constraint { get => _constraint; set => Set(ref _constraint, value); }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor when children are split into rows
    /// and columns.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    protected override float CalcSize(int axis, int kind)
    {
        int n = rectChildren.Count;
        if (kind == 2) return 0;
        if (axis == 0)
        {
            // A flexible grid can shrink to one column but prefers a roughly square block: 10
            // children give ceil(sqrt(10)) = 4 columns, which with cells of 100 and spacing of 10
            // is 430 plus padding.
            int cols = _constraint switch
            {
                GridConstraint.FixedColumnCount => _constraintCount,
                GridConstraint.FixedRowCount => CeilDiv(n, _constraintCount),
                _ => kind == 0 ? 1 : (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return padding.horizontal + Span(Math.Max(cols, 1), _cellSize.X, _spacing.X);
        }
        int rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(n, _constraintCount),
            GridConstraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(n, FittingCount(transform.rect.width - padding.horizontal, _cellSize.X, _spacing.X)),
        };
        return padding.vertical + Span(Math.Max(rows, 1), _cellSize.Y, _spacing.Y);
    }

    protected override void SetLayout()
    {
        int n = rectChildren.Count;
        // Without children a derived count would be 0, and the clamps below would get a maximum
        // under their minimum.
        if (n == 0) return;
        var r = transform.rect;
        int countX, countY;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                countX = _constraintCount;
                countY = CeilDiv(n, countX);
                break;
            case GridConstraint.FixedRowCount:
                countY = _constraintCount;
                countX = CeilDiv(n, countY);
                break;
            default:
                countX = FittingCount(r.width - padding.horizontal, _cellSize.X, _spacing.X);
                countY = FittingCount(r.height - padding.vertical, _cellSize.Y, _spacing.Y);
                break;
        }
        int perMain;
        int actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMain = countX;
            // The block is cut down to the cells in use so that alignment and flipping ignore
            // empty columns. Four children in 3 fixed columns, filled vertically, make 2 rows and
            // so use only 2 columns.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, CeilDiv(n, perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, CeilDiv(n, perMain));
        }
        float startX = GetStartOffset(0, Span(actualX, _cellSize.X, _spacing.X));
        float startY = GetStartOffset(1, Span(actualY, _cellSize.Y, _spacing.Y));
        bool flipX = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool flipY = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int x = _startAxis == GridAxis.Horizontal ? i % perMain : i / perMain;
            int y = _startAxis == GridAxis.Horizontal ? i / perMain : i % perMain;
            // Mirrors the index within the block: with 3 columns, 0 becomes 2 and the first child
            // sits at the right.
            if (flipX) x = actualX - 1 - x;
            if (flipY) y = actualY - 1 - y;
            Place(rectChildren[i], startX + (_cellSize.X + _spacing.X) * x, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize);
        }
    }

    private static float Span(int count, float cell, float spacing) => count * cell + (count - 1) * spacing;

    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    /// <summary>
    /// N cells need N * cell + (N - 1) * spacing, so N is (space + spacing) / (cell + spacing): a
    /// space of 320 with cells of 100 and spacing of 10 fits 330 / 110 = 3. The small addend keeps
    /// rounding error from losing an exact fit, and at least one cell is returned however small the
    /// space.
    /// </summary>
    private static int FittingCount(float space, float cell, float spacing) =>
        cell + spacing <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));
}
