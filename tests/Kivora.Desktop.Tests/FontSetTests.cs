/*
 * Tests the game's regular and bold font files through FontSet: that visible characters of sample
 * texts produce pixels, that blanks have a set width, and that advances are proportional. Widths
 * are in em, so they hold for any text size.
 */
using Kivora.Desktop.Rendering;
using Kivora.Testing;

namespace Kivora.Desktop.Tests;

public class FontSetTests : IDisposable
{
    /// <summary>
    /// Loaded anew for each test and released by Dispose.
    /// </summary>
    private readonly FontSet _fonts = FontSet.Load(
        Path.Combine(RepoPaths.Assets, "fonts", "BIZUDPGothic-Regular.ttf"),
        Path.Combine(RepoPaths.Assets, "fonts", "BIZUDPGothic-Bold.ttf"));

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("曲名がわかったら早押しドン！")]
    [InlineData("正解　+2点!!")]
    [InlineData("テスト名前")]
    public void Every_visible_character_of_the_game_texts_has_a_glyph(string text)
    {
        foreach (var cp in TextLayout.Codepoints(text))
        {
            // Blanks have no pixels, so the check below would fail on them.
            if (BlankGlyphs.IsBlank(cp)) continue;
            foreach (bool bold in new[] { false, true })
            {
                // Both faces are tried, as a character may be missing from just one. At least one
                // pixel must be more than half covered.
                var g = _fonts.Face(bold).Rasterise(cp, 40);
                Assert.True(g.Width > 0 && g.Height > 0 && g.Coverage.Any(b => b > 128), $"U+{cp:X4} drew nothing");
            }
        }
    }

    [Theory]
    [InlineData(0x3000, 1f)]     // ideographic space: a full cell, not zero width
    [InlineData(0x2002, 0.5f)]
    [InlineData(0x200B, 0f)]
    public void Blanks_get_their_width_without_being_rasterised(int codepoint, float em)
    {
        Assert.True(BlankGlyphs.IsBlank(codepoint));
        // Exact comparison works here: 1, 0.5 and 0 have exact float values.
        Assert.Equal(em, _fonts.AdvanceEm(codepoint, bold: false));
    }

    [Fact]
    public void Widths_are_proportional_and_full_width_forms_are_one_em()
    {
        float kanji = _fonts.AdvanceEm('正', false);
        Assert.InRange(kanji, 0.95f, 1.05f);
        // The range is wide because a proportional font may draw this mark narrower than a full
        // cell.
        Assert.InRange(_fonts.AdvanceEm('！', false), 0.3f, 1.05f);
        Assert.True(_fonts.AdvanceEm('i', false) < _fonts.AdvanceEm('W', false));
        float space = _fonts.AdvanceEm(' ', false);
        Assert.InRange(space, 0.1f, 0.6f);
        Assert.Equal(space, _fonts.AdvanceEm(0xA0, false));   // no-break space is as wide as a space
    }
}
