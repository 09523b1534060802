namespace Kivora.Desktop.Rendering;

/// <summary>Horizontal advance of a codepoint, in ems (multiply by the font size).</summary>
public interface IGlyphMetrics
{
    float AdvanceEm(int codepoint, bool bold);
}
