namespace Kivora.Desktop.Rendering;

/// <summary>
/// A quad as the frame draws it, with the scissor it is drawn under. Two frames showing equal lists of these show
/// the same pixels, as long as the textures hold what they held.
/// </summary>
public readonly record struct FrameQuad(DrawOrder.Quad Quad, PixelRect Clip)
{
    /// <summary>The filter a quad's texture must have: as it is, nearest, or smooth (trilinear).</summary>
    public const byte AnyFilter = 0, Nearest = 1, Smooth = 2;

    /// <summary>The pixels the quad can change.</summary>
    public PixelRect Bounds
    {
        get
        {
            var (x0, y0, x1, y1) = Quad.Box();
            return PixelRect.Around(x0, y0, x1, y1).Intersect(Clip);
        }
    }
}
