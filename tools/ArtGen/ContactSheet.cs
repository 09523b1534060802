/*
 * Builds one overview PNG from pictures that already exist on disk, with a heading on top and a
 * grid of cells below. Each name is looked up in Art.ImagesDir, so Art.Init and the drawing must
 * be finished before Write is called.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Composes pictures into one reviewable sheet: each picture scaled into a cell over a checkerboard, name below.</summary>
public static class ContactSheet
{
    public static void Write(string path, string heading, IReadOnlyList<string> names, int columns, int cell)
    {
        const int labelH = 30, pad = 10, headH = 70;
        // Rounds up, so 27 names in 6 columns need 5 rows. An empty list gives no rows, and
        // columns must be at least 1.
        int rows = (names.Count + columns - 1) / columns;
        int w = columns * (cell + pad) + pad;
        int h = headH + rows * (cell + labelH + pad) + pad;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Draw.Hex("#3B3552"));
        Draw.Line(c, heading, pad, headH / 2f, 36, SKColors.White, w - 2 * pad, SKTextAlign.Left);
        using var light = Draw.Fill(Draw.Hex("#D8D4E0"));
        using var dark = Draw.Fill(Draw.Hex("#B9B3C6"));
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % columns, row = i / columns;
            float x = pad + col * (cell + pad), y = headH + row * (cell + labelH + pad);
            var box = new SKRect(x, y, x + cell, y + cell);
            c.Save();
            c.ClipRect(box);
            const int sq = 12;
            // Squares may run past the cell, as 17 of them cover 204 pixels of a 200 cell; the
            // clip cuts the surplus.
            for (int yy = 0; yy < cell; yy += sq)
                for (int xx = 0; xx < cell; xx += sq)
                    c.DrawRect(x + xx, y + yy, sq, sq, ((xx + yy) / sq) % 2 == 0 ? light : dark);
            var file = Path.Combine(Art.ImagesDir, names[i] + ".png");
            using (var img = SKImage.FromEncodedData(file))
            {
                // A picture that could not be loaded leaves only the checkerboard above its name.
                if (img != null)
                {
                    // The smaller ratio keeps the proportions: 330 by 190 in a 200 cell becomes
                    // about 200 by 115. Small pictures are enlarged.
                    var k = Math.Min((float)cell / img.Width, (float)cell / img.Height);
                    var dw = img.Width * k; var dh = img.Height * k;
                    var dst = new SKRect(x + (cell - dw) / 2, y + (cell - dh) / 2, x + (cell + dw) / 2, y + (cell + dh) / 2);
                    c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
                }
            }
            c.Restore();
            Draw.Line(c, names[i], x + cell / 2f, y + cell + labelH / 2f + 1, 17, SKColors.White, cell, SKTextAlign.Center, Art.Regular);
        }
        using var image = surface.Snapshot();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Write(image, path);
    }
}
