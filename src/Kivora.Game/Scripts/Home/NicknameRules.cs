using System.Globalization;
using System.Text;
using Kivora.Rules.Text;

namespace Kivora.Game;

/// <summary>What a typed nickname becomes before it is shown, stored and sent with scores.</summary>
public static class NicknameRules
{
    public const string Anonymous = "匿名希望";
    /// <summary>Characters (as the player sees them) a nickname keeps; fits a ranking row and a player card.</summary>
    public const int MaxLength = 12;

    /// <summary>Shown when typing or pasting left characters out.</summary>
    public const string RefusedNotice = "使えない文字です";

    /// <summary>A character a nickname may hold: one the game can draw (no emoji, joiners, controls or bidi marks).</summary>
    public static bool IsAllowed(Rune r) => !Rune.IsControl(r) && DrawableText.IsDrawable(r);

    /// <summary>Drops control characters and any the game cannot draw, trims blanks (full-width ones too), caps the length; blank gives "匿名希望".</summary>
    public static string Normalize(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return Anonymous;
        var clean = new StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) clean.Append(c);
        var trimmed = DrawableText.RemoveUndrawable(clean.ToString()).Trim();
        if (trimmed.Length == 0) return Anonymous;
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        var capped = new StringBuilder();
        int count = 0;
        while (count < MaxLength && elements.MoveNext())
        {
            capped.Append(elements.GetTextElement());
            count++;
        }
        return capped.ToString().TrimEnd();
    }
}
