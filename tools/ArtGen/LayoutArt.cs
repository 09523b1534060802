/*
 * Renders the fixed pictures of the game's screens with SkiaSharp, each under the name and pixel
 * size passed to Art.Make, which takes the drawing as a callback on a canvas. All starts the
 * groups one after another; they share no fields, so one group can be changed without touching the
 * rest. Inside a callback the order of calls is the layering: shadows and wide strokes go first,
 * and fills that partly cover them follow. Scattered decoration takes its positions from Random
 * with fixed seeds, so a rerun puts it in the same spots.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Screen furniture: backgrounds, header and tab bars, tab icons, panels, gauge and the logo.</summary>
public static class LayoutArt
{
    public static void All()
    {
        Backgrounds();
        Bars();
        TabIcons();
        Panels();
        Gauge();
        Logo();
    }

    private static void Backgrounds()
    {
        Art.Make("bg_main", 1080, 1920, c =>
        {
            var r = new SKRect(0, 0, 1080, 1920);
            using (var f = Draw.Fill(Draw.Vertical(r, Palette.BgTop, Draw.Hex("#FF6257"), Palette.BgBottom))) c.DrawRect(r, f);
            Stripes(c, r, SKColors.White.WithAlpha(18));
            Bokeh(c, r, 16, SKColors.White.WithAlpha(34), 3);
            Notes(c, r, 14, SKColors.White.WithAlpha(40), 5);
        });
        Art.Make("bg_quiz", 1080, 1920, c =>
        {
            var r = new SKRect(0, 0, 1080, 1920);
            using (var f = Draw.Fill(Draw.Vertical(r, Draw.Hex("#3A1C71"), Draw.Hex("#5B2A9E"), Draw.Hex("#D7437A")))) c.DrawRect(r, f);
            Draw.Rays(c, 540, 700, 2200, 24, SKColors.White.WithAlpha(14), 3);
            // The outer stop is white with alpha 0 rather than transparent black, so the spotlight
            // stays white while it fades out at radius 700.
            using (var spot = Draw.Fill(Draw.Radial(540, 700, 700, new[] { SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0) })))
                c.DrawCircle(540, 700, 700, spot);
            Bokeh(c, r, 14, Draw.Hex("#FFD6F5").WithAlpha(30), 8);
            Notes(c, r, 10, SKColors.White.WithAlpha(32), 9);
        });
        Art.Make("bg_battle", 1080, 1920, c =>
        {
            // The two halves must meet at y 960, half of 1920; the ray centre and the yellow strip
            // below are placed on that same seam.
            var top = new SKRect(0, 0, 1080, 960);
            var bottom = new SKRect(0, 960, 1080, 1920);
            using (var f = Draw.Fill(Draw.Vertical(top, Draw.Hex("#FF6B6B"), Draw.Hex("#D81B2B")))) c.DrawRect(top, f);
            using (var f = Draw.Fill(Draw.Vertical(bottom, Draw.Hex("#1F5AD8"), Draw.Hex("#4C8DFF")))) c.DrawRect(bottom, f);
            // Both ray fans start from the seam's centre and would spill into the other half, so
            // each is clipped to its own. Save and Restore drop the clip again before the next
            // drawing.
            c.Save(); c.ClipRect(top); Draw.Rays(c, 540, 960, 1400, 20, SKColors.White.WithAlpha(16), 0); c.Restore();
            c.Save(); c.ClipRect(bottom); Draw.Rays(c, 540, 960, 1400, 20, SKColors.White.WithAlpha(16), 9); c.Restore();
            // The strip runs from 948 to 972, 12 pixels to each side of the seam, and hides the
            // hard colour change. The two 4-pixel edges touch it at 944 to 948 and 972 to 976.
            using var line = Draw.Fill(Draw.Vertical(new SKRect(0, 948, 1080, 972), Draw.Hex("#FFE14D"), Draw.Hex("#FFB300")));
            c.DrawRect(0, 948, 1080, 24, line);
            using var edge = Draw.Fill(Draw.Ink.WithAlpha(120));
            c.DrawRect(0, 944, 1080, 4, edge);
            c.DrawRect(0, 972, 1080, 4, edge);
        });
        Art.Make("bg_online", 1080, 1920, c =>
        {
            var r = new SKRect(0, 0, 1080, 1920);
            using (var f = Draw.Fill(Draw.Vertical(r, Draw.Hex("#14B8C8"), Draw.Hex("#2F6BF2"), Draw.Hex("#5B2A9E")))) c.DrawRect(r, f);
            var rnd = new Random(12);
            // ToArray fixes the points once. Left lazy, the query would pull new random numbers on
            // each pass, and the links and dots would no longer share positions.
            var pts = Enumerable.Range(0, 26).Select(_ => new SKPoint((float)rnd.NextDouble() * 1080, (float)rnd.NextDouble() * 1920)).ToArray();
            using var link = Draw.Stroke(SKColors.White.WithAlpha(26), 3);
            using var dot = Draw.Fill(SKColors.White.WithAlpha(50));
            // The test a.X < b.X lets each pair through in one direction only and rejects a point
            // paired with itself. Without it each translucent link would be drawn twice and look
            // stronger.
            foreach (var a in pts)
                foreach (var b in pts)
                    if (a.X < b.X && SKPoint.Distance(a, b) < 420) c.DrawLine(a, b, link);
            foreach (var a in pts) c.DrawCircle(a, 9, dot);
            Bokeh(c, r, 10, SKColors.White.WithAlpha(26), 13);
        });
    }

    /// <summary>
    /// Draws diagonal bands by running each line from the bottom edge to a point 1920 further right
    /// on the top edge. That is 45 degrees only while r is 1920 high, and the loop limits likewise
    /// assume a width of 1080.
    /// </summary>
    private static void Stripes(SKCanvas c, SKRect r, SKColor colour)
    {
        using var p = Draw.Stroke(colour, 90);
        p.StrokeCap = SKStrokeCap.Butt;
        // Starting at -1920 makes the first line end at x 0 on the top edge, so the upper left is
        // covered too. The step of 260 is measured along x; across the 45-degree bands it is about
        // 184, which leaves gaps of about 94 beside the 90-wide strokes.
        for (float x = -1920; x < 1080 + 200; x += 260) c.DrawLine(x, r.Bottom, x + 1920, r.Top, p);
    }

    /// <summary>
    /// Scatters soft discs from a seeded generator. Each disc consumes three numbers in the order
    /// x, y, radius, so adding or reordering a draw moves every later disc.
    /// </summary>
    private static void Bokeh(SKCanvas c, SKRect r, int count, SKColor colour, int seed)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Only the size of r is used, not its Left and Top, so r has to start at (0, 0).
            // Centres fall inside it, while radii of 30 to 140 may reach past the edge.
            var x = (float)rnd.NextDouble() * r.Width;
            var y = (float)rnd.NextDouble() * r.Height;
            var rad = 30 + (float)rnd.NextDouble() * 110;
            // Alpha falls to half at 70% of the radius and to zero at the rim: a colour with alpha
            // 34 has 17 at 0.7. The slow start gives a visible disc with a soft edge.
            using var p = Draw.Fill(Draw.Radial(x, y, rad, new[] { colour, colour.WithAlpha((byte)(colour.Alpha / 2)), colour.WithAlpha(0) }, new[] { 0f, 0.7f, 1f }));
            c.DrawCircle(x, y, rad, p);
        }
    }

    /// <summary>
    /// Scatters tilted music notes from a seeded generator, taking x, y, size, angle and note kind
    /// in that order for each one; a change in that order rearranges the whole picture.
    /// </summary>
    private static void Notes(SKCanvas c, SKRect r, int count, SKColor colour, int seed)
    {
        var rnd = new Random(seed);
        using var p = Draw.Fill(colour);
        for (int i = 0; i < count; i++)
        {
            // On a 1080 by 1920 canvas this gives x from 40 to 1000 and, on the next line, y from
            // 100 to 1900.
            var x = (float)rnd.NextDouble() * (r.Width - 120) + 40;
            var y = (float)rnd.NextDouble() * (r.Height - 120) + 100;
            var size = 60 + (float)rnd.NextDouble() * 90;
            c.Save();
            // Turns the canvas by -20 to 20 degrees about the note's own point, so the note tilts
            // in place. Without the Restore below, the rotations would add up from note to note.
            c.RotateDegrees((float)rnd.NextDouble() * 40 - 20, x, y);
            using var n = Draw.Note(x, y, size, rnd.Next(2) == 0);
            c.DrawPath(n, p);
            c.Restore();
        }
    }

    private static void Bars()
    {
        Art.Make("bar_header", 1080, 170, c =>
        {
            var r = new SKRect(0, 0, 1080, 156);
            // The shadow starts at 150, under the bar that ends at 156, so no gap can show between
            // them. The bar covers its first 6 pixels and 14 stay visible below.
            using (var shadow = Draw.Fill(Draw.Vertical(new SKRect(0, 150, 1080, 170), SKColors.Black.WithAlpha(70), SKColors.Black.WithAlpha(0))))
                c.DrawRect(0, 150, 1080, 20, shadow);
            // With null positions Skia spaces the three colours evenly, putting the middle one at
            // x 540.
            using (var f = Draw.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1080, 0),
                       new[] { Draw.Hex("#FF4F6D"), Draw.Hex("#FF7A45"), Draw.Hex("#FF4F9A") }, null, SKShaderTileMode.Clamp))) c.DrawRect(r, f);
            using (var g = Draw.Fill(Draw.Vertical(new SKRect(0, 0, 1080, 70), SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0))))
                c.DrawRect(0, 0, 1080, 70, g);
            using var line = Draw.Fill(Draw.Hex("#FFE14D"));
            c.DrawRect(0, 146, 1080, 10, line);
            Draw.Sparkles(c, new SKRect(20, 20, 1060, 130), 9, 6, 14, SKColors.White.WithAlpha(90), 31);
        });
        Art.Make("bar_tab", 1080, 180, c =>
        {
            // This shadow falls upwards, growing from nothing at y 0 to its darkest at 16. The bar
            // starts at 14 and overlaps its last 2 pixels.
            using (var shadow = Draw.Fill(Draw.Vertical(new SKRect(0, 0, 1080, 16), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(50))))
                c.DrawRect(0, 0, 1080, 16, shadow);
            var r = new SKRect(0, 14, 1080, 180);
            using (var f = Draw.Fill(Draw.Vertical(r, SKColors.White, Draw.Hex("#F4F0FA")))) c.DrawRect(r, f);
            using var line = Draw.Fill(Draw.Hex("#FFB347"));
            c.DrawRect(0, 14, 1080, 6, line);
        });
    }

    /// <summary>
    /// Makes two pictures per row, such as tab_home and tab_home_on. A new tab needs a row here and
    /// a glyph method with the same signature; the glyph has to take its main colour from the
    /// paints it receives, because that colour carries the on or off state.
    /// </summary>
    private static void TabIcons()
    {
        var items = new (string Name, string Label, Action<SKCanvas, SKPaint, SKPaint> Glyph)[]
        {
            ("home", "ホーム", House), ("find", "さがす", Magnifier), ("online", "対戦", People),
            ("library", "ライブラリ", Library), ("settings", "設定", Gear),
        };
        foreach (var (name, label, glyph) in items)
        {
            foreach (var on in new[] { false, true })
            {
                var colour = on ? Palette.Primary : Draw.Hex("#A29CB3");
                Art.Make("tab_" + name + (on ? "_on" : ""), 150, 150, c =>
                {
                    // The highlight tile goes down first, since it would otherwise cover the glyph
                    // and label.
                    if (on)
                    {
                        using var hl = Draw.RoundRect(new SKRect(8, 6, 142, 144), 34);
                        using var hf = Draw.Fill(Draw.Vertical(hl.Bounds, Draw.Hex("#FFE3EA"), Draw.Hex("#FFD0DC")));
                        c.DrawPath(hl, hf);
                    }
                    using var fill = Draw.Fill(colour);
                    using var stroke = Draw.Stroke(colour, 10);
                    glyph(c, fill, stroke);
                    Draw.Line(c, label, 75, 124, 26, on ? Palette.PrimaryDark : Draw.Hex("#8A8398"), 136);
                });
            }
        }
    }

    private static void House(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        // The roof is stroked and then filled with the same colour, which thickens it by half the
        // stroke, 5 pixels with the paint from TabIcons. Its base at 62 overlaps the body's top at
        // 56, so the two join without a seam.
        using var roof = Draw.Polygon(new[] { new SKPoint(75, 18), new SKPoint(126, 62), new SKPoint(24, 62) });
        c.DrawPath(roof, stroke);
        c.DrawPath(roof, fill);
        using var body = Draw.RoundRect(new SKRect(38, 56, 112, 100), 6);
        c.DrawPath(body, fill);
        using var door = Draw.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(64, 70, 86, 100), 4, 4, door);
    }

    private static void Magnifier(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var ring = Draw.Stroke(fill.Color, 12);
        c.DrawCircle(66, 52, 30, ring);
        using var handle = Draw.Stroke(fill.Color, 16);
        // The handle starts about 34 pixels from the ring's centre, inside the ring's band of 24
        // to 36, so it joins the ring without poking into the lens.
        c.DrawLine(90, 76, 116, 102, handle);
    }

    private static void People(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        c.DrawCircle(48, 36, 17, fill);
        c.DrawCircle(102, 36, 17, fill);
        c.DrawRoundRect(new SKRect(22, 58, 74, 100), 22, 22, fill);
        c.DrawRoundRect(new SKRect(76, 58, 128, 100), 22, 22, fill);
        using var bolt = Draw.Polygon(new[] { new SKPoint(80, 20), new SKPoint(66, 52), new SKPoint(78, 52), new SKPoint(68, 82), new SKPoint(88, 46), new SKPoint(76, 46), new SKPoint(86, 20) });
        using var y = Draw.Fill(Palette.Yellow);
        using var r = Draw.Stroke(Draw.Ink, 3);
        // The stroke is centred on the path, so the yellow fill drawn next hides its inner half
        // and leaves a 1.5-pixel dark outline.
        c.DrawPath(bolt, r);
        c.DrawPath(bolt, y);
    }

    private static void Library(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        c.DrawRoundRect(new SKRect(26, 22, 58, 102), 6, 6, fill);
        c.DrawRoundRect(new SKRect(64, 32, 92, 102), 6, 6, fill);
        c.Save();
        // The pivot lies near the book's foot, so the top swings right while the base stays clear
        // of the second book, which ends at x 92. Restore must come before the note, or the note
        // would tilt too.
        c.RotateDegrees(16, 110, 100);
        c.DrawRoundRect(new SKRect(96, 34, 122, 104), 6, 6, fill);
        c.Restore();
        using var white = Draw.Fill(SKColors.White);
        using var note = Draw.Note(38, 72, 30);
        c.DrawPath(note, white);
    }

    private static void Gear(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var teeth = Draw.Burst(75, 60, 46, 46, 8, 0.22f, 0f);
        using var round = Draw.Stroke(fill.Color, 8);
        c.DrawPath(teeth, round);
        c.DrawPath(teeth, fill);
        // The hole is white paint, not a cut-out, so it stays white on the pink highlight tile as
        // well.
        using var hole = Draw.Fill(SKColors.White);
        c.DrawCircle(75, 60, 15, hole);
    }

    private static void Panels()
    {
        Art.Make("panel_dialog", 720, 720, c =>
        {
            var r = new SKRect(14, 10, 706, 700);
            using var p = Draw.RoundRect(r, 56);
            Draw.Shadow(c, p, 8, 6, 0.35f);
            // Three layers on one path form the border. The strokes reach 8 and 5 pixels outwards
            // and the fill covers their inner halves, leaving 5 pixels of border colour with 3 of
            // darker orange outside. Drawing the fill earlier would let the strokes eat into the
            // panel.
            using (var outer = Draw.Stroke(Draw.Hex("#E07A1F"), 16)) c.DrawPath(p, outer);
            using (var rim = Draw.Stroke(Palette.PanelBorder, 10)) c.DrawPath(p, rim);
            using (var f = Draw.Fill(Draw.VerticalAt(r, new[] { Draw.Hex("#FFF8EE"), SKColors.White, SKColors.White }, new[] { 0f, 0.15f, 1f }))) c.DrawPath(p, f);
            using var inner = Draw.Stroke(Draw.Hex("#FFE2BC"), 3);
            // SKRect is a struct, so ir is a copy and Inflate leaves r alone. Negative amounts
            // shrink it by 14 on each side, to 28..692 by 24..686.
            var ir = r; ir.Inflate(-14, -14);
            using var ip = Draw.RoundRect(ir, 44);
            c.DrawPath(ip, inner);
        });
        Art.Make("panel_dialog_title", 760, 130, c => ClassArt.NameRibbon(c, 380, 62, 620, 96, "", Palette.Primary, true));
        Art.Make("panel_card", 600, 240, c =>
        {
            var r = new SKRect(8, 6, 592, 228);
            using var p = Draw.RoundRect(r, 36);
            Draw.Shadow(c, p, 5, 4, 0.25f);
            Draw.Plate(c, p, Draw.Vertical(r, SKColors.White, Palette.PanelSoft), Draw.Hex("#FFD3A0"), 4);
        });
        Art.Make("panel_dark", 600, 240, c =>
        {
            var r = new SKRect(6, 6, 594, 234);
            using var p = Draw.RoundRect(r, 36);
            Draw.Plate(c, p, Draw.Vertical(r, Draw.Hex("#1C1433").WithAlpha(170), Draw.Hex("#1C1433").WithAlpha(200)), SKColors.White.WithAlpha(70), 3);
        });
        Art.Make("panel_row", 1000, 160, c =>
        {
            var r = new SKRect(8, 6, 992, 146);
            using var p = Draw.RoundRect(r, 40);
            Draw.Shadow(c, p, 5, 4, 0.25f);
            Draw.Plate(c, p, Draw.Vertical(r, SKColors.White, Draw.Hex("#F6F2FB")), Draw.Hex("#E0D9EC"), 4);
        });
        Art.Make("panel_dots", 900, 110, c =>
        {
            var r = new SKRect(6, 6, 894, 104);
            // The radius 49 is half the height of 98, which makes the ends full half circles;
            // panel_search does the same with 47 and 94. Change height and radius together.
            using var p = Draw.RoundRect(r, 49);
            Draw.Plate(c, p, Draw.Vertical(r, Draw.Hex("#2B1E4F").WithAlpha(190), Draw.Hex("#160F2E").WithAlpha(210)), SKColors.White.WithAlpha(120), 3);
        });
        Art.Make("panel_search", 800, 110, c =>
        {
            var r = new SKRect(6, 6, 794, 100);
            using var p = Draw.RoundRect(r, 47);
            Draw.Shadow(c, p, 3, 3, 0.2f);
            Draw.Plate(c, p, Draw.Vertical(r, Draw.Hex("#F3F0F8"), SKColors.White), Draw.Hex("#C9C5D6"), 4);
        });
    }

    /// <summary>
    /// Frame and bar share a 900 by 56 canvas so that they line up when laid over each other. The
    /// bar is inset 2 pixels more on each side, and both radii are half their heights, 24 of 48 and
    /// 22 of 44.
    /// </summary>
    private static void Gauge()
    {
        Art.Make("gauge_frame", 900, 56, c =>
        {
            var r = new SKRect(4, 4, 896, 52);
            using var p = Draw.RoundRect(r, 24);
            Draw.Plate(c, p, Draw.Vertical(r, Draw.Hex("#120B26").WithAlpha(200), Draw.Hex("#2B1E4F").WithAlpha(200)), SKColors.White, 3);
        });
        Art.Make("gauge_bar", 900, 56, c =>
        {
            var r = new SKRect(6, 6, 894, 50);
            using var p = Draw.RoundRect(r, 22);
            using (var f = Draw.Fill(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(900, 0),
                       new[] { Draw.Hex("#FFE14D"), Draw.Hex("#FF9F1C"), Draw.Hex("#FF4F6D") }, null, SKShaderTileMode.Clamp)))
                c.DrawPath(p, f);
            c.Save();
            // The gloss rectangle's upper corners lie outside the rounded ends: (12, 8) is about
            // 26 from the end's centre at (28, 28), whose radius is 22. The antialiased clip trims
            // them smoothly.
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using (var g = Draw.Fill(Draw.Vertical(new SKRect(0, 6, 900, 28), SKColors.White.WithAlpha(160), SKColors.White.WithAlpha(20))))
                c.DrawRect(12, 8, 876, 18, g);
            c.Restore();
        });
    }

    private static void Logo()
    {
        Art.Make("img_logo", 720, 260, c =>
        {
            Draw.Sparkles(c, new SKRect(20, 10, 700, 170), 8, 8, 18, Draw.Hex("#FFF6B0"), 77);
            Draw.Title(c, "KIVORA", 338, 88, 150, 560, TextStyle.Gold().With(s => { s.OutlineWidth = 9; s.Outline = Draw.Hex("#7A0E33"); s.OuterWidth = 8; }));
            using var note = Draw.Note(640, 84, 54, true);
            using var nf = Draw.Fill(SKColors.White);
            // Uses the title's outline colour, so note and lettering look like one piece. It is
            // drawn before the white fill, which leaves 4 pixels of it outside the shape.
            using var nr = Draw.Stroke(Draw.Hex("#7A0E33"), 8);
            c.DrawPath(note, nr);
            c.DrawPath(note, nf);
            ClassArt.NameRibbon(c, 360, 204, 470, 72, "早押し曲当てクイズ", Palette.Primary, true);
        });
    }
}
