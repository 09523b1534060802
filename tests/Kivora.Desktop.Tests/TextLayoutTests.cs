using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character one em wide, ASCII space half an em, so widths are easy to reason about.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float AdvanceEm(int codepoint, bool bold) => codepoint == ' ' ? 0.5f : 1f;
    }

    private static readonly FixedMetrics Metrics = new();

    private static string[] Lines(LaidOutText t) =>
        t.Lines.Select(l => string.Concat(t.Codepoints.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32))).ToArray();

    [Theory]
    // Japanese breaks between any two characters...
    [InlineData("あいうえお", 3, "あいう|えお")]
    // ...but a closing mark or small kana never starts a line: it pulls the character before it down.
    [InlineData("あいう。", 3, "あい|う。")]
    [InlineData("わかった", 2, "わ|かっ|た")]
    // Latin words break at spaces; the space stays at the end of the upper line.
    [InlineData("hello world foo", 11, "hello world |foo")]
    // A word wider than the box breaks between letters.
    [InlineData("abcdefgh", 3, "abc|def|gh")]
    // Mixed scripts: a break is allowed next to a Japanese character.
    [InlineData("Hello世界", 6, "Hello世|界")]
    // Hard breaks are kept, even where everything fits.
    [InlineData("a\nb", 10, "a|b")]
    [InlineData("", 10, "")]
    public void Breaks_lines_by_script(string text, float width, string expected)
    {
        var t = TextLayout.Layout(text, 1, false, 1.2f, width, wrap: true, Metrics);
        Assert.Equal(expected.Split('|'), Lines(t).Select(l => l.TrimEnd('\n')).ToArray());
    }

    [Fact]
    public void Without_wrap_only_hard_breaks_split_lines()
    {
        var t = TextLayout.Layout("あいうえお かきくけこ\nさ", 1, false, 1.2f, 2, wrap: false, Metrics);
        Assert.Equal(2, t.Lines.Count);
        Assert.Equal(10.5f, t.Lines[0].Width);
    }

    [Fact]
    public void Trailing_spaces_do_not_count_towards_the_width_used_for_alignment()
    {
        var t = TextLayout.Layout("ab cd", 1, false, 1.2f, 2.5f, wrap: true, Metrics);
        Assert.Equal(new[] { 2f, 2f }, t.Lines.Select(l => l.Width).ToArray());
    }

    [Fact]
    public void Ideographic_space_is_a_full_cell_and_never_trimmed()
    {
        // The full-width space in "正解　+2点!!" is part of the text's look, not a word gap.
        var t = TextLayout.Layout("ab\u3000", 1, false, 1.2f, 100, wrap: true, Metrics);
        Assert.Equal(3f, t.Lines[0].Width);
    }

    [Fact]
    public void Surrogate_pairs_are_one_character()
    {
        var t = TextLayout.Layout("𠮷野家", 1, false, 1.2f, 2, wrap: true, Metrics);
        Assert.Equal(new[] { "𠮷野", "家" }, Lines(t));
    }

    [Theory]
    // Four one-em characters in a 20×10 box: 5 fits on one line (4×5 = 20), 6 needs two lines that are too tall.
    [InlineData("ああああ", 10f, 1f, 20f, 10f, 5f)]
    // Already fits: the size is kept.
    [InlineData("ああ", 10f, 1f, 20f, 10f, 10f)]
    // Nothing fits down to the minimum: the minimum is used.
    [InlineData("ああああああああ", 10f, 4f, 10f, 2f, 4f)]
    public void Best_fit_picks_the_largest_size_that_fits(string text, float size, float min, float w, float h, float expected)
    {
        var t = TextLayout.BestFit(text, size, min, false, 1.2f, w, h, wrap: true, Metrics);
        Assert.Equal(expected, t.FontSize);
    }

    [Fact]
    public void Block_height_counts_line_spacing_between_lines_only()
    {
        var t = TextLayout.Layout("a\nb\nc", 10, false, 1.5f, 100, wrap: true, Metrics);
        Assert.Equal(10 + 2 * 15, t.BlockHeight);
    }

    [Fact]
    public void A_layout_refilled_in_place_matches_a_fresh_one_whatever_came_before()
    {
        var reused = TextLayout.Layout("a much longer text than the rest", 1, false, 1.2f, 4, wrap: true, Metrics);
        foreach (var text in new[] { "ab cd", "", "あいうえおか", "x\ny", "hello world foo" })
        {
            var fresh = TextLayout.Layout(text, 1, false, 1.2f, 4, wrap: true, Metrics);
            TextLayout.LayoutInto(reused, text, 1, false, 1.2f, 4, wrap: true, Metrics);
            Assert.Equal(Lines(fresh), Lines(reused));
            Assert.Equal(fresh.Lines, reused.Lines);
            Assert.Equal(fresh.BlockHeight, reused.BlockHeight);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) TextLayout.LayoutInto(reused, i % 2 == 0 ? "1.23" : "10.00", 1, false, 1.2f, 4, wrap: true, Metrics);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
