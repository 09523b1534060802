/*
 * Builds layout nodes in code, each attached to its parent as it is created. Box, Picture, Label
 * and Scroll take their placed rectangle from Node, add one component to it and return that
 * component, while Node and Fill return the node itself. Nothing is remembered between calls, so
 * repeating a call with the same name creates another node instead of finding the first.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Small builders for the nodes every layout repeats: boxes, labels and pictures placed on the 1080×1920 canvas.</summary>
public static class UiParts
{
    public static Node Node(Node parent, string name, float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft)
    {
        var node = new Node(name, parent);
        node.Rect.Place(x, y, w, h, anchor);
        return node;
    }

    /// <summary>A node that fills its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var node = new Node(name, parent);
        node.Rect.Stretch();
        return node;
    }

    public static Image Box(Node parent, string name, float x, float y, float w, float h, Color color,
                            float radius = 0, Anchor anchor = Anchor.TopLeft)
    {
        var image = Node(parent, name, x, y, w, h, anchor).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // Keeps a plain box out of pointer hits; a caller that wants it to catch them sets this to
        // true on the returned image.
        image.RaycastTarget = false;
        return image;
    }

    public static Image Picture(Node parent, string name, string? sprite, float x, float y, float w, float h,
                                Anchor anchor = Anchor.TopLeft)
    {
        var image = Node(parent, name, x, y, w, h, anchor).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Node parent, string name, string text, float size, Color color,
                             float x, float y, float w, float h,
                             TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Anchor anchor = Anchor.TopLeft)
    {
        var label = Node(parent, name, x, y, w, h, anchor).AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>A vertical scroll view whose content grows with its children.</summary>
    public static ScrollView Scroll(Node parent, string name, float x, float y, float w, float h, float spacing = 0,
                                    float padding = 0)
    {
        var node = Node(parent, name, x, y, w, h);
        var scroll = node.AddComponent<ScrollView>();
        var content = new Node("Content", node);
        // The anchors span x 0 to 1 at y 0, so with the zero SizeDelta the content is as wide as
        // the view and starts with no height: a 1000-wide view with padding 20 leaves 960 for the
        // children.
        content.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.SizeDelta = new Vector2(0, 0);
        // RowList.FillInView disables this layout when the content is its container, and spaces
        // rows by its own argument instead.
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.PaddingTop = padding;
        layout.PaddingBottom = padding;
        layout.PaddingLeft = padding;
        layout.PaddingRight = padding;
        scroll.Content = content;
        return scroll;
    }
}
