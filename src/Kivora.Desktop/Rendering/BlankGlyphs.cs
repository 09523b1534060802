using System.Text;

namespace Kivora.Desktop.Rendering;

/// <summary>Codepoints drawn as empty space with a width we decide, never sent to the rasteriser.</summary>
public static class BlankGlyphs
{
    public static bool IsBlank(int codepoint) =>
        codepoint is 0x200B or 0x200C or 0x200D or 0xFEFF || (Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)));

    /// <summary>Width in ems, or null for blanks as wide as the font's own space.</summary>
    public static float? FixedAdvanceEm(int codepoint) => codepoint switch
    {
        0x3000 => 1f,                 // ideographic space: a full-width cell
        0x2003 or 0x2001 => 1f,
        0x2002 or 0x2000 => 0.5f,
        0x2009 => 0.2f,
        0x200A => 0.1f,
        0x200B or 0x200C or 0x200D or 0xFEFF => 0f,
        '\n' or '\r' => 0f,
        _ => null,
    };
}
