/*
 * Tests DirtyArea, which works out the parts of the window that differ between two frames. Most
 * tests build two lists of quads with Q and Frame, pass them to Between and compare the resulting
 * Bounds. The last two feed rectangles straight to Add, to check how they are merged and kept
 * within MaxRects.
 */
using System.Numerics;
using Kivora.Desktop.Rendering;

namespace Kivora.Desktop.Tests;

public class DirtyAreaTests
{
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    /// <summary>
    /// Builds an upright quad from its corner and size. The tag becomes the red value, so two quads
    /// in the same place can differ by colour alone; without a clip the whole window is the
    /// scissor.
    /// </summary>
    private static FrameQuad Q(float x, float y, float w, float h, byte tag = 255, PixelRect? clip = null) =>
        new(new DrawOrder.Quad(1, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), 0, 0, 1, 1,
            new Rgba(tag, 0, 0, 255)), clip ?? Window);

    private static List<FrameQuad> Frame(params FrameQuad[] quads) => new(quads);

    /// <summary>
    /// Starts from a new DirtyArea, so nothing carries over from an earlier comparison.
    /// </summary>
    private static DirtyArea Between(List<FrameQuad> before, List<FrameQuad> now)
    {
        var d = new DirtyArea();
        d.Between(before, now);
        return d;
    }

    [Fact]
    public void The_same_frame_again_differs_nowhere()
    {
        var a = Frame(Q(0, 0, 540, 960), Q(10, 10, 100, 50), Q(200, 300, 40, 40));
        // The second frame is a new list with equal quads, so it is their values that have to
        // match.
        Assert.True(Between(a, Frame(a.ToArray())).IsEmpty);
    }

    [Fact]
    public void A_quad_that_moved_covers_where_it_was_and_where_it_is_in_whole_pixels()
    {
        var before = Frame(Q(0, 0, 540, 960), Q(100.5f, 200, 50, 50), Q(10, 10, 20, 20));
        var now = Frame(Q(0, 0, 540, 960), Q(110.5f, 205.25f, 50, 50), Q(10, 10, 20, 20));
        // Edges round outwards. Left is 100.5 down to 100, right is 110.5 + 50 = 160.5 up to 161,
        // top is 200, and bottom is 205.25 + 50 = 255.25 up to 256.
        Assert.Equal(new PixelRect(100, 200, 161, 256), Between(before, now).Bounds);
    }

    [Fact]
    public void A_colour_filter_or_scissor_change_counts_as_a_change()
    {
        var before = Frame(Q(0, 0, 540, 960), Q(50, 50, 10, 10));
        Assert.Equal(new PixelRect(50, 50, 60, 60), Between(before, Frame(Q(0, 0, 540, 960), Q(50, 50, 10, 10, tag: 7))).Bounds);
        // Same place and colour, but another filter, which alone must mark the quad as changed.
        var filtered = before[1] with { Quad = before[1].Quad with { Filter = FrameQuad.Nearest } };
        Assert.Equal(new PixelRect(50, 50, 60, 60), Between(before, Frame(before[0], filtered)).Bounds);
        // A quad now clipped to its upper half: only what it covered can change.
        Assert.Equal(new PixelRect(50, 50, 60, 60), Between(before, Frame(before[0], Q(50, 50, 10, 10, clip: new PixelRect(0, 0, 540, 55)))).Bounds);
    }

    [Fact]
    public void A_text_that_grew_covers_what_lies_between_the_common_start_and_end()
    {
        // Background, two glyphs, a button after them; a third glyph is added.
        var before = Frame(Q(0, 0, 540, 960), Q(100, 100, 10, 20), Q(110, 100, 10, 20), Q(300, 800, 100, 40));
        // The new glyph pushes the button from index 3 to 4. Three quads match from the start and
        // one from the end, which leaves just the new glyph; comparing index by index would have
        // marked the button too.
        var now = Frame(Q(0, 0, 540, 960), Q(100, 100, 10, 20), Q(110, 100, 10, 20), Q(120, 100, 10, 20), Q(300, 800, 100, 40));
        Assert.Equal(new PixelRect(120, 100, 130, 120), Between(before, now).Bounds);
        // And removed again, with the last glyph also changed: both ends still bound what differs.
        Assert.Equal(new PixelRect(110, 100, 130, 120), Between(now, Frame(Q(0, 0, 540, 960), Q(100, 100, 10, 20), Q(110, 100, 10, 20, tag: 3), Q(300, 800, 100, 40))).Bounds);
    }

    [Fact]
    public void A_quad_outside_its_scissor_changes_nothing()
    {
        // The scissor ends at 100 and the quad starts at 150, so it shows no pixel before or after
        // its move.
        var clip = new PixelRect(0, 0, 100, 100);
        var before = Frame(Q(0, 0, 540, 960), Q(150, 150, 10, 10, clip: clip));
        var now = Frame(Q(0, 0, 540, 960), Q(160, 150, 10, 10, clip: clip));
        Assert.True(Between(before, now).IsEmpty);
    }

    [Fact]
    public void Changes_far_apart_stay_apart_and_near_or_overlapping_ones_merge()
    {
        var d = new DirtyArea();
        d.Add(new PixelRect(10, 10, 110, 40));      // a timer at the top
        d.Add(new PixelRect(150, 700, 390, 920));   // the buzzer at the bottom
        Assert.Equal(2, d.Rects.Count);
        Assert.Equal(100 * 30 + 240 * 220, d.Area);
        d.Add(new PixelRect(100, 20, 130, 40));     // overlaps the timer
        d.Add(new PixelRect(10, 41, 130, 50));      // right under it
        // The first addition widens the timer to x 130. The second starts at y 41, one row below
        // its end at 40, and still joins it; the buzzer stays on its own.
        Assert.Equal(2, d.Rects.Count);
        Assert.Contains(new PixelRect(10, 10, 130, 50), d.Rects);
    }

    [Fact]
    public void More_changes_than_rectangles_merge_where_least_is_wasted()
    {
        var d = new DirtyArea();
        // The loop includes MaxRects itself, so it adds one rectangle too many and forces a merge.
        // The 10 by 10 squares step 100 right and 200 down and never touch.
        for (int i = 0; i <= DirtyArea.MaxRects; i++) d.Add(new PixelRect(i * 100, i * 200, i * 100 + 10, i * 200 + 10));
        Assert.Equal(DirtyArea.MaxRects, d.Rects.Count);
        // Every changed pixel is still inside, and no pixel is in two rectangles.
        for (int i = 0; i <= DirtyArea.MaxRects; i++)
            Assert.Single(d.Rects, r => r.X0 <= i * 100 && r.Y0 <= i * 200 && r.X1 >= i * 100 + 10 && r.Y1 >= i * 200 + 10);
        // Compares each pair once; an empty intersection means that the two share no pixel.
        for (int i = 0; i < d.Rects.Count; i++)
            for (int j = i + 1; j < d.Rects.Count; j++)
                Assert.True(d.Rects[i].Intersect(d.Rects[j]).IsEmpty);
    }
}
