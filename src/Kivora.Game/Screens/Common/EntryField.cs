/*
 * Stacks a box image and two labels on one node and returns the InputField wired to both, so a
 * caller such as NicknameField can go on to set its limits.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The one-line text entry the dialogs share: a rounded box, the typed text and a grey placeholder.</summary>
public static class EntryField
{
    public static InputField Build(Node parent, string name, float x, float y, float w, float h, string placeholder)
    {
        var node = UiParts.Node(parent, name, x, y, w, h);
        var back = node.AddComponent<Image>();
        back.Sprite = Theme.SearchField;
        back.Slice = new Vector4(55);
        back.RaycastTarget = true;
        var text = UiParts.Label(node, "Text", "", 54, Theme.Text, 0, 0, w, h, TextAnchor.MiddleLeft, bold: true);
        // Replaces the w by h placement with a fill of the box inset by 56 at each side; the
        // placeholder gets the same insets, so typed text begins where the hint did.
        text.Node.Rect.Stretch(56, 0, 56, 0);
        text.Wrap = false;
        var hint = UiParts.Label(node, "Placeholder", placeholder, 48, Theme.TextMuted, 0, 0, w, h, TextAnchor.MiddleLeft);
        hint.Node.Rect.Stretch(56, 0, 56, 0);
        var field = node.AddComponent<InputField>();
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
        field.Placeholder = placeholder;
        return field;
    }
}
