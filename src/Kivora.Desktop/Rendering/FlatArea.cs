namespace Kivora.Desktop.Rendering;

/// <summary>
/// A rectangle around a picture's centre whose pixels are all one colour (texel coordinates, ends exclusive), grown
/// from the centre pixel, found once when the picture is loaded; the renderer fills a nine-slice's middle there.
/// </summary>
public readonly record struct FlatArea(int X0, int Y0, int X1, int Y1, Rgba Color)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public static unsafe FlatArea Find(byte* rgba, int w, int h)
    {
        if (w < 3 || h < 3) return default;
        byte* c = rgba + (h / 2 * w + w / 2) * 4;
        return Grow(rgba, w, h, uint.MaxValue, *(uint*)c) with { Color = new Rgba(c[0], c[1], c[2], c[3]) };
    }

    /// <summary>The rectangle around the centre where every pixel is fully opaque, whatever its colour.</summary>
    public static unsafe FlatArea FindOpaque(byte* rgba, int w, int h)
    {
        if (w < 3 || h < 3 || rgba[(h / 2 * w + w / 2) * 4 + 3] != 255) return default;
        return Grow(rgba, w, h, 0xFF000000u, 0xFF000000u);
    }

    // Grown one row or column at a time while every pixel of it matches (pixel & mask) == value.
    private static unsafe FlatArea Grow(byte* rgba, int w, int h, uint mask, uint value)
    {
        int cx = w / 2, cy = h / 2;
        int x0 = cx, x1 = cx + 1, y0 = cy, y1 = cy + 1;
        bool Row(int y, int a, int b) { for (int x = a; x < b; x++) if ((*(uint*)(rgba + (y * w + x) * 4) & mask) != value) return false; return true; }
        bool Col(int x, int a, int b) { for (int y = a; y < b; y++) if ((*(uint*)(rgba + (y * w + x) * 4) & mask) != value) return false; return true; }
        for (bool grew = true; grew;)
        {
            grew = false;
            if (x0 > 0 && Col(x0 - 1, y0, y1)) { x0--; grew = true; }
            if (x1 < w && Col(x1, y0, y1)) { x1++; grew = true; }
            if (y0 > 0 && Row(y0 - 1, x0, x1)) { y0--; grew = true; }
            if (y1 < h && Row(y1, x0, x1)) { y1++; grew = true; }
        }
        return new FlatArea(x0, y0, x1, y1, default);
    }
}
