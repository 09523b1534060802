/*
 * Makes clickable nodes in three looks. Primary and Secondary each create a node, give it a face
 * image and get their caption from AddLabel, while Icon lets the picture itself be the whole
 * button. All three end in Finish, which adds the Button component and the optional click handler.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The button looks every screen shares: a glossy coloured primary, a white outlined secondary, icons.</summary>
public static class GameButton
{
    /// <param name="sprite">one of the glossy button pictures of <see cref="Theme"/> (red by default)</param>
    public static Button Primary(Node parent, string name, string label, float x, float y, float w, float h,
                                 Action? onClick = null, string sprite = Theme.ButtonRed, Anchor anchor = Anchor.TopLeft)
    {
        var node = UiParts.Node(parent, name, x, y, w, h, anchor);
        var face = node.AddComponent<Image>();
        face.Sprite = sprite;
        face.Slice = new System.Numerics.Vector4(Theme.ButtonSlice);
        var text = AddLabel(node, label, h, Theme.TextOnDark);
        text.OutlineColor = Theme.Outline;
        text.OutlineWidth = Theme.OutlineWidth;
        return Finish(node, onClick);
    }

    public static Button Secondary(Node parent, string name, string label, float x, float y, float w, float h,
                                   Action? onClick = null, Anchor anchor = Anchor.TopLeft)
    {
        var node = UiParts.Node(parent, name, x, y, w, h, anchor);
        var face = node.AddComponent<Image>();
        face.Color = Theme.Panel;
        // Capped at half the height, where the ends become half circles: a button 110 high never
        // gets a radius above 55.
        face.CornerRadius = Math.Min(h / 2f, Theme.ButtonCornerRadius);
        face.BorderColor = Theme.PanelBorder;
        face.BorderWidth = 6;
        AddLabel(node, label, h, Theme.Text);
        return Finish(node, onClick);
    }

    /// <summary>A button that is only a picture (back arrow, close cross, star, buzzer).</summary>
    public static Button Icon(Node parent, string name, string sprite, float x, float y, float w, float h,
                              Action? onClick = null, Anchor anchor = Anchor.TopLeft)
    {
        var image = UiParts.Picture(parent, name, sprite, x, y, w, h, anchor);
        image.RaycastTarget = true;
        return Finish(image.Node, onClick);
    }

    static Text AddLabel(Node node, string label, float h, Color ink)
    {
        var child = new Node("Label", node);
        // The extra 8 at the bottom lifts the centre of the label's box 4 above the centre of the
        // button.
        child.Rect.Stretch(24, 0, 24, 8);
        var text = child.AddComponent<Text>();
        text.Value = label;
        // Text takes 40% of the button's height up to 56: a height of 120 gives 48, and from 140
        // upwards it stays at 56. BestFit below handles captions too long for that size.
        text.FontSize = Math.Min(h * 0.4f, 56f);
        text.Color = ink;
        text.Bold = true;
        text.BestFit = true;
        text.Wrap = false;
        return text;
    }

    static Button Finish(Node node, Action? onClick)
    {
        var button = node.AddComponent<Button>();
        // With no handler the button is still complete, and the caller can add a listener to the
        // one returned.
        if (onClick != null) button.AddListener(onClick);
        return button;
    }
}
