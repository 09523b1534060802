namespace Kivora.Desktop.Rendering;

/// <summary>
/// A text broken into lines at the font size it was fitted to. A cached layout is refilled in place when its text
/// changes (a clock's digits every frame), so re-laying out a short text allocates nothing.
/// </summary>
public sealed class LaidOutText
{
    private readonly List<TextLine> _lines;

    public LaidOutText(int[] codepoints, IReadOnlyList<TextLine> lines, float fontSize, float lineHeight)
    {
        Codepoints = codepoints; _lines = lines as List<TextLine> ?? new List<TextLine>(lines);
        FontSize = fontSize; LineHeight = lineHeight;
    }

    /// <summary>The text's codepoints; may run past the last line's end when the buffer was reused for a shorter text.</summary>
    public int[] Codepoints { get; internal set; }
    public IReadOnlyList<TextLine> Lines => _lines;
    internal List<TextLine> LineList => _lines;
    public float FontSize { get; internal set; }
    public float LineHeight { get; internal set; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float BlockHeight => _lines.Count == 0 ? 0 : FontSize + (_lines.Count - 1) * LineHeight;

    public float MaxLineWidth
    {
        get { float w = 0; for (int i = 0; i < _lines.Count; i++) w = Math.Max(w, _lines[i].Width); return w; }
    }
}
