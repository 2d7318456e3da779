/*
 * Sizes and places children in equal cells. Preferred and Arrange each collect the children
 * afresh, then let Grid turn their number and the constraint into columns and rows, so measuring
 * and placing follow one rule.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>Places children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100), _spacing;
    private GridConstraint _constraint;
    private int _count = 2;
    [Serialized] public Vector2 CellSize { get => _cell; set { _cell = value; UiSystem.MarkDirty(); } }
    [Serialized] public Vector2 Spacing { get => _spacing; set { _spacing = value; UiSystem.MarkDirty(); } }
    [Serialized] public GridConstraint Constraint { get => _constraint; set { _constraint = value; UiSystem.MarkDirty(); } }
    /// <summary>
    /// Kept at 1 or more because Grid divides by it.
    /// </summary>
    [Serialized] public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); UiSystem.MarkDirty(); } }

    private void Grid(out int cols, out int rows)
    {
        int n = rectChildren.Count;
        if (_constraint == GridConstraint.FixedColumnCount) cols = _count;
        else if (_constraint == GridConstraint.FixedRowCount) cols = Math.Max(1, (n + _count - 1) / _count);
        else
        {
            float inner = RectTransform.Rect.Width - Padding.Horizontal;
            // The last column has no gap after it, so one spacing is added to the width: 320
            // inside, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps float error
            // from dropping a column that just fits.
            cols = Math.Max(1, (int)MathF.Floor((inner + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
        }
        rows = Math.Max(1, (n + cols - 1) / cols);
        if (n == 0) rows = 0;
    }

    internal override float Preferred(int axis)
    {
        CollectChildren();
        Grid(out int cols, out int rows);
        if (axis == 0) return Padding.Horizontal + cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X;
        return Padding.Vertical + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    internal override void Arrange()
    {
        CollectChildren();
        Grid(out int cols, out int rows);
        var own = RectTransform.Rect;
        // Only occupied columns are aligned: 2 children in 4 columns form a block two cells wide.
        int usedCols = Math.Min(cols, rectChildren.Count);
        float blockW = usedCols * _cell.X + Math.Max(0, usedCols - 1) * _spacing.X;
        float blockH = rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
        float ox = AlignOffset(0, own.Width - Padding.Horizontal - blockW);
        float oy = AlignOffset(1, own.Height - Padding.Vertical - blockH);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1, counted from zero.
            int cx = i % cols, cy = i / cols;
            Place(rectChildren[i], Padding.Left + ox + cx * (_cell.X + _spacing.X), Padding.Top + oy + cy * (_cell.Y + _spacing.Y), _cell.X, _cell.Y);
        }
    }
}
