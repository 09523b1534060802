/*
 * Writes an image to disk as PNG, first scanning the pixels to decide whether an alpha channel is
 * needed. Opaque images go through an Rgb888x copy, and others are encoded from the bitmap as it
 * stands.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>PNG output. Opaque pictures are written without alpha; everything at the best zlib level.</summary>
public static class Png
{
    public static void Write(SKImage image, string path)
    {
        using var bitmap = SKBitmap.FromImage(image);
        var opaque = IsOpaque(bitmap);
        SKPixmap? pixmap = null;
        SKBitmap? rgb = null;
        try
        {
            if (opaque)
            {
                rgb = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgb888x, SKAlphaType.Opaque));
                bitmap.CopyTo(rgb, SKColorType.Rgb888x);
                // The pixmap only points into rgb's memory, so rgb must live until encoding ends;
                // the finally block releases it.
                pixmap = rgb.PeekPixels();
            }
            else pixmap = bitmap.PeekPixels();
            var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
            using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encode failed: " + path);
            File.WriteAllBytes(path, data.ToArray());
        }
        finally
        {
            rgb?.Dispose();
        }
    }

    private static bool IsOpaque(SKBitmap b)
    {
        // Reads the fourth byte of each pixel, which is alpha in 8-bit RGBA and BGRA layouts.
        var span = b.GetPixelSpan();
        int bpp = b.BytesPerPixel;
        for (int i = 3; i < span.Length; i += bpp)
            if (span[i] != 255) return false;
        return true;
    }
}
