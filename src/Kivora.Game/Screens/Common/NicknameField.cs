using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The nickname input field with its <see cref="InputManager"/>, as the welcome dialog and the settings use it.</summary>
public static class NicknameField
{
    public const string Placeholder = "ニックネームを入力";

    /// <summary>Builds the field; put it under a hidden dialog so the manager starts when the dialog opens.</summary>
    public static InputManager Build(Node parent, string name, float x, float y, float w, float h)
    {
        var node = UiParts.Node(parent, name, x, y, w, h);
        var back = node.AddComponent<Image>();
        back.Sprite = Theme.SearchField;
        back.Slice = new Vector4(55);
        back.RaycastTarget = true;
        var text = UiParts.Label(node, "Text", "", 54, Theme.Text, 0, 0, w, h, TextAnchor.MiddleLeft, bold: true);
        text.Node.Rect.Stretch(56, 0, 56, 0);
        text.Wrap = false;
        var placeholder = UiParts.Label(node, "Placeholder", Placeholder, 48, Theme.TextMuted, 0, 0, w, h,
                                        TextAnchor.MiddleLeft);
        placeholder.Node.Rect.Stretch(56, 0, 56, 0);
        var field = node.AddComponent<InputField>();
        field.TextComponent = text;
        field.PlaceholderComponent = placeholder;
        field.Placeholder = Placeholder;
        field.CharacterLimit = NicknameRules.MaxLength;
        return node.AddComponent<InputManager>();
    }
}
