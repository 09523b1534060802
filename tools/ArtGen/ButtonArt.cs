/*
 * Paints the button pictures and saves them through Art.Make, which hands each lambda a
 * transparent canvas and writes the PNG when the lambda returns. All holds the list of names,
 * sizes and colours; the private painters and Pill do the layered drawing. Painters never ask the
 * canvas for its size, so the numbers given to Art.Make and those used inside the painter must
 * agree. Layers go from back to front, usually shadow, wide dark stroke, fill, gloss and then text
 * or icon. Art.Init has to run first, because it sets the output folder.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Buttons: glossy pills in the theme colours, answer buttons, round icon buttons, select options and the buzzers.</summary>
public static class ButtonArt
{
    public static void All()
    {
        // Each name and colour pair gives one file, such as btn_red. The 480 by 140 appears twice
        // because Pill works out its shape from its own arguments.
        foreach (var (name, hex) in new[]
                 {
                     ("red", "#F2333F"), ("orange", "#FF8A3D"), ("yellow", "#FFC928"), ("green", "#3BC46B"),
                     ("blue", "#2F8BF2"), ("purple", "#8E5BE8"), ("pink", "#FF5FA2"), ("grey", "#9AA0AE"),
                 })
            Art.Make("btn_" + name, 480, 140, c => Pill(c, 480, 140, Draw.Hex(hex)));

        Art.Make("btn_answer", 900, 150, c => Answer(c, Palette.Orange));
        Art.Make("btn_answer_red", 900, 150, c => Answer(c, Palette.Red));
        Art.Make("btn_answer_blue", 900, 150, c => Answer(c, Palette.Blue));

        // The yellow second colour replaces Pill's white default rim, which marks the selected
        // state.
        Art.Make("btn_select_on", 300, 120, c => Pill(c, 300, 120, Draw.Hex("#FF5F7E"), Draw.Hex("#FFE14D")));
        Art.Make("btn_select_un", 300, 120, c =>
        {
            // The shape is 96 high, so a radius of 48 makes both ends full half circles. Pill at
            // 300 by 120 gives the same width and height but sits 2 pixels higher.
            using var p = Draw.RoundRect(new SKRect(10, 10, 290, 106), 48);
            Draw.Shadow(c, p, 4, 3, 0.25f);
            // A stroke is centred on its path, so the fill drawn next covers the inner half and 4
            // of the 8 pixels stay visible as a rim.
            using (var rim = Draw.Stroke(Draw.Hex("#C9C5D6"), 8)) c.DrawPath(p, rim);
            using (var f = Draw.Fill(Draw.Vertical(p.Bounds, SKColors.White, Draw.Hex("#E9E6F0")))) c.DrawPath(p, f);
        });
        Art.Make("btn_finish", 480, 140, c =>
        {
            Pill(c, 480, 140, Palette.Red);
            Draw.Title(c, "終了", 240, 66, 66, 300, TextStyle.White(Draw.Hex("#7A0E16")).With(s => { s.OutlineWidth = 10; s.Outer = null; s.Shadow = 3; }));
        });

        Art.Make("btn_back", 120, 120, c =>
        {
            RoundIcon(c, 120, SKColors.White, Palette.Primary);
            using var a = Draw.Stroke(Palette.Primary, 12);
            // The two strokes meet at (46, 60) and form a chevron pointing left.
            c.DrawLine(70, 36, 46, 60, a);
            c.DrawLine(46, 60, 70, 84, a);
        });
        Art.Make("btn_close", 110, 110, c =>
        {
            RoundIcon(c, 110, Palette.Red, SKColors.White);
            using var x = Draw.Stroke(SKColors.White, 11);
            c.DrawLine(38, 38, 72, 72, x);
            c.DrawLine(72, 38, 38, 72, x);
        });
        Art.Make("btn_play", 140, 140, c =>
        {
            RoundIcon(c, 140, Palette.Green, SKColors.White);
            using var tri = Draw.Polygon(new[] { new SKPoint(56, 40), new SKPoint(102, 70), new SKPoint(56, 100) });
            using var f = Draw.Fill(SKColors.White);
            using var r = Draw.Stroke(SKColors.White, 8);
            // Stroking in the same white as the fill grows the triangle by 4 pixels on each side.
            c.DrawPath(tri, r);
            c.DrawPath(tri, f);
        });
        Art.Make("btn_stop", 140, 140, c =>
        {
            RoundIcon(c, 140, Palette.Red, SKColors.White);
            using var sq = Draw.RoundRect(new SKRect(48, 48, 92, 92), 8);
            using var f = Draw.Fill(SKColors.White);
            c.DrawPath(sq, f);
        });

        // The plain and the red buzzer use the same colour, so both names receive the same
        // picture.
        Art.Make("btn_don", 560, 560, c => Buzzer(c, Draw.Hex("#F01E2C")));
        Art.Make("btn_don_red", 560, 560, c => Buzzer(c, Draw.Hex("#F01E2C")));
        Art.Make("btn_don_blue", 560, 560, c => Buzzer(c, Draw.Hex("#1F66F0")));
    }

    /// <summary>A glossy rounded button that fills its picture with room for the shadow.</summary>
    public static void Pill(SKCanvas c, int w, int h, SKColor colour, SKColor? rim = null)
    {
        // The margins are 10 at the sides, 8 above and 16 below, where the shadow falls. At 480 by
        // 140 the body is 116 high, so half of it, 58, is capped to a radius of 52; at 300 by 120
        // it is 96 high and the radius is 48.
        var r = new SKRect(10, 8, w - 10, h - 16);
        using var p = Draw.RoundRect(r, Math.Min(r.Height / 2, 52));
        Draw.Shadow(c, p, 6, 4, 0.35f);
        // Half of this stroke, 6 pixels, lies outside the shape and stays inside the 8 and 10
        // pixel margins. It must come before the glossy body, which covers the inner half.
        using (var outer = Draw.Stroke(Draw.Darken(colour, 0.5f), 12)) c.DrawPath(p, outer);
        Draw.Glossy(c, p, colour, 4, rim ?? SKColors.White, 0, 0.55f);
    }

    /// <summary>
    /// Works only for a 900 by 150 picture, since the rectangles are fixed numbers.
    /// </summary>
    private static void Answer(SKCanvas c, SKColor accent)
    {
        var r = new SKRect(10, 8, 890, 134);
        using var p = Draw.RoundRect(r, 50);
        Draw.Shadow(c, p, 6, 4, 0.3f);
        // The strokes reach 7 and 4.5 pixels outward, so the narrower accent stroke on top leaves
        // a 2.5 pixel dark line around it.
        using (var outer = Draw.Stroke(Draw.Darken(accent, 0.35f), 14)) c.DrawPath(p, outer);
        using (var rim = Draw.Stroke(accent, 9)) c.DrawPath(p, rim);
        // White holds down to the middle, and only the lower half shades to cream.
        using (var f = Draw.Fill(Draw.VerticalAt(r, new[] { SKColors.White, SKColors.White, Draw.Hex("#FFF0DC") }, new[] { 0f, 0.5f, 1f })))
            c.DrawPath(p, f);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        var g = new SKRect(30, 14, 870, 60);
        using var gp = Draw.RoundRect(g, 23);
        using var gf = Draw.Fill(Draw.Vertical(g, Draw.Lighten(accent, 0.85f), SKColors.White.WithAlpha(0)));
        c.DrawPath(gp, gf);
        c.Restore();
    }

    /// <summary>
    /// All measures scale with size, and the centre is raised by 2 pixels. For size 120 the disc
    /// radius is 48 and the thin edge runs at 54.
    /// </summary>
    private static void RoundIcon(SKCanvas c, int size, SKColor colour, SKColor rim)
    {
        var r = size * 0.4f;
        using var p = Draw.Circle(size / 2f, size / 2f - 2, r);
        Draw.Glossy(c, p, colour, size * 0.05f, rim, size * 0.04f, 0.45f, false);
        // A white disc takes its edge from the primary colour, because darkening white would only
        // give grey.
        using var edge = Draw.Stroke(Draw.Darken(colour == SKColors.White ? Palette.Primary : colour, 0.45f), 2.5f);
        using var o = Draw.Circle(size / 2f, size / 2f - 2, r + size * 0.05f);
        c.DrawPath(o, edge);
    }

    /// <summary>The arcade buzzer seen from above: metal housing, a glossy dome and "ドン".</summary>
    private static void Buzzer(SKCanvas c, SKColor dome)
    {
        // The centre lies 8 pixels above the middle of the 560 picture. The housing with its rim
        // ends at 537, leaving 23 pixels below for the shadow.
        const float cx = 280, cy = 272;
        using (var housing = Draw.Circle(cx, cy, 262))
        {
            Draw.Shadow(c, housing, 14, 10, 0.45f);
            using var f = Draw.Fill(Draw.Vertical(housing.Bounds, Draw.Hex("#6B7080"), Draw.Hex("#2A2D38")));
            c.DrawPath(housing, f);
            using var rim = Draw.Stroke(Draw.Hex("#16181F"), 6);
            c.DrawPath(housing, rim);
        }
        using (var bevel = Draw.Circle(cx, cy, 236))
        {
            using var f = Draw.Fill(Draw.Vertical(bevel.Bounds, Draw.Hex("#F4F6FA"), Draw.Hex("#9BA1B0")));
            c.DrawPath(bevel, f);
        }
        // the dome's side (darker, seen under the top face)
        using (var side = Draw.Circle(cx, cy + 14, 208))
        {
            using var f = Draw.Fill(Draw.Darken(dome, 0.45f));
            c.DrawPath(side, f);
        }
        // The face ends at 474 and the darker side at 494, so a crescent about 20 pixels deep
        // shows below and gives the dome its height. Above, the face covers the side completely.
        using (var top = Draw.Circle(cx, cy - 4, 206))
        {
            // The gradient starts up and left of the centre, so the light seems to come from
            // there.
            using var f = Draw.Fill(Draw.Radial(cx - 50, cy - 70, 300, new[] { Draw.Lighten(dome, 0.45f), dome, Draw.Darken(dome, 0.35f) }, new[] { 0f, 0.5f, 1f }));
            c.DrawPath(top, f);
            using var rim = Draw.Stroke(Draw.Darken(dome, 0.55f), 4);
            c.DrawPath(top, rim);
        }
        // gloss
        var g = new SKRect(cx - 150, cy - 190, cx + 150, cy - 40);
        using (var gloss = Draw.Fill(Draw.Vertical(g, SKColors.White.WithAlpha(190), SKColors.White.WithAlpha(0))))
            c.DrawOval(g, gloss);
        using (var spot = Draw.Fill(SKColors.White.WithAlpha(220)))
            c.DrawOval(new SKRect(cx - 120, cy - 150, cx - 70, cy - 118), spot);
        Draw.Title(c, "ドン", cx, cy + 10, 170, 330, TextStyle.White(Draw.Darken(dome, 0.6f)).With(s =>
        {
            s.OutlineWidth = 9; s.Outer = Draw.Lighten(dome, 0.6f); s.OuterWidth = 4; s.Shadow = 5; s.Bottom = Draw.Hex("#FFF6D8");
        }));
        using var note = Draw.Note(cx + 118, cy + 130, 64, true);
        using var nf = Draw.Fill(SKColors.White.WithAlpha(235));
        using var nr = Draw.Stroke(Draw.Darken(dome, 0.6f), 6);
        // The outline goes first so that the fill covers its inner half and the note keeps its
        // full shape.
        c.DrawPath(note, nr);
        c.DrawPath(note, nf);
    }
}
