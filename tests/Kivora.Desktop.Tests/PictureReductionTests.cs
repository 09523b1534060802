using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class PictureReductionTests
{
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(0.75f, 0)]   // fewer texels than pixels would blur: keep them all
    [InlineData(0.501f, 0)]
    [InlineData(0.5f, 1)]    // the default window
    [InlineData(0.4999f, 1)]
    [InlineData(0.26f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.1f, 2)]    // no further than a quarter
    [InlineData(2.0f, 0)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_level_leaves_at_least_a_texel_per_pixel(float scale, int level) =>
        Assert.Equal(level, PictureDetail.LevelFor(scale));

    [Fact]
    public void A_new_level_is_taken_only_once_the_window_holds_its_scale()
    {
        var d = new PictureDetail();
        Assert.False(d.Update(0.5f));
        Assert.Equal(1, d.Level);
        // Dragged through sizes: a moment at another level changes nothing.
        for (int i = 0; i < PictureDetail.HoldFrames - 1; i++) Assert.False(d.Update(1f));
        Assert.False(d.Update(0.5f));
        for (int i = 0; i < PictureDetail.HoldFrames - 1; i++) Assert.False(d.Update(0.8f));
        Assert.True(d.Update(0.8f));
        Assert.Equal(0, d.Level);
        Assert.False(d.Update(0.8f));
    }

    [Fact]
    public void Halving_averages_each_2x2_block_per_channel_and_repeats_an_odd_edge()
    {
        // 3×3 RGBA: channel value = 10 * (x + 3y) + channel.
        var src = new byte[3 * 3 * 4];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                for (int c = 0; c < 4; c++) src[(y * 3 + x) * 4 + c] = (byte)(10 * (x + 3 * y) + c);
        var dst = new byte[2 * 2 * 4];
        ImageHalver.Halve(src, 3, 3, dst);
        byte At(int x, int y, int c) => src[(y * 3 + x) * 4 + c];
        for (int c = 0; c < 4; c++)
        {
            Assert.Equal((At(0, 0, c) + At(1, 0, c) + At(0, 1, c) + At(1, 1, c) + 2) / 4, dst[c]);
            Assert.Equal((2 * At(2, 0, c) + 2 * At(2, 1, c) + 2) / 4, dst[4 + c]);   // last column with itself
            Assert.Equal((2 * At(0, 2, c) + 2 * At(1, 2, c) + 2) / 4, dst[8 + c]);   // last row with itself
            Assert.Equal(At(2, 2, c), dst[12 + c]);                                  // the corner alone
        }
    }

    [Fact]
    public void A_flat_colour_and_hard_alpha_stay_exactly_what_they_were()
    {
        // A panel's one-colour middle must stay one colour (it is drawn as a plain fill) and opaque stays 255.
        var src = new byte[8 * 6 * 4];
        for (int i = 0; i < src.Length; i += 4) { src[i] = 201; src[i + 1] = 77; src[i + 2] = 3; src[i + 3] = 255; }
        var dst = new byte[4 * 3 * 4];
        ImageHalver.Halve(src, 8, 6, dst);
        for (int i = 0; i < dst.Length; i += 4) Assert.Equal(new byte[] { 201, 77, 3, 255 }, dst[i..(i + 4)]);
        Assert.Throws<ArgumentException>(() => ImageHalver.Halve(src, 8, 6, new byte[3 * 3 * 4]));
    }

    [Fact]
    public void An_rgb_picture_comes_out_as_its_opaque_rgba_copy_whether_halved_or_not()
    {
        // 5×3 RGB with distinct values, against the same picture widened to RGBA by hand.
        const int w = 5, h = 3;
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(7 * i + 1);
        var rgba = new byte[w * h * 4];
        for (int p = 0; p < w * h; p++) { rgb.AsSpan(3 * p, 3).CopyTo(rgba.AsSpan(4 * p)); rgba[4 * p + 3] = 255; }

        var expanded = new byte[w * h * 4];
        ImageHalver.Expand(rgb, w, h, expanded);
        Assert.Equal(rgba, expanded);

        var fromRgb = new byte[3 * 2 * 4];
        var fromRgba = new byte[3 * 2 * 4];
        ImageHalver.Halve(rgb, w, h, fromRgb, channels: 3);
        ImageHalver.Halve(rgba, w, h, fromRgba);
        Assert.Equal(fromRgba, fromRgb);
        Assert.Throws<ArgumentException>(() => ImageHalver.Halve(rgb.AsSpan(1), w, h, fromRgb, channels: 3));
    }
}
