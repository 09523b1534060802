/*
 * Checks DrawableText on single characters, on whole strings and on its range table. The first two
 * fix what is kept and what is removed; the last guards the order and spacing of the ranges.
 */
using Kivora.Rules.Text;

namespace Kivora.Rules.Tests;

public class DrawableTextTests
{
    [Theory]
    [InlineData("A", true)]
    [InlineData(" ", true)]
    [InlineData("あ", true)]
    [InlineData("ア", true)]
    [InlineData("ｱ", true)]
    [InlineData("漢", true)]
    [InlineData("　", true)]          // ideographic space
    [InlineData("★", true)]
    [InlineData("♪", true)]
    [InlineData("😀", false)]         // emoji
    [InlineData("👍", false)]
    [InlineData("\u200D", false)]     // zero-width joiner
    [InlineData("\uFE0F", false)]     // emoji presentation selector
    [InlineData("\u202E", false)]     // right-to-left override
    [InlineData("\u200B", false)]     // zero-width space
    [InlineData("\n", false)]
    [InlineData("\u0000", false)]
    public void Knows_what_the_fonts_draw(string character, bool drawable)
    {
        // Joins a surrogate pair into one code point, so the two chars of 😀 are tested as U+1F600.
        Assert.Equal(drawable, DrawableText.IsDrawable(char.ConvertToUtf32(character, 0)));
    }

    [Theory]
    [InlineData("テスト名前", -1, "テスト名前")]
    [InlineData("ab😀cd", 2, "abcd")]
    [InlineData("👨\u200D👩", 0, "")]
    [InlineData("x\ud800y", 1, "xy")]          // a lone surrogate is not a character at all
    [InlineData("名\u202E前", 1, "名前")]
    [InlineData("", -1, "")]
    public void Finds_and_removes_what_cannot_be_drawn(string text, int index, string cleaned)
    {
        // The index counts UTF-16 chars and points at the first one that cannot be drawn, or is -1
        // when there is none: "ab😀cd" gives 2, and both halves of the emoji are removed.
        Assert.Equal(index, DrawableText.IndexOfUndrawable(text));
        Assert.Equal(cleaned, DrawableText.RemoveUndrawable(text));
    }

    [Fact]
    public void The_ranges_are_sorted_and_apart()
    {
        var r = DrawableText.Ranges;
        Assert.NotEmpty(r);
        for (int i = 0; i < r.Count; i++)
        {
            Assert.True(r[i].First <= r[i].Last);
            // At least one code point must lie between neighbours. After a range ending at 0x7E,
            // one starting at 0x7F would touch it and belongs in the same range; 0x80 is the first
            // start allowed.
            if (i > 0) Assert.True(r[i].First > r[i - 1].Last + 1, $"ranges {i - 1} and {i} touch");
        }
        Assert.Equal((0x20, 0x7E), r[0]);
    }
}
