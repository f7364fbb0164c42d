/*
 * Places a grid's children by writing their anchors, size and position, with no state kept between
 * calls. One pass counts the active RectTransform children, the column and row counts follow from
 * that number, and a second pass turns each child's running index into a cell. Both passes must
 * use the same filter, or indices would run past the computed rows.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Lays its active children out in a grid of equal cells, row by row from the start corner. Children get
/// top-left anchors and the cell size. The canvas lays the grid out before drawing and ray casting;
/// <see cref="Layout"/> does it at once.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public RectOffset padding;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public void Layout()
    {
        if (transform is not RectTransform rt) return;
        var children = rt.ChildList;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
            if (IsLaidOut(children[i])) n++;
        if (n == 0) return;

        var size = rt.Size;
        int columns;
        if (constraint == GridConstraint.FixedColumnCount) columns = Math.Max(1, constraintCount);
        else if (constraint == GridConstraint.FixedRowCount) columns = Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
        else
        {
            float step = cellSize.X + spacing.X;
            // N columns have only N - 1 gaps, so one spacing is added before dividing: width 320,
            // cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from losing a
            // column that fits exactly.
            columns = step > 0 ? Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / step)) : 1;
        }
        int usedColumns = Math.Min(columns, n);
        int rows = (n + columns - 1) / columns;

        var required = new Vector2(usedColumns * cellSize.X + (usedColumns - 1) * spacing.X,
            rows * cellSize.Y + (rows - 1) * spacing.Y);
        // Reads the anchor as row * 3 + column: 5 gives hx 1 and vy 0.5, so all spare width goes
        // left and half the spare height above.
        float hx = (int)childAlignment % 3 * 0.5f;
        float vy = (int)childAlignment / 3 * 0.5f;
        float startX = padding.left + (size.X - padding.horizontal - required.X) * hx;
        float startY = padding.top + (size.Y - padding.vertical - required.Y) * vy;
        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i])) continue;
            var child = (RectTransform)children[i];
            int col = index % columns, row = index / columns;
            // Mirrors within the used columns, so a partly filled row stays against the right
            // side.
            if (fromRight) col = usedColumns - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            index++;
            var pivot = child.pivot;
            var corner = new Vector2(0, 1);
            if (child.anchorMin != corner) child.anchorMin = corner;
            if (child.anchorMax != corner) child.anchorMax = corner;
            if (child.sizeDelta != cellSize) child.sizeDelta = cellSize;
            // Offsets run from the parent's top-left with y pointing up, hence the minus. With no
            // padding or spacing, a centred pivot puts the first 100-unit cell at (50, -50).
            child.anchoredPosition = new Vector2(
                startX + col * (cellSize.X + spacing.X) + pivot.X * cellSize.X,
                -(startY + row * (cellSize.Y + spacing.Y) + (1f - pivot.Y) * cellSize.Y));
        }
    }

    private static bool IsLaidOut(Transform t) => t is RectTransform && t.gameObject.activeSelf && !t.gameObject.IsDestroyed;
}
