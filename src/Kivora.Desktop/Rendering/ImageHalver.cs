namespace Kivora.Desktop.Rendering;

/// <summary>
/// RGBA8 pictures halved with a 2×2 box, each channel on its own: what a bilinear read of the full picture returns
/// halfway between four texels, so a halved picture drawn at its size shows what the full one drawn at half size did.
/// An odd last row or column is averaged with a copy of itself.
/// </summary>
public static class ImageHalver
{
    public static int Half(int size) => (size + 1) / 2;

    public static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "picture has no pixels");
        int w2 = Half(w), h2 = Half(h);
        if (src.Length < w * h * 4 || dst.Length < w2 * h2 * 4) throw new ArgumentException("buffer too small for the picture");
        for (int y = 0; y < h2; y++)
        {
            int r0 = 2 * y * w * 4, r1 = Math.Min(2 * y + 1, h - 1) * w * 4;
            int d = y * w2 * 4;
            for (int x = 0; x < w2; x++)
            {
                int c0 = 2 * x * 4, c1 = Math.Min(2 * x + 1, w - 1) * 4;
                for (int ch = 0; ch < 4; ch++)
                    dst[d + ch] = (byte)((src[r0 + c0 + ch] + src[r0 + c1 + ch] + src[r1 + c0 + ch] + src[r1 + c1 + ch] + 2) >> 2);
                d += 4;
            }
        }
    }
}
