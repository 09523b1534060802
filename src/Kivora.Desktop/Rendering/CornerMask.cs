namespace Kivora.Desktop.Rendering;

/// <summary>
/// The top-left corner of a rounded rectangle as a coverage mask, antialiased: a quarter disc of a radius in pixels,
/// or the band of a border along it. Drawn at each corner (mirrored for the other three) beside plain fills, a
/// rounded shape takes a few quads however large its radius, where a polygon took one thin triangle per step.
/// </summary>
public static class CornerMask
{
    /// <summary>Subsamples per pixel side.</summary>
    private const int Sub = 4;

    /// <summary>
    /// A (radius + 1)² mask whose last row and column continue the straight sides beyond the corner, so a filtered
    /// read at the corner quad's inner edges finds the shape and not the atlas padding. Border widths are in eighths
    /// of a pixel; 0 is the filled corner.
    /// </summary>
    public static GlyphBitmap Build(int radius, int borderEighths)
    {
        if (radius <= 0) return new GlyphBitmap(0, 0, 0, 0, 0, Array.Empty<byte>());
        int size = radius + 1;
        float border = borderEighths / 8f;
        var coverage = new byte[size * size];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        float d = Depth(px + (sx + 0.5f) / Sub, py + (sy + 0.5f) / Sub, radius);
                        if (d >= 0 && (border <= 0 || d <= border)) hits++;
                    }
                coverage[py * size + px] = (byte)((hits * 255 + Sub * Sub / 2) / (Sub * Sub));
            }
        return new GlyphBitmap(size, size, 0, 0, 0, coverage);
    }

    /// <summary>How far inside the shape's edge a point of the corner square lies (negative: outside).</summary>
    public static float Depth(float x, float y, float radius)
    {
        if (x >= radius && y >= radius) return Math.Min(x, y);
        if (x >= radius) return y;
        if (y >= radius) return x;
        float dx = radius - x, dy = radius - y;
        return radius - MathF.Sqrt(dx * dx + dy * dy);
    }
}
