/*
 * Supplies advance widths in ems, and the regular or bold face to rasterise from. AdvanceEm
 * answers from one cache keyed by codepoint and weight; on a miss it rasterises the glyph, or
 * gives a blank its fixed width or a multiple of the space's. The set owns both faces and disposes
 * them.
 */
namespace Kivora.Desktop.Rendering;

/// <summary>The regular and bold faces with their advance widths, measured once per codepoint.</summary>
public sealed class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>
    /// Advances come back in whole pixels, so measuring at 256 gives steps of 1/256 em: 141 pixels
    /// become about 0.551.
    /// </summary>
    private const int MetricsPixelSize = 256;
    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly Dictionary<(int, bool), float> _advances = new();
    private float? _spaceEmRegular, _spaceEmBold;

    public FontSet(FontFace regular, FontFace bold) { _regular = regular; _bold = bold; }

    public static FontSet Load(string regularPath, string boldPath) =>
        new(FontFace.FromFile(regularPath), FontFace.FromFile(boldPath));

    public FontFace Face(bool bold) => bold ? _bold : _regular;

    public float AdvanceEm(int codepoint, bool bold)
    {
        if (_advances.TryGetValue((codepoint, bold), out var em)) return em;
        if (BlankGlyphs.IsBlank(codepoint))
        {
            em = BlankGlyphs.FixedAdvanceEm(codepoint) ?? SpaceEm(bold) * (codepoint == '\t' ? 4 : 1);
        }
        else
        {
            em = Face(bold).Rasterise(codepoint, MetricsPixelSize).Advance / (float)MetricsPixelSize;
        }
        _advances[(codepoint, bold)] = em;
        return em;
    }

    private float SpaceEm(bool bold)
    {
        // A ref to the chosen weight's field, so the measurement or its 0.25 fallback stays cached
        // there.
        ref float? cached = ref bold ? ref _spaceEmBold : ref _spaceEmRegular;
        // The loader handles U+0020 itself (it is in its default set); other blanks it does not.
        cached ??= Face(bold).Rasterise(' ', MetricsPixelSize).Advance / (float)MetricsPixelSize;
        if (cached <= 0) cached = 0.25f;
        return cached.Value;
    }

    public void Dispose() { _regular.Dispose(); _bold.Dispose(); }
}
