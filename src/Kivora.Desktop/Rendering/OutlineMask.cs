namespace Kivora.Desktop.Rendering;

/// <summary>
/// A glyph's outline as one coverage mask: the glyph stamped at eight offsets around a circle of the outline's
/// width, combined as eight passes of one colour blend over each other (1 − Π(1 − a)). Drawn once in the outline
/// colour under the fill, it replaces eight passes over the screen, which a software rasteriser pays for per pixel.
/// </summary>
public static class OutlineMask
{
    /// <summary>Outline widths are keyed in eighths of a texel, so sizes that round alike share one mask.</summary>
    public const int Steps = 8;

    /// <summary>Texels the mask reaches past the glyph on every side for a width in eighths.</summary>
    public static int Pad(int widthEighths) => (widthEighths + Steps - 1) / Steps;

    public static GlyphBitmap Build(GlyphBitmap glyph, int widthEighths)
    {
        if (glyph.Width == 0 || glyph.Height == 0 || widthEighths <= 0) return glyph;
        float width = widthEighths / (float)Steps;
        int pad = Pad(widthEighths);
        int w = glyph.Width + 2 * pad, h = glyph.Height + 2 * pad;
        Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            dx[i] = MathF.Round(MathF.Cos(a) * width * 100) / 100;
            dy[i] = MathF.Round(MathF.Sin(a) * width * 100) / 100;
        }
        var mask = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float clear = 1;
                for (int i = 0; i < 8 && clear > 0; i++)
                    clear *= 1 - Sample(glyph, x - pad - dx[i], y - pad - dy[i]) / 255f;
                mask[y * w + x] = (byte)MathF.Round((1 - clear) * 255);
            }
        return new GlyphBitmap(w, h, glyph.OffsetX - pad, glyph.OffsetY - pad, glyph.Advance, mask);
    }

    /// <summary>Bilinear read at a texel position (texel centres at whole numbers), nothing outside the glyph.</summary>
    private static float Sample(in GlyphBitmap g, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float top = Lerp(At(g, x0, y0), At(g, x0 + 1, y0), fx);
        float bottom = Lerp(At(g, x0, y0 + 1), At(g, x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy);
    }

    private static float At(in GlyphBitmap g, int x, int y) =>
        (uint)x < (uint)g.Width && (uint)y < (uint)g.Height ? g.Coverage[y * g.Width + x] : 0;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
