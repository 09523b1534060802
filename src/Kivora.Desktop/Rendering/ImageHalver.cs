namespace Kivora.Desktop.Rendering;

/// <summary>
/// RGBA8 pictures halved with a 2×2 box, each channel on its own: what a bilinear read of the full picture returns
/// halfway between four texels, so a halved picture drawn at its size shows what the full one drawn at half size did.
/// An odd last row or column is averaged with a copy of itself. An RGB picture is read as opaque RGBA, so a
/// full-window background never needs a full-size RGBA copy first.
/// </summary>
public static class ImageHalver
{
    public static int Half(int size) => (size + 1) / 2;

    /// <param name="channels">4 for RGBA, 3 for RGB; <paramref name="dst"/> is RGBA either way.</param>
    public static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int channels = 4)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "picture has no pixels");
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "RGB or RGBA only");
        int w2 = Half(w), h2 = Half(h);
        if (src.Length < w * h * channels || dst.Length < w2 * h2 * 4) throw new ArgumentException("buffer too small for the picture");
        for (int y = 0; y < h2; y++)
        {
            int r0 = 2 * y * w * channels, r1 = Math.Min(2 * y + 1, h - 1) * w * channels;
            int d = y * w2 * 4;
            for (int x = 0; x < w2; x++)
            {
                int c0 = 2 * x * channels, c1 = Math.Min(2 * x + 1, w - 1) * channels;
                for (int ch = 0; ch < channels; ch++)
                    dst[d + ch] = (byte)((src[r0 + c0 + ch] + src[r0 + c1 + ch] + src[r1 + c0 + ch] + src[r1 + c1 + ch] + 2) >> 2);
                if (channels == 3) dst[d + 3] = 255;
                d += 4;
            }
        }
    }

    /// <summary>An RGB picture as opaque RGBA, at its size.</summary>
    public static void Expand(ReadOnlySpan<byte> rgb, int w, int h, Span<byte> dst)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "picture has no pixels");
        int n = w * h;
        if (rgb.Length < n * 3 || dst.Length < n * 4) throw new ArgumentException("buffer too small for the picture");
        for (int i = 0; i < n; i++)
        {
            dst[4 * i] = rgb[3 * i];
            dst[4 * i + 1] = rgb[3 * i + 1];
            dst[4 * i + 2] = rgb[3 * i + 2];
            dst[4 * i + 3] = 255;
        }
    }
}
