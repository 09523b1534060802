namespace Kivora.Desktop.Rendering;

/// <summary>A text broken into lines at the font size it was fitted to.</summary>
public sealed class LaidOutText
{
    public LaidOutText(int[] codepoints, IReadOnlyList<TextLine> lines, float fontSize, float lineHeight)
    {
        Codepoints = codepoints; Lines = lines; FontSize = fontSize; LineHeight = lineHeight;
    }

    public int[] Codepoints { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    public float FontSize { get; }
    public float LineHeight { get; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float BlockHeight => Lines.Count == 0 ? 0 : FontSize + (Lines.Count - 1) * LineHeight;

    public float MaxLineWidth
    {
        get { float w = 0; foreach (var l in Lines) w = Math.Max(w, l.Width); return w; }
    }
}
