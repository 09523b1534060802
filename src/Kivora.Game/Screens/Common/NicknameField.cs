using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The nickname input field with its <see cref="InputManager"/>, as the welcome dialog and the settings use it.</summary>
public static class NicknameField
{
    public const string Placeholder = "ニックネームを入力";

    /// <summary>Builds the field; put it under a hidden dialog so the manager starts when the dialog opens.</summary>
    public static InputManager Build(Node parent, string name, float x, float y, float w, float h)
    {
        var field = EntryField.Build(parent, name, x, y, w, h, Placeholder);
        field.CharacterLimit = NicknameRules.MaxLength;
        return field.Node.AddComponent<InputManager>();
    }
}
