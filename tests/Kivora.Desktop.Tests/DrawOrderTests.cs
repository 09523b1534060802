using System.Numerics;
using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class DrawOrderTests
{
    private const uint Picture = 1, Glyphs = 2;

    private static DrawOrder.Quad Q(uint texture, float x, float y, float w = 10, float h = 10, byte tag = 0) =>
        new(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), 0, 0, 1, 1,
            new Rgba(tag, 0, 0, 255));

    private static string Drawn(DrawOrder order)
    {
        var tags = new List<string>();
        foreach (ref readonly var q in order.InDrawOrder()) tags.Add($"{(q.Texture == Picture ? "P" : "G")}{q.Color.R}");
        return string.Join(" ", tags);
    }

    [Fact]
    public void Buttons_side_by_side_draw_all_pictures_then_all_labels()
    {
        // Three buttons in a row: picture, then its label on top of it.
        var order = new DrawOrder();
        for (byte i = 0; i < 3; i++)
        {
            order.Add(Q(Picture, 100 * i, 0, 80, 40, i));
            order.Add(Q(Glyphs, 100 * i + 10, 10, 20, 20, i));
        }
        Assert.Equal("P0 P1 P2 G0 G1 G2", Drawn(order));
        Assert.Equal(2, order.Groups);
    }

    [Theory]
    // where the second picture is: over the label (stays after it), touching it within a pixel (stays), clear of it (joins)
    [InlineData(15f, "P0 G0 P1", 3)]
    [InlineData(30.5f, "P0 G0 P1", 3)]
    [InlineData(32f, "P0 P1 G0", 2)]
    public void A_quad_never_moves_before_one_it_overlaps(float x, string drawn, int groups)
    {
        var order = new DrawOrder();
        order.Add(Q(Picture, 0, 0, 100, 100, 0));
        order.Add(Q(Glyphs, 10, 10, 20, 20, 0));
        order.Add(Q(Picture, x, 10, 20, 20, 1));
        Assert.Equal(drawn, Drawn(order));
        Assert.Equal(groups, order.Groups);
    }

    [Fact]
    public void Quads_on_one_texture_keep_their_order_and_a_cleared_queue_starts_empty()
    {
        // The third overlaps the first: joining its group still draws it after the first.
        var order = new DrawOrder();
        order.Add(Q(Picture, 0, 0, 50, 50, 0));
        order.Add(Q(Glyphs, 200, 200, 10, 10, 0));
        order.Add(Q(Picture, 20, 20, 50, 50, 1));
        order.Add(Q(Glyphs, 25, 25, 10, 10, 1));   // over the second picture: after it, and G0 may stay before
        Assert.Equal("P0 P1 G0 G1", Drawn(order));

        order.Clear();
        Assert.Equal("", Drawn(order));
        for (byte i = 0; i < 200; i++) order.Add(Q(i % 2 == 0 ? Picture : Glyphs, 0, 0, 10, 10, i));
        Assert.Equal(200, order.Count);
        Assert.Equal(200, order.Groups);   // all stacked on one spot: nothing may move
    }
}
