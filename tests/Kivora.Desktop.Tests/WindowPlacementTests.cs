using Kivora.Desktop.Hosting;

namespace Kivora.Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1366, 768, 375, 668)]   // a common laptop: 540x960 would lose the buttons and the tab bar
    [InlineData(1280, 720, 348, 620)]
    [InlineData(1920, 1080, 540, 960)]  // room enough: the asked size as it is
    [InlineData(1080, 1920, 540, 960)]
    public void The_first_window_fits_the_screen_in_portrait(int sw, int sh, int w, int h)
    {
        var p = WindowPlacement.FitFirst(540, 960, sw, sh);
        Assert.Equal((w, h), (p.Width, p.Height));
        Assert.True(p.Height <= sh - WindowPlacement.ScreenReserve);
        Assert.True(p.X >= 0 && p.X + p.Width <= sw && p.Y >= 0 && p.Y + p.Height <= sh);
    }

    [Fact]
    public void With_no_screen_known_the_asked_size_stands()
    {
        var p = WindowPlacement.FitFirst(540, 960, 0, 0);
        Assert.Equal((540, 960, false), (p.Width, p.Height, p.HasPosition));
    }

    [Theory]
    [InlineData(100, 50, 450, 800, true)]
    [InlineData(null, 50, 450, 800, false)]      // a value missing
    [InlineData(100, 50, 2000, 800, false)]      // wider than the screen now
    [InlineData(3000, 50, 450, 800, false)]      // on a monitor that is gone
    [InlineData(-500, 50, 450, 800, false)]      // title bar off the left edge
    [InlineData(100, 50, 60, 100, false)]        // below the window's minimum
    public void A_stored_window_comes_back_only_when_it_still_fits(int? x, int y, int w, int h, bool restored)
    {
        var p = WindowPlacement.Restore(x, y, w, h, 1920, 1080);
        Assert.Equal(restored, p != null);
        if (restored) Assert.Equal((x!.Value, y, w, h), (p!.Value.X, p.Value.Y, p.Value.Width, p.Value.Height));
    }
}
