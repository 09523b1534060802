/*
 * Escapes a string in one pass and allocates a builder only at the first character that must
 * change, so text with nothing to escape comes back as the same instance.
 */
using System.Globalization;
using System.Text;

namespace Kivora.Rules.Text;

/// <summary>Text from other players made safe for a log line: control and format characters become \uXXXX.</summary>
public static class LogText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        StringBuilder? sb = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A surrogate passes only next to its other half; a lone one is escaped.
            var unsafeChar = char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || (char.IsHighSurrogate(c) ? i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])
                    : char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1])));
            if (unsafeChar || c == '\\')
            {
                // Starts with the i characters already passed unchanged.
                sb ??= new StringBuilder(text, 0, i, text.Length + 16);
                sb.Append(c == '\\' ? "\\\\" : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb?.Append(c);
            }
        }

        return sb?.ToString() ?? text;
    }
}
