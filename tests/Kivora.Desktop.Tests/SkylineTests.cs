using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class SkylineTests
{
    [Theory]
    [InlineData(512, 512)]
    [InlineData(512, 256)]
    public void Pictures_of_mixed_shapes_never_overlap_and_stay_inside_the_page(int width, int height)
    {
        var packer = new Skyline(width, height);
        var random = new Random(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 120), h = random.Next(1, 120);
            if (!packer.TryPlace(w, h, out int x, out int y)) continue;
            Assert.InRange(x, 0, width - w);
            Assert.InRange(y, 0, height - h);
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
            placed.Add((x, y, w, h));
        }
        // Taken as they come, the page still ends up mostly used.
        Assert.True(placed.Sum(p => p.W * p.H) > 0.7 * width * height);
    }

    [Fact]
    public void A_wide_bar_leaves_its_side_to_the_tall_pictures_that_come_after()
    {
        // A screen's bars, buttons and panel in the order it loads them: packed in shelves (one row per tallest
        // picture) the page had room for 41 small pictures after them; beside the bars it has room for twice that.
        var packer = new Skyline(2048);
        var sizes = new[] { (1084, 174), (1084, 184), (564, 564), (724, 724), (564, 564), (564, 564), (1084, 174) };
        foreach (var (w, h) in sizes) Assert.True(packer.TryPlace(w, h, out _, out _));
        for (int i = 0; i < 80; i++) Assert.True(packer.TryPlace(164, 124, out _, out _), $"small picture {i}");
    }

    [Fact]
    public void What_is_larger_than_the_page_or_empty_is_refused()
    {
        var packer = new Skyline(64);
        Assert.False(packer.TryPlace(65, 10, out _, out _));
        Assert.False(packer.TryPlace(0, 10, out _, out _));
        Assert.True(packer.TryPlace(64, 64, out _, out _));
        Assert.False(packer.TryPlace(1, 1, out _, out _));
    }
}
