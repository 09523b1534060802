using System.Numerics;
using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // exact portrait fit
    [InlineData(1000, 960, 0.5f, 230f, 0f)]     // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // tall window: bars above and below
    [InlineData(2160, 3840, 2f, 0f, 0f)]        // larger than the canvas
    public void Fits_the_canvas_centred(int w, int h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
    }

    [Fact]
    public void Window_points_map_back_to_canvas_points()
    {
        var lb = Letterbox.Fit(777, 901);
        foreach (var p in new[] { Vector2.Zero, new Vector2(1080, 1920), new Vector2(333.5f, 1234.25f) })
        {
            var back = lb.WindowToCanvas(lb.CanvasToWindow(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        // A click on the bar beside the canvas is outside it.
        Assert.False(lb.ContainsWindowPoint(new Vector2(1, 450)));
        Assert.True(lb.ContainsWindowPoint(new Vector2(388, 450)));
    }

    [Fact]
    public void A_zero_sized_window_does_not_divide_by_zero()
    {
        var lb = Letterbox.Fit(0, 0);
        Assert.True(float.IsFinite(lb.WindowToCanvas(new Vector2(10, 10)).X));
    }
}
