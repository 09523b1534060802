/*
 * Paints the category tiles, one PNG for each entry of the Buttons table, and saves them through
 * Art.Make. All walks the table and passes each entry to Tile, which draws the coloured plate, a
 * faint motif cut to the plate's outline, and the label on top in one or two lines. DrawMotif
 * picks the background figure and places it around a given centre. The position in the table
 * becomes the number in the file name, so the order of entries is part of the output.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>The 27 category buttons of the find screen, cat_0 .. cat_26 in button order.</summary>
public static class CategoryArt
{
    /// <summary>
    /// Each value has its own case in DrawMotif. That switch has no default, so a value added only
    /// here would give a tile without a figure.
    /// </summary>
    private enum Motif { Crown, Star, Notes, Note, Heart, Mic, Bolt, Play, Disc, Flower, Globe, Film, Years }

    /// <summary>
    /// Inserting or moving an entry renumbers the pictures after it; only appending keeps the
    /// existing numbers. The label is also read by the line splitting in Tile and by the Years
    /// motif, so rewording it can change the layout.
    /// </summary>
    private static readonly (string Label, string Colour, Motif Motif)[] Buttons =
    {
        ("TOPソング", "#FF4F6D", Motif.Crown),
        ("超ド定番", "#FF8A3D", Motif.Star),
        ("ボカロP", "#18C7C0", Motif.Notes),
        ("TikTok", "#2B2340", Motif.Note),
        ("アニメ", "#FF5FA2", Motif.Star),
        ("YouTuber/VTuber", "#F2333F", Motif.Play),
        ("J-Pop", "#FF6B8B", Motif.Heart),
        ("K-Pop", "#B05CF0", Motif.Heart),
        ("洋楽", "#2F8BF2", Motif.Globe),
        ("アイドル", "#FF7FC8", Motif.Mic),
        ("ロック", "#3B3552", Motif.Bolt),
        ("ヒップホップ/ラップ", "#F5A623", Motif.Mic),
        ("歌謡曲", "#C2185B", Motif.Mic),
        ("ドラマ", "#5B6C9C", Motif.Film),
        ("特撮ヒーロー", "#E8243C", Motif.Bolt),
        ("令和", "#3BC46B", Motif.Flower),
        ("平成", "#2EA6F1", Motif.Disc),
        ("昭和", "#B5651D", Motif.Disc),
        ("2020年代", "#8E5BE8", Motif.Years),
        ("2010年代", "#3D7BF0", Motif.Years),
        ("2000年代", "#16A3A3", Motif.Years),
        ("1990年代", "#E0508C", Motif.Years),
        ("1980年代", "#F2673A", Motif.Years),
        ("1970年代", "#A67C2E", Motif.Years),
        ("1960年代ヒッツ", "#6D4C9F", Motif.Disc),
        ("おかあさんといっしょ", "#FFB347", Motif.Heart),
        ("童謡・唱歌", "#5FB85A", Motif.Flower),
    };

    public static void All()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (label, hex, motif) = Buttons[i];
            Art.Make($"cat_{i}", 330, 190, c => Tile(c, label, Draw.Hex(hex), motif));
        }
    }

    /// <summary>
    /// Draws for a 330 by 190 picture, matching the size given in All. The plate leaves 14 pixels
    /// below it for the shadow.
    /// </summary>
    private static void Tile(SKCanvas c, string label, SKColor colour, Motif motif)
    {
        var r = new SKRect(8, 6, 322, 176);
        using var p = Draw.RoundRect(r, 32);
        Draw.Shadow(c, p, 6, 4, 0.35f);
        using (var outer = Draw.Stroke(Draw.Darken(colour, 0.45f), 10)) c.DrawPath(p, outer);
        Draw.Glossy(c, p, colour, 4, SKColors.White, 0, 0.35f, false);
        // The clip keeps the motif inside the rounded plate. The bolt, for example, starts at y 0
        // while the plate starts at 6. Restore must come before the label so that the text is not
        // clipped too.
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // An alpha of 70 keeps the figure faint behind the label that is drawn over it.
        DrawMotif(c, motif, label, 250, 70, SKColors.White.WithAlpha(70));
        c.Restore();
        // The first matching rule decides, and each break keeps the separator on the first line.
        // "YouTuber/VTuber" becomes "YouTuber/" and "VTuber", "1960年代ヒッツ" becomes "1960年代" and
        // "ヒッツ", and "おかあさんといっしょ" breaks after "と". "2020年代" ends with the era word, so it stays
        // whole, as do labels below the length limits.
        var lines = label.Length > 9 && label.Contains('/') ? new[] { label[..(label.IndexOf('/') + 1)], label[(label.IndexOf('/') + 1)..] }
            : label.Length > 6 && label.Contains("年代") && !label.EndsWith("年代") ? new[] { label[..(label.IndexOf("年代") + 2)], label[(label.IndexOf("年代") + 2)..] }
            : label.Length > 8 && label.Contains("と") ? new[] { label[..(label.IndexOf('と') + 1)], label[(label.IndexOf('と') + 1)..] }
            : new[] { label };
        var style = TextStyle.White(Draw.Darken(colour, 0.6f)).With(s => { s.OutlineWidth = 10; s.Outer = null; s.Shadow = 4; });
        if (lines.Length == 1) Draw.Title(c, lines[0], 165, 104, 58, 280, style.With(s => s.MaxHeight = 62));
        else
        {
            // The two lines lie 56 apart with a height limit of 46, which keeps a gap between
            // them.
            Draw.Title(c, lines[0], 165, 78, 46, 280, style.With(s => s.MaxHeight = 46));
            Draw.Title(c, lines[1], 165, 134, 46, 280, style.With(s => s.MaxHeight = 46));
        }
    }

    /// <summary>
    /// Coordinates are offsets from cx and cy, so a figure moves as a whole. The shared paints f
    /// and s carry the translucent colour from Tile, and cases needing another colour or width make
    /// their own. Only Years reads the label.
    /// </summary>
    private static void DrawMotif(SKCanvas c, Motif m, string label, float cx, float cy, SKColor colour)
    {
        using var f = Draw.Fill(colour);
        using var s = Draw.Stroke(colour, 12);
        switch (m)
        {
            case Motif.Crown:
            {
                using var crown = Draw.Polygon(new[]
                {
                    new SKPoint(cx - 60, cy + 40), new SKPoint(cx - 66, cy - 36), new SKPoint(cx - 28, cy), new SKPoint(cx, cy - 56),
                    new SKPoint(cx + 28, cy), new SKPoint(cx + 66, cy - 36), new SKPoint(cx + 60, cy + 40),
                });
                c.DrawPath(crown, f);
                break;
            }
            case Motif.Star:
            {
                using var st = Draw.SoftStar(cx, cy, 64, 30);
                c.DrawPath(st, f);
                break;
            }
            case Motif.Notes:
            {
                using var n = Draw.Note(cx - 30, cy + 40, 110, true);
                c.DrawPath(n, f);
                break;
            }
            case Motif.Note:
            {
                using var n = Draw.Note(cx - 6, cy + 44, 120);
                using var cyan = Draw.Fill(Draw.Hex("#25F4EE").WithAlpha(150));
                using var pink = Draw.Fill(Draw.Hex("#FE2C55").WithAlpha(150));
                // The same path is drawn shifted up and left, then down and right, and the white
                // note on top leaves coloured fringes at the edges. Save and Restore undo each
                // shift, otherwise the second would add to the first.
                c.Save(); c.Translate(-6, -4); c.DrawPath(n, cyan); c.Restore();
                c.Save(); c.Translate(6, 4); c.DrawPath(n, pink); c.Restore();
                using var w = Draw.Fill(SKColors.White.WithAlpha(200));
                c.DrawPath(n, w);
                break;
            }
            case Motif.Heart:
            {
                using var h = Draw.Heart(cx, cy, 120);
                c.DrawPath(h, f);
                break;
            }
            case Motif.Mic:
                // A corner radius of 26 is half the width of 52, so the head of the microphone is
                // a capsule.
                c.DrawRoundRect(new SKRect(cx - 26, cy - 54, cx + 26, cy + 20), 26, 26, f);
                // The arc starts at the right and sweeps 180 degrees clockwise, giving the lower
                // half of the oval. It ends lowest at cy + 40, where the stem begins.
                c.DrawArc(new SKRect(cx - 42, cy - 30, cx + 42, cy + 40), 0, 180, false, s);
                c.DrawLine(cx, cy + 40, cx, cy + 70, s);
                break;
            case Motif.Bolt:
            {
                using var b = Draw.Polygon(new[]
                {
                    new SKPoint(cx + 10, cy - 70), new SKPoint(cx - 40, cy + 10), new SKPoint(cx - 4, cy + 10),
                    new SKPoint(cx - 20, cy + 80), new SKPoint(cx + 44, cy - 12), new SKPoint(cx + 8, cy - 12), new SKPoint(cx + 30, cy - 70),
                });
                c.DrawPath(b, f);
                break;
            }
            case Motif.Play:
            {
                c.DrawRoundRect(new SKRect(cx - 62, cy - 44, cx + 62, cy + 44), 24, 24, f);
                using var tri = Draw.Polygon(new[] { new SKPoint(cx - 16, cy - 22), new SKPoint(cx + 24, cy), new SKPoint(cx - 16, cy + 22) });
                // The triangle uses the same red as the one table entry with this motif, so it
                // reads as a hole. On a tile of another colour it would still be red.
                using var cut = Draw.Fill(Draw.Hex("#F2333F"));
                c.DrawPath(tri, cut);
                break;
            }
            case Motif.Disc:
            {
                using var ring = Draw.Stroke(colour, 16);
                c.DrawCircle(cx, cy, 56, f);
                using var hole = Draw.Fill(SKColors.White.WithAlpha(110));
                // This white lies over the translucent disc, so the centre appears brighter than
                // the rest.
                c.DrawCircle(cx, cy, 16, hole);
                break;
            }
            case Motif.Flower:
                for (int i = 0; i < 5; i++)
                {
                    // Subtracting 90 puts the first petal straight up, at (cx, cy - 30), and the
                    // others follow every 72 degrees. Neighbouring centres are about 35 apart with
                    // a radius of 24, so the petals overlap.
                    var a = (i * 72 - 90) * MathF.PI / 180f;
                    c.DrawCircle(cx + 30 * MathF.Cos(a), cy + 30 * MathF.Sin(a), 24, f);
                }
                using (var mid = Draw.Fill(Draw.Hex("#FFE14D").WithAlpha(170))) c.DrawCircle(cx, cy, 18, mid);
                break;
            case Motif.Globe:
            {
                using var line = Draw.Stroke(colour, 8);
                c.DrawCircle(cx, cy, 56, line);
                c.DrawOval(cx, cy, 24, 56, line);
                c.DrawLine(cx - 56, cy, cx + 56, cy, line);
                // At a height of 28 a circle of radius 56 is about 48 wide on each side, so the
                // lines end on the rim.
                c.DrawLine(cx - 48, cy - 28, cx + 48, cy - 28, line);
                c.DrawLine(cx - 48, cy + 28, cx + 48, cy + 28, line);
                break;
            }
            case Motif.Film:
                c.DrawRoundRect(new SKRect(cx - 60, cy - 22, cx + 60, cy + 50), 8, 8, f);
                c.Save();
                // The negative angle turns the bar anticlockwise about its left end, which lifts
                // the right end by roughly 33 pixels like an open clapperboard. Restore ends the
                // rotation.
                c.RotateDegrees(-16, cx - 60, cy - 26);
                c.DrawRoundRect(new SKRect(cx - 60, cy - 52, cx + 60, cy - 30), 6, 6, f);
                c.Restore();
                break;
            case Motif.Years:
            {
                // Takes the third and fourth characters, so "1990年代" gives "'90". A label shorter
                // than four characters is used whole, since Substring would throw on it.
                var digits = label.Length >= 4 ? "'" + label.Substring(2, 2) : label;
                // Outline, outer rim and shadow are turned off so that only the faint digits show.
                Draw.Title(c, digits, cx + 4, cy + 4, 100, 150, new TextStyle { Top = colour, Outline = SKColors.Transparent, OutlineWidth = 0, Outer = null, Shadow = 0 });
                break;
            }
        }
    }
}
