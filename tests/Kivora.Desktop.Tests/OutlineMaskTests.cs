using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class OutlineMaskTests
{
    // A 6×6 solid square whose pen offsets are (3, 4).
    private static GlyphBitmap Square() => new(6, 6, 3, 4, 9, Enumerable.Repeat((byte)255, 36).ToArray());

    [Theory]
    [InlineData(8)]    // 1 texel
    [InlineData(12)]   // 1.5 texels
    [InlineData(20)]   // 2.5 texels
    public void An_outline_mask_grows_the_glyph_by_its_width_and_stays_placed_on_the_same_pen(int eighths)
    {
        var mask = OutlineMask.Build(Square(), eighths);
        int pad = OutlineMask.Pad(eighths);
        float width = eighths / 8f;
        Assert.Equal((6 + 2 * pad, 6 + 2 * pad), (mask.Width, mask.Height));
        Assert.Equal((3 - pad, 4 - pad, 9), (mask.OffsetX, mask.OffsetY, mask.Advance));
        byte At(int x, int y) => mask.Coverage[(y + pad) * mask.Width + x + pad];
        // Under the glyph and a whole texel inside the width along each axis: fully covered.
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
                Assert.Equal(255, At(x, y));
        int reach = (int)MathF.Floor(width);
        Assert.Equal(255, At(-reach, 2));
        Assert.Equal(255, At(5 + reach, 3));
        Assert.Equal(255, At(2, -reach));
        Assert.Equal(255, At(3, 5 + reach));
    }

    [Fact]
    public void A_lone_pixel_gives_the_ring_eight_passes_of_one_colour_would_leave()
    {
        var dot = new GlyphBitmap(1, 1, 0, 0, 1, new byte[] { 255 });
        var mask = OutlineMask.Build(dot, 8);
        Assert.Equal((3, 3), (mask.Width, mask.Height));
        // Stamps one texel away on the axes cover their texel fully; a diagonal stamp (0.71, 0.71) away gives its
        // corner half by bilinear reading, and the four of them give the centre 1 - (1 - 0.29²)^4 of it.
        Assert.Equal(255, mask.Coverage[1]);
        Assert.Equal(255, mask.Coverage[3]);
        Assert.InRange((int)mask.Coverage[0], 120, 136);
        Assert.InRange((int)mask.Coverage[4], 70, 85);
    }

    [Fact]
    public void A_blank_glyph_has_no_mask_to_draw()
    {
        var blank = new GlyphBitmap(0, 0, 0, 0, 5, Array.Empty<byte>());
        Assert.Equal(0, OutlineMask.Build(blank, 16).Width);
    }
}
