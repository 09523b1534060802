/*
 * Turns a string into codepoints and cuts them into TextLine ranges, measuring with the advances
 * IGlyphMetrics gives in ems. Layout does this once at a given size, BestFit repeats it while
 * searching for a size, and LayoutInto refills an existing result; all three end in the private
 * BreakLines, which asks CanBreakBefore where a line may end and Line for the visible width. The
 * class keeps no state between calls. TextLayoutCache picks the entry point.
 */
using System.Text;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Line breaking: Japanese may break between any two characters (except before closing marks and small kana),
/// Latin words break at spaces, and a word wider than the box breaks between letters.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Searched one UTF-16 char at a time, so an entry outside the basic plane would not work here.
    /// </summary>
    private const string NoLineStart = "、。，．,.!?！？）)」』】〕〉》｝]}ーゃゅょっぁぃぅぇぉゎァィゥェォッャュョヮヵヶ・：；:;～…‥ゝゞヽヾ々";
    private const string NoLineEnd = "（(「『【〔〈《｛[{";

    public static int[] Codepoints(string text)
    {
        // A surrogate pair becomes one rune, so text.Length is an upper bound on the count, and
        // line positions count codepoints, not chars.
        var list = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    public static LaidOutText Layout(string text, float fontSize, bool bold, float lineSpacing, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        var cps = Codepoints(text ?? "");
        return new LaidOutText(cps, BreakLines(cps, fontSize, bold, maxWidth, wrap, metrics), fontSize, fontSize * lineSpacing);
    }

    /// <summary>
    /// Largest size from <paramref name="fontSize"/> down to <paramref name="minFontSize"/> at which the text fits the box
    /// (in whole units); the minimum size when nothing fits.
    /// </summary>
    public static LaidOutText BestFit(string text, float fontSize, float minFontSize, bool bold, float lineSpacing,
        float width, float height, bool wrap, IGlyphMetrics metrics)
    {
        var cps = Codepoints(text ?? "");
        // Capped at fontSize first, then raised to 1, so the search never tries size zero or
        // below.
        minFontSize = Math.Max(1, Math.Min(minFontSize, fontSize));
        LaidOutText At(float size) => new(cps, BreakLines(cps, size, bold, width, wrap, metrics), size, size * lineSpacing);
        bool Fits(LaidOutText t) => t.BlockHeight <= height + 0.01f && t.MaxLineWidth <= width + 0.01f;

        var full = At(fontSize);
        if (Fits(full)) return full;
        int lo = (int)Math.Ceiling(minFontSize), hi = (int)Math.Floor(fontSize);
        // The full size has already failed; a whole fontSize of 24 therefore starts the search at
        // 23, while 24.5 starts at 24.
        if (hi >= fontSize) hi--;
        LaidOutText? best = null;
        while (lo <= hi)
        {
            // Binary search, relying on smaller text fitting whenever larger text does. From 10 to
            // 23 it might try 16 (fits), 20 (no), 18 (fits), 19 (no) and return 18.
            int mid = (lo + hi) / 2;
            var t = At(mid);
            if (Fits(t)) { best = t; lo = mid + 1; } else hi = mid - 1;
        }
        return best ?? At(minFontSize);
    }

    /// <summary>Lays <paramref name="text"/> out again into <paramref name="target"/>'s own buffers (no best fit).</summary>
    public static LaidOutText LayoutInto(LaidOutText target, string text, float fontSize, bool bold, float lineSpacing, float maxWidth, bool wrap,
        IGlyphMetrics metrics)
    {
        text ??= "";
        var cps = target.Codepoints;
        // Runes never outnumber chars, so this length suffices; at least doubling keeps growing
        // texts from reallocating each time. Entries past n are leftovers, hence the explicit
        // count below.
        if (cps.Length < text.Length) cps = target.Codepoints = new int[Math.Max(text.Length, cps.Length * 2)];
        int n = 0;
        foreach (var rune in text.EnumerateRunes()) cps[n++] = rune.Value;
        target.LineList.Clear();
        BreakLines(cps, n, fontSize, bold, maxWidth, wrap, metrics, target.LineList);
        target.FontSize = fontSize;
        target.LineHeight = fontSize * lineSpacing;
        return target;
    }

    public static List<TextLine> BreakLines(int[] cps, float fontSize, bool bold, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        var lines = new List<TextLine>();
        BreakLines(cps, cps.Length, fontSize, bold, maxWidth, wrap, metrics, lines);
        return lines;
    }

    private static void BreakLines(int[] cps, int count, float fontSize, bool bold, float maxWidth, bool wrap, IGlyphMetrics metrics,
        List<TextLine> lines)
    {
        int start = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        for (int i = 0; i < count; i++)
        {
            int c = cps[i];
            if (c == '\n')
            {
                lines.Add(Line(cps, start, i, fontSize, bold, metrics));
                start = i + 1; width = 0; lastBreak = -1;
                continue;
            }
            float adv = metrics.AdvanceEm(c, bold) * fontSize;
            if (i > start && CanBreakBefore(cps[i - 1], c)) { lastBreak = i; widthAtBreak = width; }
            // Blanks never trigger a wrap; they hang past the edge and Line leaves them out of the
            // width. The 0.01 absorbs float rounding.
            if (wrap && i > start && width + adv > maxWidth + 0.01f && !IsSpace(c))
            {
                if (lastBreak > start)
                {
                    lines.Add(Line(cps, start, lastBreak, fontSize, bold, metrics));
                    // Codepoints from the break up to i move to the next line, so their width
                    // carries over. With advances of 10 and a limit of 50, "aaa bbb" breaks at 4
                    // and keeps 50 - 40 = 10.
                    width -= widthAtBreak;
                    start = lastBreak;
                }
                else
                {
                    lines.Add(Line(cps, start, i, fontSize, bold, metrics));
                    width = 0;
                    start = i;
                }
                lastBreak = -1;
            }
            width += adv;
        }
        // Runs even when nothing is left, so empty text gives one empty line and a final newline
        // adds one.
        lines.Add(Line(cps, start, count, fontSize, bold, metrics));
    }

    private static TextLine Line(int[] cps, int start, int end, float fontSize, bool bold, IGlyphMetrics metrics)
    {
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(cps[visibleEnd - 1])) visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += metrics.AdvanceEm(cps[i], bold) * fontSize;
        return new TextLine(start, end - start, w);
    }

    private static bool CanBreakBefore(int prev, int cur)
    {
        if (IsSpace(cur)) return false;
        // Tested before the blank rule, so these marks stay attached even after a space; only the
        // split inside an overlong run can put one first. The range check stops the cast from
        // truncating a higher codepoint into a false match.
        if (cur < 0x10000 && NoLineStart.Contains((char)cur)) return false;
        if (prev < 0x10000 && NoLineEnd.Contains((char)prev)) return false;
        if (IsSpace(prev)) return true;
        return IsIdeographicBreakable(prev) || IsIdeographicBreakable(cur);
    }

    /// <summary>
    /// The ideographic space and the no-break space count as visible: they keep their width at a
    /// line's end.
    /// </summary>
    private static bool IsSpace(int c) => c != 0x3000 && c != 0xA0 && BlankGlyphs.IsBlank(c);

    /// <summary>Scripts written without spaces, where a line may end between any two characters.</summary>
    public static bool IsIdeographicBreakable(int c) =>
        c is >= 0x3000 and <= 0x30FF      // CJK punctuation, hiragana, katakana
          or >= 0x3400 and <= 0x4DBF
          or >= 0x4E00 and <= 0x9FFF
          or >= 0xF900 and <= 0xFAFF
          or >= 0xFF00 and <= 0xFFEF      // full-width forms, half-width katakana
          or >= 0x31F0 and <= 0x31FF
          or >= 0x20000 and <= 0x2FFFF;
}
