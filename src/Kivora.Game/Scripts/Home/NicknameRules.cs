using System.Globalization;
using System.Text;
using Kivora.Rules.Text;

namespace Kivora.Game;

/// <summary>
/// What a typed nickname becomes before it is shown, stored and sent with scores: always a name the server's
/// <see cref="NicknameRule"/> accepts, made only of characters the game can draw.
/// </summary>
public static class NicknameRules
{
    public const string Anonymous = "匿名希望";
    /// <summary>Characters (as the player sees them) a nickname keeps; fits a ranking row and a player card.</summary>
    public const int MaxLength = NicknameRule.MaxLength;

    /// <summary>Shown when typing or pasting left characters out.</summary>
    public const string RefusedNotice = "使えない文字です";

    /// <summary>A character a nickname may hold: one the game can draw and no control or format character.</summary>
    public static bool IsAllowed(Rune r)
        => DrawableText.IsDrawable(r) && (!r.IsBmp || NicknameRule.IsAllowed((char)r.Value));

    /// <summary>
    /// Drops characters a nickname may not hold, trims blanks (full-width ones too), caps the length and the marks
    /// stacked on one character; blank gives "匿名希望".
    /// </summary>
    public static string Normalize(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return Anonymous;
        var clean = new StringBuilder(typed.Length);
        foreach (var rune in DrawableText.RemoveUndrawable(typed).EnumerateRunes())
            if (IsAllowed(rune)) clean.Append(rune.ToString());
        var trimmed = clean.ToString().Trim();
        if (trimmed.Length == 0) return Anonymous;
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        var capped = new StringBuilder();
        int count = 0;
        while (count < MaxLength && elements.MoveNext())
        {
            var element = elements.GetTextElement();
            // A base character with a runaway stack of combining marks keeps its first marks only.
            if (element.Length > NicknameRule.MaxUnitsPerCharacter) element = element[..NicknameRule.MaxUnitsPerCharacter];
            capped.Append(element);
            count++;
        }
        return capped.ToString().TrimEnd();
    }
}
