/*
 * Compares `DrawableText.Ranges` with the code points that both bundled fonts can draw. The shared
 * code points are folded into runs, and on a mismatch `Encode` turns those runs into the text to
 * paste in.
 */
using Kivora.Rules.Text;
using Kivora.Testing;

namespace Kivora.Game.Tests.Assets;

public class DrawableTextFontTests
{
    [Fact]
    public void The_drawable_list_is_exactly_what_both_bundled_fonts_have_glyphs_for()
    {
        var regular = TrueTypeCharacterMap.Read(Path.Combine(RepoPaths.Assets, "fonts", "BIZUDPGothic-Regular.ttf"));
        var bold = TrueTypeCharacterMap.Read(Path.Combine(RepoPaths.Assets, "fonts", "BIZUDPGothic-Bold.ttf"));
        regular.IntersectWith(bold);
        var expected = new List<(int First, int Last)>();
        // Folding needs the ascending order of `SortedSet`: 65, 66, 67, 70 become (65, 67) and
        // (70, 70).
        foreach (int c in regular)
        {
            if (expected.Count > 0 && expected[^1].Last == c - 1) expected[^1] = (expected[^1].First, c);
            else expected.Add((c, c));
        }
        Assert.True(expected.SequenceEqual(DrawableText.Ranges),
            "the fonts changed; replace DrawableText.Encoded with:\n" + Encode(expected));
    }

    /// <summary>
    /// Stores each range as the gap since the previous one and its length less one. (65, 67) and
    /// (70, 70) give 65, 2, 2, 0.
    /// </summary>
    static string Encode(List<(int First, int Last)> ranges)
    {
        var bytes = new List<byte>();
        void Varint(int v)
        {
            // Seven bits at a time, lowest first, with the top bit meaning more follows: 300
            // becomes 0xAC, 0x02.
            while (v >= 0x80) { bytes.Add((byte)(v | 0x80)); v >>= 7; }
            bytes.Add((byte)v);
        }
        int next = 0;
        foreach (var (first, last) in ranges) { Varint(first - next); Varint(last - first); next = last + 1; }
        return Convert.ToBase64String(bytes.ToArray());
    }
}
