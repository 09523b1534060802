using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class CornerMaskTests
{
    private static byte At(GlyphBitmap m, int x, int y) => m.Coverage[y * m.Width + x];

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(40)]
    public void A_filled_corner_is_empty_outside_the_arc_full_inside_and_smooth_between(int r)
    {
        var m = CornerMask.Build(r, 0);
        Assert.Equal(r + 1, m.Width);
        if (r == 1) Assert.InRange(At(m, 0, 0), 190, 215);   // a quarter disc covers π/4 of its one pixel
        else
        {
            Assert.Equal(0, At(m, 0, 0));             // the corner itself lies outside the arc
            Assert.Equal(255, At(m, r - 1, r - 1));   // beside the arc's centre
        }
        // Past the corner square the straight sides go on, so the filter at the quad's inner edges reads the shape.
        for (int i = 0; i <= r; i++) { Assert.Equal(255, At(m, r, i)); Assert.Equal(255, At(m, i, r)); }
        // Mirror-symmetric about the diagonal, and never falling towards the centre along a row.
        for (int y = 0; y <= r; y++)
            for (int x = 0; x <= r; x++)
            {
                Assert.Equal(At(m, x, y), At(m, y, x));
                if (x > 0) Assert.True(At(m, x, y) >= At(m, x - 1, y), $"({x},{y})");
            }
        if (r >= 6) Assert.Contains(m.Coverage, c => c is > 0 and < 255);   // antialiased edge
    }

    [Fact]
    public void A_border_corner_is_a_band_of_its_width_along_the_arc()
    {
        const int r = 20;
        var m = CornerMask.Build(r, 4 * 8);   // 4 px
        Assert.Equal(0, At(m, r, r));          // the inside stays open
        Assert.Equal(255, At(m, r, 1));        // the top band beyond the corner
        Assert.Equal(0, At(m, r, 6));          // below the band
        Assert.Equal(255, At(m, 1, r));        // the left band
        // Along the diagonal: outside, then the band, then open again.
        int d0 = Enumerable.Range(0, r).First(i => At(m, i, i) == 255);
        int d1 = Enumerable.Range(d0, r - d0).First(i => At(m, i, i) < 255);
        Assert.InRange((d1 - d0) * MathF.Sqrt(2), 2.5f, 5.5f);
        Assert.True(At(m, r - 1, r - 1) == 0);
    }
}
