using System.Numerics;
using Kivora.Engine;

namespace Kivora.Engine.Tests;

public class RectTransformTests
{
    // parent 1000×500; anchors, pivot, position, size → local rect
    public static TheoryData<float[], float[]> Cases => new()
    {
        // amin.x amin.y amax.x amax.y piv.x piv.y pos.x pos.y size.x size.y  →  x y w h
        { [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [450, 225, 100, 50] },
        { [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [890, 440, 100, 50] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40], [10, 20, 980, 460] },
        { [0, 0, 1, 0, 0.5f, 0, 0, 30, 0, 80], [0, 30, 1000, 80] },
        { [0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 0, 200, 100], [400, 0, 200, 100] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Local_rect_follows_anchors_pivot_and_size(float[] i, float[] want)
    {
        var parent = new Node("p");
        parent.Rect.Place(0, 0, 1000, 500);
        var n = new Node("n", parent);
        var r = n.Rect;
        r.AnchorMin = new(i[0], i[1]);
        r.AnchorMax = new(i[2], i[3]);
        r.Pivot = new(i[4], i[5]);
        r.AnchoredPosition = new(i[6], i[7]);
        r.SizeDelta = new(i[8], i[9]);
        Assert.Equal(new Rect(want[0], want[1], want[2], want[3]), r.LocalRect);
        // With no turns, the world rect is the local rect moved by the parent's corner.
        parent.Rect.Place(5, 7, 1000, 500);
        Assert.Equal(new Rect(want[0] + 5, want[1] + 7, want[2], want[3]), n.Rect.WorldBounds);
    }

    [Fact]
    public void Place_and_stretch_helpers()
    {
        var n = new Node("n");
        n.Rect.Place(-40, 100, 200, 80, Anchor.Top);
        Assert.Equal(new Rect(1080 / 2 - 40 - 100, 100, 200, 80), n.Rect.WorldBounds);
        var c = new Node("c", n);
        c.Rect.Stretch(10, 5, 20, 15);
        Assert.Equal(new Rect(10, 5, 170, 60), c.Rect.LocalRect);
    }

    [Fact]
    public void Turns_around_the_pivot_and_scales_and_flips()
    {
        var n = new Node("n");
        n.Rect.Place(500, 500, 200, 100, Anchor.TopLeft);
        n.Rect.Pivot = new(0.5f, 0.5f); // pivot now at the rect's centre (600, 550)
        n.Rect.AnchoredPosition = new(600, 550);
        n.Rect.EulerAngles = new(0, 0, 90);
        var b = n.Rect.WorldBounds;
        Assert.Equal(550, b.X, 3);
        Assert.Equal(450, b.Y, 3);
        Assert.Equal(100, b.Width, 3);
        Assert.Equal(200, b.Height, 3);
        // Positive z turns counter-clockwise on screen: the rect's top-left corner goes to the bottom-left.
        var tl = Vector2.Transform(Vector2.Zero, n.Rect.WorldMatrix);
        Assert.Equal(550, tl.X, 3);
        Assert.Equal(650, tl.Y, 3);
        Assert.True(n.Rect.ContainsWorldPoint(new(600, 640)));
        Assert.False(n.Rect.ContainsWorldPoint(new(690, 550)));

        n.Rect.EulerAngles = new(0, 180, 0); // a card flipped over: mirrored, same bounds
        var m = n.Rect.WorldMatrix;
        Assert.Equal(700, Vector2.Transform(Vector2.Zero, m).X, 3);
        n.Rect.EulerAngles = new(0, 90, 0); // edge-on: nothing to hit
        Assert.False(n.Rect.ContainsWorldPoint(new(600, 550)));
    }

    [Fact]
    public void Child_moves_with_turned_parent()
    {
        var p = new Node("p");
        p.Rect.Place(0, 0, 200, 200, Anchor.Center); // centred on the canvas: (440..640, 860..1060)
        var c = new Node("c", p);
        c.Rect.Place(0, 0, 20, 20, Anchor.TopLeft);
        p.Rect.EulerAngles = new(0, 0, 180);
        var b = c.Rect.WorldBounds;
        Assert.Equal(620, b.X, 3);
        Assert.Equal(1040, b.Y, 3);
    }
}
