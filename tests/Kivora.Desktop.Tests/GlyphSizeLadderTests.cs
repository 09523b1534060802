/*
 * Tests the rounding of text sizes to a few raster sizes, so that growing text needs few sets of
 * glyphs.
 */
using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class GlyphSizeLadderTests
{
    [Fact]
    public void A_text_growing_to_twice_its_size_uses_a_dozen_raster_sizes_each_close_to_the_drawn_size()
    {
        var sizes = new HashSet<int>();
        for (float px = 40; px <= 80; px += 0.1f)
        {
            int q = Renderer.GlyphSizeLadder(px);
            sizes.Add(q);
            // A dozen even steps over a doubling lie about 6% apart, so the nearest is about 3%
            // off at most.
            Assert.InRange(q / px, 0.96f, 1.04f);
        }
        Assert.InRange(sizes.Count, 10, 14);
    }

    [Theory]
    [InlineData(3.4f, 3)]
    [InlineData(15.6f, 16)]
    public void Small_sizes_stay_exact(float px, int expected) => Assert.Equal(expected, Renderer.GlyphSizeLadder(px));
}
