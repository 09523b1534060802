using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class OccludersTests
{
    [Theory]
    // order of the area, its window rectangle, hidden by an opaque 10.4..200.6 drawn at order 5
    [InlineData(4, 20f, 20f, 100f, 100f, true)]
    [InlineData(5, 20f, 20f, 100f, 100f, false)]     // the occluder itself
    [InlineData(6, 20f, 20f, 100f, 100f, false)]     // drawn over it
    [InlineData(4, 12f, 12f, 199f, 199f, true)]      // one whole pixel in from both fractional edges
    [InlineData(4, 11f, 20f, 100f, 100f, false)]     // reaches the pixel the edge only partly covers
    [InlineData(4, 20f, 20f, 100f, 200.5f, false)]
    public void Only_what_an_opaque_area_drawn_later_covers_whole_is_hidden(int order, float x0, float y0, float x1, float y1, bool hidden)
    {
        var o = new Occluders();
        o.Add(5, 10.4f, 10.4f, 200.6f, 200.6f);
        Assert.Equal(hidden, o.Hides(order, x0, y0, x1, y1));
    }

    [Fact]
    public void A_full_window_dim_loses_the_largest_later_panel_in_whole_pixels()
    {
        var o = new Occluders();
        o.Add(1, 0, 0, 540, 80);              // a header drawn before the dim: never cut out of it
        o.Add(5, 60.5f, 120.25f, 480.5f, 880f);
        o.Add(6, 100, 400, 200, 500);         // smaller, inside the panel
        Assert.True(o.LargestHidden(3, 0, 0, 540, 960, out var hole));
        Assert.Equal((62, 122, 479, 879), hole);
        // The part of a panel inside the area only.
        Assert.True(o.LargestHidden(3, 0, 500, 540, 960, out hole));
        Assert.Equal((62, 500, 479, 879), hole);
        // Nothing later covers enough of a small area to be worth the pieces.
        Assert.False(o.LargestHidden(3, 0, 0, 100, 130, out _));
    }
}
