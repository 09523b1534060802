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
            var q = Quad;
            return PixelRect.Around(
                MathF.Min(MathF.Min(q.TopLeft.X, q.TopRight.X), MathF.Min(q.BottomRight.X, q.BottomLeft.X)),
                MathF.Min(MathF.Min(q.TopLeft.Y, q.TopRight.Y), MathF.Min(q.BottomRight.Y, q.BottomLeft.Y)),
                MathF.Max(MathF.Max(q.TopLeft.X, q.TopRight.X), MathF.Max(q.BottomRight.X, q.BottomLeft.X)),
                MathF.Max(MathF.Max(q.TopLeft.Y, q.TopRight.Y), MathF.Max(q.BottomRight.Y, q.BottomLeft.Y))).Intersect(Clip);
        }
    }
}
