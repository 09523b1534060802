using System.Globalization;
using System.Text;
using Kivora.Rules.Text;

namespace Kivora.Game;

/// <summary>
/// What the room password field takes. Both players must type the same characters, so the field refuses what one
/// of them could not see or type back: characters the game cannot draw, blanks, control and format characters and
/// combining marks. The room service finds the room by the exact text.
/// </summary>
public static class AikotobaRules
{
    /// <summary>Characters the field holds; at two UTF-16 units each this stays well inside a room name.</summary>
    public const int MaxLength = 16;

    public const string RefusedNotice = "その文字は使えません";

    public static bool IsAllowed(Rune r)
    {
        if (!DrawableText.IsDrawable(r) || Rune.IsWhiteSpace(r)) return false;
        return Rune.GetUnicodeCategory(r) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse);
    }
}
