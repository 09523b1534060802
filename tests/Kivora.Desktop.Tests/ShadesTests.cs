/*
 * Checks that Shades darkens queued quads directly instead of blending a dim over them. A quad
 * that a shade covers in part is cut at the shade's edges, with its texture mapping carried into
 * the pieces. The tests add shades, queue one quad through the Queued helper and inspect the
 * pieces the DrawOrder gives back.
 */
using System.Numerics;
using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class ShadesTests
{
    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left. The three colour channels are
    /// equal, so reading one of them tells the shade.
    /// </summary>
    private static DrawOrder.Quad Q(float x0, float y0, float x1, float y1, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1, byte grey = 200) =>
        new(1, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), u0, v0, u1, v1, new Rgba(grey, grey, grey, 255));

    private static List<DrawOrder.Quad> Queued(Shades shades, in DrawOrder.Quad q)
    {
        var order = new DrawOrder();
        shades.Queue(0, q, order);
        var list = new List<DrawOrder.Quad>();
        foreach (ref readonly var x in order.InDrawOrder()) list.Add(x);
        return list;
    }

    private static Shades Dim(byte alpha, int x0, int y0, int x1, int y1)
    {
        var s = new Shades();
        s.Add(10, new object(), alpha, x0, y0, x1, y1);
        return s;
    }

    [Fact]
    public void What_lies_inside_a_shade_is_drawn_darker_and_what_lies_outside_as_it_is()
    {
        // A dim of alpha 140 keeps 115/255 of what is under it, as blending it over would.
        var shades = Dim(140, 0, 100, 540, 960);
        // 200 · 115/255 = 90.2, stored as 90; the quad's own alpha stays 255.
        Assert.Equal(new Rgba(90, 90, 90, 255), Assert.Single(Queued(shades, Q(10, 200, 50, 250))).Color);
        Assert.Equal(new Rgba(200, 200, 200, 255), Assert.Single(Queued(shades, Q(10, 20, 50, 60))).Color);
    }

    [Fact]
    public void A_background_across_the_shade_edge_is_cut_there_with_its_mapping_kept()
    {
        // The header (0..100) stays bright; the rest is dimmed. u runs 0..1 over x, v 0..1 over y.
        var pieces = Queued(Dim(140, 0, 100, 540, 960), Q(0, 0, 540, 960));
        Assert.Equal(2, pieces.Count);
        var top = pieces.Single(p => p.Color.R == 200);
        var rest = pieces.Single(p => p.Color.R == 90);
        Assert.Equal((0f, 0f, 540f, 100f), (top.TopLeft.X, top.TopLeft.Y, top.BottomRight.X, top.BottomRight.Y));
        Assert.Equal((0f, 100f, 540f, 960f), (rest.TopLeft.X, rest.TopLeft.Y, rest.BottomRight.X, rest.BottomRight.Y));
        Assert.Equal(100f / 960, top.V1, 6);
        // Both pieces must meet at the same v, 100/960 or about 0.104, or the picture would jump
        // at the cut.
        Assert.Equal(100f / 960, rest.V0, 6);
        Assert.Equal((0f, 1f, 1f), (rest.U0, rest.U1, rest.V1));
    }

    [Fact]
    public void A_mirrored_quad_stays_mirrored_in_its_pieces()
    {
        // Drawn right to left (a card seen from behind): u0 belongs to the right edge.
        var mirrored = new DrawOrder.Quad(1, new Vector2(200, 0), new Vector2(100, 0), new Vector2(100, 200), new Vector2(200, 200), 0, 0, 1, 1, Rgba.White);
        var pieces = Queued(Dim(128, 0, 100, 540, 960), mirrored);
        Assert.Equal(2, pieces.Count);
        // The cut at y = 100 runs across the quad, so both halves keep the reversed corners and
        // the full range of u.
        Assert.All(pieces, p => Assert.True(p.TopLeft.X > p.TopRight.X));
        Assert.All(pieces, p => Assert.Equal((0f, 1f), (p.U0, p.U1)));
    }

    [Fact]
    public void A_shade_inside_a_quad_leaves_a_frame_of_four_pieces_around_the_dark_one()
    {
        var pieces = Queued(Dim(128, 100, 100, 200, 200), Q(0, 0, 300, 300));
        Assert.Equal(5, pieces.Count);
        var dark = Assert.Single(pieces, p => p.Color.R != 200);
        Assert.Equal((100f, 100f, 200f, 200f), (dark.TopLeft.X, dark.TopLeft.Y, dark.BottomRight.X, dark.BottomRight.Y));
        // 80000 for the frame and 10000 for the dark middle; a gap or an overlap would change the
        // sum.
        Assert.Equal(300.0 * 300, pieces.Sum(p => (double)(p.BottomRight.X - p.TopLeft.X) * (p.BottomRight.Y - p.TopLeft.Y)));
    }

    [Fact]
    public void Stacked_shades_multiply_and_a_turned_quad_goes_by_its_centre()
    {
        var shades = new Shades();
        shades.Add(5, new object(), 128, 0, 0, 540, 960);
        shades.Add(9, new object(), 128, 0, 0, 540, 960);
        // The shade at order 5 does not count as after 5, which leaves index 1. Past order 9 the
        // result is 2, the number of shades, so none remain.
        Assert.Equal(1, shades.FirstAfter(5));
        Assert.Equal(2, shades.FirstAfter(9));
        // 255 · 127/255 · 127/255
        Assert.Equal(63, Assert.Single(Queued(shades, Q(10, 10, 20, 20, grey: 255))).Color.R);

        // A diamond centred on (50, 50). A shade from y = 40 holds that centre and darkens all of
        // it, to 127; one from y = 60 leaves it alone, though the lower corner reaches 100. Either
        // way it stays in one piece.
        var turned = new DrawOrder.Quad(1, new Vector2(50, 0), new Vector2(100, 50), new Vector2(50, 100), new Vector2(0, 50), 0, 0, 1, 1, Rgba.White);
        Assert.Equal(127, Assert.Single(Queued(Dim(128, 0, 40, 540, 960), turned)).Color.R);
        Assert.Equal(255, Assert.Single(Queued(Dim(128, 0, 60, 540, 960), turned)).Color.R);
    }
}
