using System.Numerics;

namespace Kivora.Engine;

/// <summary>
/// A viewport over a taller (or wider) content node. Children are clipped to this node's rect when drawn and hit;
/// the wheel and drags scroll it. Positions are normalised: vertical 1 is the top, 0 the bottom.
/// </summary>
public sealed class ScrollView : Component, ILayoutElement
{
    float vertical = 1, horizontal;

    public Node Content = null!;
    public bool Vertical = true;
    public bool Horizontal;

    public float VerticalNormalizedPosition
    {
        get => vertical;
        set { vertical = Math.Clamp(value, 0, 1); ApplyLayout(); }
    }

    public float HorizontalNormalizedPosition
    {
        get => horizontal;
        set { horizontal = Math.Clamp(value, 0, 1); ApplyLayout(); }
    }

    /// <summary>The canvas rect descendants are clipped to.</summary>
    public Rect ClipRect => Rect.WorldBounds;

    Vector2 ContentSize => Content == null ? Vector2.Zero : Content.Rect.Size;

    /// <summary>How far the content can move, in canvas units (0 when it fits).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            var view = Rect.Size;
            var content = ContentSize;
            return new Vector2(MathF.Max(0, content.X - view.X), MathF.Max(0, content.Y - view.Y));
        }
    }

    /// <summary>Moves the content by a drag delta in canvas units (dragging up shows what is below).</summary>
    public void ScrollBy(Vector2 delta)
    {
        var range = ScrollRange;
        if (Vertical && range.Y > 0) vertical = Math.Clamp(vertical + delta.Y / range.Y, 0, 1);
        if (Horizontal && range.X > 0) horizontal = Math.Clamp(horizontal - delta.X / range.X, 0, 1);
        ApplyLayout();
    }

    /// <summary>Scrolls so that a descendant of the content is in view.</summary>
    public void ScrollTo(Node item)
    {
        if (Content == null) return;
        var range = ScrollRange;
        if (range.Y <= 0) return;
        float top = 0;
        for (Node? n = item; n != null && n != Content; n = n.Parent) top += n.Rect.LocalRect.Y;
        VerticalNormalizedPosition = 1 - Math.Clamp(top / range.Y, 0, 1);
    }

    /// <summary>Places the content for the current positions: anchored at the viewport's top-left.</summary>
    public void ApplyLayout()
    {
        if (Content == null || Content.IsDestroyed) return;
        var range = ScrollRange;
        var r = Content.Rect;
        var size = r.Size;
        r.Pivot = Vector2.Zero;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(Horizontal ? 0 : 1, 0);
        r.Size = size;
        r.AnchoredPosition = new Vector2(-horizontal * range.X, -(1 - vertical) * range.Y);
    }
}
