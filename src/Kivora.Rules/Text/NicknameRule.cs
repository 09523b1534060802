using System.Globalization;
using System.Text;

namespace Kivora.Rules.Text;

/// <summary>
/// What a nickname may be wherever other players see it: 1 to 12 characters as a reader counts them, no blanks at
/// either end, no control or format characters (line feeds, bidi overrides, zero-width joiners) and no runaway
/// stacks of combining marks, and only characters the game's fonts draw (<see cref="DrawableText"/>), so two players
/// never look alike because one name shows as blanks. The game checks what is typed with it; the server refuses
/// anything else.
/// </summary>
public static class NicknameRule
{
    /// <summary>Characters (text elements) a nickname keeps; fits a ranking row and a player card.</summary>
    public const int MaxLength = 12;

    /// <summary>UTF-16 units one character may span: an emoji with a skin tone fits, 32 stacked accents do not.</summary>
    public const int MaxUnitsPerCharacter = 8;

    /// <summary>Whether <paramref name="c"/> may appear in a nickname at all (lone surrogates are checked by <see cref="IsValid"/>).</summary>
    public static bool IsAllowed(char c)
    {
        var category = char.GetUnicodeCategory(c);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator);
    }

    /// <summary>Whether <paramref name="name"/> is a nickname as it may be stored and shown.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength * MaxUnitsPerCharacter || IsBlank(name[0]) || IsBlank(name[^1]))
        {
            return false;
        }

        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c) || i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1]))
                {
                    return false;
                }

                var rune = new Rune(c, name[++i]);
                if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                {
                    return false;
                }
            }
            else if (!IsAllowed(c))
            {
                return false;
            }
        }

        if (DrawableText.IndexOfUndrawable(name) >= 0)
        {
            return false;
        }

        var count = 0;
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            if (++count > MaxLength || elements.GetTextElement().Length > MaxUnitsPerCharacter)
            {
                return false;
            }
        }

        return count > 0;
    }

    /// <summary>Blanks trimmed from both ends, the ideographic space included.</summary>
    public static bool IsBlank(char c) => char.IsWhiteSpace(c);
}
