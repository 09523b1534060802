/*
 * Places the active children one under another in child order, overwriting each one's anchors,
 * pivot, size and position on every ApplyLayout call.
 */
using System.Numerics;

namespace Kivora.Engine;

/// <summary>Stacks the active children top to bottom; optionally fits this node's height to them.</summary>
public sealed class VerticalLayout : Component, ILayoutElement
{
    public float Spacing;
    public float PaddingTop, PaddingBottom, PaddingLeft, PaddingRight;

    /// <summary>Children take the full inner width.</summary>
    public bool ControlWidth = true;

    public bool FitContentHeight = true;

    public void ApplyLayout()
    {
        var ch = Node.Children;
        float width = Rect.Size.X;
        float y = PaddingTop;
        int placed = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            var r = c.Rect;
            // Read before the anchors change; only the width may be replaced, the height stays the
            // child's own.
            var size = r.Size;
            if (ControlWidth) size.X = width - PaddingLeft - PaddingRight;
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = size;
            r.AnchoredPosition = new Vector2(PaddingLeft, y);
            y += size.Y + Spacing;
            placed++;
        }
        // Drops the gap added after the last child: PaddingTop 10, Spacing 20 and two children of
        // 100 give 250, then 230.
        if (placed > 0) y -= Spacing;
        if (FitContentHeight) Rect.Size = new Vector2(Rect.Size.X, y + PaddingBottom);
    }
}
