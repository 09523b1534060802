/*
 * Maps points between a 1080×1920 canvas and the window: Fit picks the scale and offsets, which
 * the conversions and Matrix apply.
 */
using System.Numerics;

namespace Kivora.Desktop.Rendering;

/// <summary>The fixed portrait canvas fitted, centred and uniformly scaled, into a window of any size.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        // The tighter side decides: a 1920×1080 window gives min(1.78, 0.5625) = 0.5625, a
        // 607.5-wide picture and OffsetX 656.25.
        float s = Math.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        // A window with a zero side would give scale 0, by which WindowToCanvas divides.
        if (!(s > 0)) s = 1e-4f;
        return new Letterbox(s, (windowWidth - CanvasWidth * s) / 2f, (windowHeight - CanvasHeight * s) / 2f);
    }

    public Vector2 CanvasToWindow(Vector2 p) => new(p.X * Scale + OffsetX, p.Y * Scale + OffsetY);
    public Vector2 WindowToCanvas(Vector2 p) => new((p.X - OffsetX) / Scale, (p.Y - OffsetY) / Scale);
    public Matrix3x2 Matrix => new(Scale, 0, 0, Scale, OffsetX, OffsetY);

    public bool ContainsWindowPoint(Vector2 p)
    {
        var c = WindowToCanvas(p);
        return c.X >= 0 && c.Y >= 0 && c.X <= CanvasWidth && c.Y <= CanvasHeight;
    }
}
