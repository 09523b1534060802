/*
 * Lays out active children as a grid in ApplyLayout, which takes its column count from
 * EffectiveColumns and can then set the node's own height to fit the rows.
 */
using System.Numerics;

namespace Kivora.Engine;

/// <summary>Places the active children in fixed-size cells, row by row.</summary>
public sealed class GridLayout : Component, ILayoutElement
{
    public Vector2 CellSize = new(200, 200);
    public Vector2 Spacing;

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns;

    public float PaddingTop, PaddingLeft;
    public bool FitContentHeight = true;

    public int EffectiveColumns
    {
        get
        {
            if (Columns > 0) return Columns;
            float w = Rect.Size.X - PaddingLeft;
            // n cells have only n - 1 gaps, so one spacing is added to the width: 640 wide with
            // 200 cells and 20 spacing gives 660 / 220 = 3.
            return Math.Max(1, (int)((w + Spacing.X) / (CellSize.X + Spacing.X)));
        }
    }

    public void ApplyLayout()
    {
        int cols = EffectiveColumns;
        var ch = Node.Children;
        int k = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            var r = c.Rect;
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = CellSize;
            // k counts active children only, so hidden ones leave no hole; with 3 columns, k = 4
            // lands in column 1, row 1.
            r.AnchoredPosition = new Vector2(PaddingLeft + (k % cols) * (CellSize.X + Spacing.X), PaddingTop + (k / cols) * (CellSize.Y + Spacing.Y));
            k++;
        }
        if (FitContentHeight)
        {
            // Rounds up: 7 children in 3 columns need 3 rows, and none need 0.
            int rows = (k + cols - 1) / cols;
            float h = PaddingTop + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Rect.Size = new Vector2(Rect.Size.X, h);
        }
    }
}
