/*
 * Paints the pictures of the quiz screen, grouped into judge marks, results, balloons, record and
 * calls, tags and versus art. All runs the groups in turn; each passes Art.Make a name, a canvas
 * size and a callback that draws in that canvas's pixel coordinates. Callbacks lay a backing shape
 * first, such as a plaque, burst or pill, then the wording, then any sparkles. Nothing is passed
 * between groups, and the random-looking shapes use fixed seeds, so pictures can be changed one at
 * a time.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Quiz-screen pictures: judges, results, balloons, the ready record, "ドン！", "TIME UP", versus pieces.</summary>
public static class JudgeArt
{
    public static void All()
    {
        Judges();
        Results();
        Balloons();
        Ready();
        Tags();
        Versus();
    }

    /// <summary>
    /// Sets heavier outlines for the big words. Draw.Title reads the widths per 100 pixels of font
    /// size, so an unshrunk word at size 170 gets 13.6 pixels of outline and 11.9 of outer outline.
    /// </summary>
    private static TextStyle Word(SKColor top, SKColor bottom, SKColor outline) =>
        TextStyle.Gradient(top, bottom, outline).With(s => { s.OutlineWidth = 8; s.OuterWidth = 7; });

    private static void Judges()
    {
        Art.Make("img_battle_right", 560, 560, c =>
        {
            // The white edge of the ring reaches 205 + 62 * 0.65, about 245, from the centre. That
            // leaves some 35 pixels to the canvas edge for the shadow.
            BigCircle(c, 280, 280, 205, 62);
            Draw.Title(c, "正解", 280, 290, 170, 330, Word(Draw.Hex("#FFF3B0"), Draw.Hex("#FFB300"), Draw.Hex("#B0141E")));
            Draw.Sparkles(c, new SKRect(30, 30, 530, 530), 6, 12, 26, Draw.Hex("#FFE66D"), 3);
        });
        Art.Make("img_battle_miss", 560, 560, c =>
        {
            BigCross(c, 280, 280, 180, 70);
            Draw.Title(c, "不正解", 280, 290, 150, 440, Word(SKColors.White, Draw.Hex("#CFE0FF"), Draw.Hex("#102A7A")));
        });
        // The small marks reuse the large helpers. Line layers, blur and shine are all fractions
        // of w, so they scale down with it.
        Art.Make("img_battle_small_right", 140, 140, c => BigCircle(c, 70, 70, 48, 18));
        Art.Make("img_battle_small_miss", 140, 140, c => BigCross(c, 70, 70, 44, 19));
        Art.Make("img_battle_pass", 560, 300, c =>
        {
            Plaque(c, new SKRect(40, 50, 520, 250), Draw.Hex("#3BC46B"));
            Draw.Title(c, "PASS", 280, 140, 130, 400, Word(SKColors.White, Draw.Hex("#E6FFE9"), Draw.Hex("#11612F")));
            // The caption sits below the title inside the same plaque, which ends at 250. Its
            // outline of 5 is in plain pixels, unlike the title's.
            Draw.Line(c, "パス", 280, 218, 36, SKColors.White, 200, SKTextAlign.Center, Art.Bold, Draw.Hex("#11612F"), 5);
        });
        Art.Make("img_battle_wait", 480, 220, c =>
        {
            Plaque(c, new SKRect(30, 30, 450, 190), Draw.Hex("#7B6FA8"));
            Draw.Title(c, "WAIT", 240, 90, 84, 300, Word(SKColors.White, Draw.Hex("#E6E0FF"), Draw.Hex("#2E2452")));
            Draw.Line(c, "相手の回答を待っています", 240, 158, 28, SKColors.White, 380, SKTextAlign.Center, Art.Bold, Draw.Hex("#2E2452"), 4);
        });
    }

    /// <summary>A thick red ring: the correct mark.</summary>
    private static void BigCircle(SKCanvas c, float cx, float cy, float r, float w)
    {
        // The radius runs along the middle of the band. With r = 205 and w = 62 the red part
        // covers 174 to 236.
        using var ring = Draw.Circle(cx, cy, r);
        using (var shadow = Draw.Stroke(SKColors.Black.WithAlpha(90), w + w * 0.35f))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.12f);
            c.Save(); c.Translate(0, w * 0.12f); c.DrawPath(ring, shadow); c.Restore();
        }
        // The strokes go from widest to narrowest, so each leaves a thin border of the one
        // beneath. White shows for 0.09 of w and dark red for 0.06, about 5.6 and 3.7 pixels at w
        // = 62.
        using (var outer = Draw.Stroke(SKColors.White, w + w * 0.3f)) c.DrawPath(ring, outer);
        using (var edge = Draw.Stroke(Draw.Hex("#9E0E19"), w + w * 0.12f)) c.DrawPath(ring, edge);
        using (var body = Draw.Stroke(SKColors.Red, w))
        {
            // The shader takes the place of the paint's plain red. Its span is wider than the band
            // by half of w at top and bottom, so the end colours are approached but not fully
            // reached.
            body.Shader = Draw.Vertical(new SKRect(cx - r, cy - r - w, cx + r, cy + r + w), Draw.Hex("#FF7A6E"), Draw.Hex("#F0202E"), Draw.Hex("#C8101E"));
            c.DrawPath(ring, body);
        }
        using var shine = Draw.Stroke(SKColors.White.WithAlpha(130), w * 0.18f);
        // Angles start at three o'clock and run clockwise, so 200 plus a sweep of 70 lights the
        // upper left up to the top. The arc is centred 0.2 of w outside the middle line, which
        // keeps it within the red band.
        c.DrawArc(new SKRect(cx - r - w * 0.2f, cy - r - w * 0.2f, cx + r + w * 0.2f, cy + r + w * 0.2f), 200, 70, false, shine);
    }

    /// <summary>A thick blue cross: the wrong mark.</summary>
    private static void BigCross(SKCanvas c, float cx, float cy, float r, float w)
    {
        // Both arms go into one path, so a stroke covers their crossing once. Stroked separately,
        // the translucent shadow would be darker in the middle.
        using var b = new SKPathBuilder();
        b.MoveTo(cx - r, cy - r); b.LineTo(cx + r, cy + r);
        b.MoveTo(cx + r, cy - r); b.LineTo(cx - r, cy + r);
        using var cross = b.Detach();
        // Same layering as the ring: shadow, white, dark edge, body. Round caps carry the arms
        // beyond r, so with r = 180 and w = 70 the white reaches about 225 from the centre.
        using (var shadow = Draw.Stroke(SKColors.Black.WithAlpha(90), w * 1.35f))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.12f);
            c.Save(); c.Translate(0, w * 0.12f); c.DrawPath(cross, shadow); c.Restore();
        }
        using (var outer = Draw.Stroke(SKColors.White, w * 1.3f)) c.DrawPath(cross, outer);
        using (var edge = Draw.Stroke(Draw.Hex("#0E2A8A"), w * 1.12f)) c.DrawPath(cross, edge);
        using var body = Draw.Stroke(SKColors.Blue, w);
        body.Shader = Draw.Vertical(new SKRect(cx - r, cy - r, cx + r, cy + r), Draw.Hex("#7FA8FF"), Draw.Hex("#2F6BF2"), Draw.Hex("#1B47C8"));
        c.DrawPath(cross, body);
    }

    /// <summary>A rounded glossy plate behind a word.</summary>
    private static void Plaque(SKCanvas c, SKRect r, SKColor colour)
    {
        using var p = Draw.RoundRect(r, r.Height * 0.3f);
        // The white rim extends 7 pixels outside r, so callers leave that margin plus room for the
        // shadow.
        Draw.Glossy(c, p, colour, 7, SKColors.White, 8, 0.45f);
        using var edge = Draw.Stroke(Draw.Darken(colour, 0.5f), 3);
        // SKRect is a struct, so o is a copy and r keeps its size. Growing it by 7, the same
        // number as the rim above, puts the thin dark line on the rim's outer edge; change both
        // together.
        var o = r; o.Inflate(7, 7);
        using var op = Draw.RoundRect(o, o.Height * 0.3f);
        c.DrawPath(op, edge);
    }

    private static void Results()
    {
        Art.Make("img_battle_win", 640, 300, c =>
        {
            // With these values the tips lie at 0.9 to 1 of the radii and the valleys at 0.78, on
            // an ellipse of 234 by 105. The word's limit of 470 is about the width of that inner
            // ellipse.
            using var burst = Draw.Burst(320, 140, 300, 135, 20, 0.22f, 0.1f, 11);
            Draw.Glossy(c, burst, Draw.Hex("#FF4F6D"), 6, SKColors.White, 8, 0.3f, false);
            Draw.Title(c, "WIN!", 320, 130, 150, 470, TextStyle.Gold());
            // Drawn after the burst so that the pill covers its lower spikes. It spans 230 to 286,
            // plus a rim of 4, on a canvas 300 high.
            SubPill(c, 320, 258, "勝ち！", Draw.Hex("#E8243C"));
            Draw.Sparkles(c, new SKRect(20, 10, 620, 240), 8, 10, 22, Draw.Hex("#FFF3A0"), 5);
        });
        Art.Make("img_battle_lose", 640, 300, c =>
        {
            Plaque(c, new SKRect(70, 45, 570, 215), Draw.Hex("#5B6C9C"));
            Draw.Title(c, "LOSE", 320, 130, 130, 420, Word(Draw.Hex("#E8EEFF"), Draw.Hex("#AFC0E8"), Draw.Hex("#1E2A52")));
            // The plaque and its rim end at 222, just above the pill's rim at 226, so the two
            // don't touch.
            SubPill(c, 320, 258, "負け…", Draw.Hex("#3F4F7E"));
        });
        Art.Make("img_battle_draw", 640, 300, c =>
        {
            Plaque(c, new SKRect(70, 45, 570, 215), Draw.Hex("#2FB39A"));
            Draw.Title(c, "DRAW", 320, 130, 130, 420, Word(SKColors.White, Draw.Hex("#D8FFF4"), Draw.Hex("#0D5247")));
            SubPill(c, 320, 258, "引き分け", Draw.Hex("#17806D"));
        });
        Art.Make("img_battle_lose2", 720, 320, c =>
        {
            Plaque(c, new SKRect(40, 40, 680, 230), Draw.Hex("#5B6C9C"));
            Draw.Title(c, "YOU LOSE", 360, 135, 120, 560, Word(Draw.Hex("#E8EEFF"), Draw.Hex("#AFC0E8"), Draw.Hex("#1E2A52")));
            // The longer sentence needs the wider pill; at 460 its text may take up to 430 before
            // Draw.Line shrinks it.
            SubPill(c, 360, 276, "ざんねん…つぎはがんばろう", Draw.Hex("#3F4F7E"), 460);
        });
        Art.Make("img_battle_draw2", 720, 320, c =>
        {
            Plaque(c, new SKRect(40, 40, 680, 230), Draw.Hex("#2FB39A"));
            Draw.Title(c, "DRAW", 360, 135, 140, 520, Word(SKColors.White, Draw.Hex("#D8FFF4"), Draw.Hex("#0D5247")));
            SubPill(c, 360, 276, "引き分け！もう一度勝負", Draw.Hex("#17806D"), 460);
        });
        Art.Make("img_battle_you", 720, 300, c =>
        {
            Plaque(c, new SKRect(50, 60, 670, 240), Draw.Hex("#8E5BE8"));
            Draw.Title(c, "結果は…？", 360, 150, 110, 560, Word(SKColors.White, Draw.Hex("#FFF0B3"), Draw.Hex("#2E1660")));
        });
        Art.Make("img_battle_you2", 720, 300, c =>
        {
            // Jitter 0.12 stays under depth 0.2, so the shortest tip at 0.88 is still outside the
            // valleys at 0.8.
            using var burst = Draw.Burst(360, 150, 340, 140, 22, 0.2f, 0.12f, 21);
            Draw.Glossy(c, burst, Draw.Hex("#FFB300"), 6, Draw.Hex("#9A4A00"), 8, 0.35f, false);
            Draw.Title(c, "結果発表!!", 360, 150, 120, 560, TextStyle.White(Draw.Hex("#B0141E")).With(s => { s.OutlineWidth = 10; s.Outer = SKColors.White; s.OuterWidth = 6; s.Bottom = Draw.Hex("#FFF4D0"); }));
        });
    }

    /// <summary>
    /// The radius of 28 is half the height, which makes the ends full semicircles. Text is limited
    /// to w - 30, or 210 at the default width, so that it keeps clear of them.
    /// </summary>
    private static void SubPill(SKCanvas c, float cx, float cy, string text, SKColor colour, float w = 240)
    {
        using var p = Draw.RoundRect(new SKRect(cx - w / 2, cy - 28, cx + w / 2, cy + 28), 28);
        Draw.Glossy(c, p, colour, 4, SKColors.White, 4, 0.4f, false);
        Draw.Line(c, text, cx, cy, 34, SKColors.White, w - 30, SKTextAlign.Center, Art.Bold, Draw.Darken(colour, 0.5f), 4);
    }

    /// <summary>
    /// Both balloons share canvas and geometry and differ only in colours, so one can replace the
    /// other without any shift in layout.
    /// </summary>
    private static void Balloons()
    {
        Art.Make("img_balloon", 960, 200, c => Balloon(c, SKColors.White, Draw.Hex("#F3EEFA"), Draw.Ink, Draw.Hex("#D9D2E6")));
        Art.Make("img_balloon_hit", 960, 200, c => Balloon(c, Draw.Hex("#C2185B"), Draw.Hex("#6A1B9A"), Draw.Ink, Palette.Gold));
    }

    private static void Balloon(SKCanvas c, SKColor top, SKColor bottom, SKColor rim, SKColor innerRim)
    {
        var body = new SKRect(16, 14, 944, 160);
        using var b = new SKPathBuilder();
        b.AddRoundRect(body, 66, 66, SKPathDirection.Clockwise);
        using var round = b.Detach();
        // The tail's top edge is at 150, ten pixels inside the body, which ends at 160. The
        // overlap lets the union join them without a gap.
        using var tail = Draw.Polygon(new[] { new SKPoint(110, 150), new SKPoint(96, 194), new SKPoint(176, 150) });
        // Merging first means the rims below follow a single outline, with no line across the root
        // of the tail.
        using var shape = round.Op(tail, SKPathOp.Union)!;
        Draw.Shadow(c, shape, 5, 4, 0.3f);
        // Six of the twelve pixels stay visible after the fill. The tail tip at 194 therefore
        // reaches 200, the canvas height, so it has no room to grow.
        using (var r = Draw.Stroke(rim, 12)) c.DrawPath(shape, r);
        using (var f = Draw.Fill(Draw.Vertical(body, top, bottom))) c.DrawPath(shape, f);
        using (var ir = Draw.Stroke(innerRim, 4))
        {
            c.Save();
            // Clipping to the shape drops the outer half of the stroke, leaving a 2-pixel line
            // inside the dark rim.
            c.ClipPath(shape, SKClipOperation.Intersect, true);
            c.DrawPath(shape, ir);
            c.Restore();
        }
        var gloss = new SKRect(50, 24, 910, 70);
        using var gp = Draw.RoundRect(gloss, 23);
        using var gf = Draw.Fill(Draw.Vertical(gloss, SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0)));
        c.DrawPath(gp, gf);
    }

    private static void Ready()
    {
        // A spinning record: it turns while the clip loads.
        Art.Make("img_ready", 360, 360, c =>
        {
            using var disc = Draw.Circle(180, 180, 170);
            Draw.Shadow(c, disc, 6, 6, 0.35f);
            using (var f = Draw.Fill(Draw.Radial(180, 180, 170, new[] { Draw.Hex("#3A3550"), Draw.Hex("#1B1828"), Draw.Hex("#26223A") }, new[] { 0f, 0.8f, 1f })))
                c.DrawPath(disc, f);
            // Eleven grooves, at radii 92 to 162. The first clears the label, whose rim ends at
            // 88, and the last stays within the disc's edge at 170.
            using (var groove = Draw.Stroke(SKColors.White.WithAlpha(22), 1.5f))
                for (float r = 92; r < 165; r += 7) c.DrawCircle(180, 180, r, groove);
            c.Save();
            c.ClipPath(disc, SKClipOperation.Intersect, true);
            using (var sheen = Draw.Fill(SKColors.White.WithAlpha(40)))
            {
                // A count of 2 gives two opposite wedges of 90 degrees, turned by -60, which read
                // as light reflected from the disc.
                Draw.Rays(c, 180, 180, 200, 2, SKColors.White.WithAlpha(36), -60);
            }
            c.Restore();
            // Drawn after the sheen's clip is lifted, so the whole 5-pixel edge shows, half of it
            // outside 170.
            using (var rim = Draw.Stroke(Draw.Hex("#0E0C16"), 5)) c.DrawPath(disc, rim);
            using var label = Draw.Circle(180, 180, 84);
            // Zero skips the shadow, since the label lies flat on the disc.
            Draw.Glossy(c, label, Palette.Primary, 4, SKColors.White, 0, 0.45f, false);
            Draw.Title(c, "READY", 180, 176, 46, 136, TextStyle.White(Draw.Hex("#7A0E33")).With(s => { s.OutlineWidth = 9; s.Outer = null; s.Shadow = 0; }));
            // The position given is that of the left head. The right one is 21 pixels further on,
            // at 187, which is why 166 lies left of the centre.
            using var note = Draw.Note(166, 226, 30, true);
            using var nf = Draw.Fill(SKColors.White);
            c.DrawPath(note, nf);
            using var hole = Draw.Fill(Draw.Hex("#1B1828"));
            c.DrawCircle(180, 140, 7, hole);
        });
        Art.Make("img_don", 420, 300, c =>
        {
            using var burst = Draw.Burst(210, 150, 200, 140, 16, 0.28f, 0.14f, 4);
            Draw.Glossy(c, burst, Draw.Hex("#FF3B30"), 7, Draw.Hex("#FFE14D"), 8, 0.35f, false);
            using var edge = Draw.Stroke(Draw.Hex("#7A0E0E"), 3);
            // Stroked on the burst's own outline, this line runs where the red body meets the
            // yellow rim, which extends 7 pixels further out.
            c.DrawPath(burst, edge);
            Draw.Title(c, "ドン！", 210, 152, 120, 300, TextStyle.White(Draw.Hex("#7A0E0E")).With(s => { s.OutlineWidth = 10; s.Bottom = Draw.Hex("#FFF2A8"); s.OuterWidth = 0; s.Outer = null; }));
        });
        Art.Make("img_timeup", 720, 260, c =>
        {
            var red = Draw.Hex("#E8243C");
            // The ribbon ends are painted before the band, so the band lies over them. Side
            // mirrors the shape: x0 is the band's edge, the corners reach out to 8 and 712, and
            // the notches cut back to 28 and 692.
            foreach (var side in new[] { -1, 1 })
            {
                var x0 = side < 0 ? 60f : 660f;
                using var end = Draw.Polygon(new[]
                {
                    new SKPoint(x0, 70), new SKPoint(x0 + side * 52, 70), new SKPoint(x0 + side * 32, 130),
                    new SKPoint(x0 + side * 52, 190), new SKPoint(x0, 190),
                });
                Draw.Glossy(c, end, Draw.Darken(red, 0.35f), 5, Draw.Ink, 4, 0.2f, false);
            }
            using var band = Draw.RoundRect(new SKRect(60, 40, 660, 180), 24);
            Draw.Glossy(c, band, red, 6, Draw.Hex("#FFE14D"), 8, 0.45f);
            // The style is adjusted through With, so only the outline's width and colour differ
            // from the gold preset.
            Draw.Title(c, "TIME UP!", 360, 108, 100, 540, TextStyle.Gold().With(s => { s.OutlineWidth = 9; s.Outline = Draw.Hex("#6A0A12"); }));
            Draw.Line(c, "タイムアップ", 360, 222, 40, SKColors.White, 400, SKTextAlign.Center, Art.Bold, Draw.Hex("#6A0A12"), 6);
        });
    }

    private static void Tags()
    {
        Art.Make("img_push", 300, 120, c =>
        {
            // A radius of 46 is half the pill's height of 92, giving round ends. The next picture
            // uses the same canvas and pill, so the two tags can be swapped in place.
            using var p = Draw.RoundRect(new SKRect(14, 14, 286, 106), 46);
            Draw.Glossy(c, p, Draw.Hex("#FF8A3D"), 5, SKColors.White, 5, 0.5f);
            // Outer outline and shadow are switched off, as the word lies directly on the pill and
            // is small.
            Draw.Title(c, "早押し！", 150, 60, 56, 240, TextStyle.White(Draw.Hex("#7A3100")).With(s => { s.OutlineWidth = 9; s.Outer = null; s.Shadow = 0; }));
        });
        Art.Make("img_answering", 300, 120, c =>
        {
            using var p = Draw.RoundRect(new SKRect(14, 14, 286, 106), 46);
            Draw.Glossy(c, p, Draw.Hex("#8E5BE8"), 5, SKColors.White, 5, 0.5f);
            Draw.Title(c, "回答中…", 150, 60, 56, 240, TextStyle.White(Draw.Hex("#2E1660")).With(s => { s.OutlineWidth = 9; s.Outer = null; s.Shadow = 0; }));
        });
        Art.Make("img_continue", 180, 90, c =>
        {
            using var p = Draw.RoundRect(new SKRect(8, 10, 172, 80), 30);
            Draw.Glossy(c, p, Palette.Green, 4, SKColors.White, 4, 0.5f);
            Draw.Title(c, "つづき", 90, 45, 40, 140, TextStyle.White(Draw.Hex("#11612F")).With(s => { s.OutlineWidth = 9; s.Outer = null; s.Shadow = 0; }));
        });
        Art.Make("img_answer_cover", 900, 150, c =>
        {
            var r = new SKRect(6, 6, 894, 144);
            using var p = Draw.RoundRect(r, 50);
            // No shadow is passed, so the plate gets only its rim and gradient.
            Draw.Plate(c, p, Draw.Vertical(r, Draw.Hex("#5B3FA0"), Draw.Hex("#3A2670")), SKColors.White, 5);
            c.Save();
            // Keeps the stripes on the plate. The visible rim lies outside the path, so it is not
            // striped.
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using (var stripe = Draw.Stroke(SKColors.White.WithAlpha(22), 26))
                for (float x = -200; x < 1000; x += 70) c.DrawLine(x, 160, x + 160, -10, stripe);
            c.Restore();
            Draw.Title(c, "？", 450, 76, 90, 120, TextStyle.White(Draw.Hex("#1E1040")).With(s => { s.OutlineWidth = 8; s.Outer = null; s.Bottom = Draw.Hex("#FFE66D"); }));
        });
    }

    private static void Versus()
    {
        Art.Make("img_vs", 360, 240, c =>
        {
            // The corners run from 0 to 240, the full canvas height, so the rim at the upper and
            // lower ends is cut by the canvas edge.
            using var bolt = Draw.Polygon(new[]
            {
                new SKPoint(200, 0), new SKPoint(110, 130), new SKPoint(170, 130), new SKPoint(130, 240),
                new SKPoint(250, 96), new SKPoint(186, 96), new SKPoint(236, 0),
            });
            Draw.Glossy(c, bolt, Palette.Yellow, 4, Draw.Hex("#9A6500"), 4, 0.4f, false);
            // Built from scratch because the colours are reversed here: near-black letters, a
            // white outline and a dark outer line that separates it from the bolt.
            Draw.Title(c, "VS", 180, 122, 190, 320, new TextStyle
            {
                Top = Draw.Hex("#2A2A33"), Bottom = Draw.Hex("#050507"), Outline = SKColors.White, OutlineWidth = 6,
                Outer = Draw.Hex("#111114"), OuterWidth = 4, Shadow = 6, Shine = true,
            });
        });
        // The last argument selects the hair colour and turns the rays by ten degrees per unit; no
        // random numbers are involved.
        Art.Make("img_player", 400, 400, c => Player(c, Palette.Red, 1));
        Art.Make("img_player_vs", 400, 400, c => Player(c, Palette.Blue, 2));
        Art.Make("img_hanamaru", 320, 320, Hanamaru);
    }

    /// <summary>A player avatar: a round face with headphones on a team-coloured disc.</summary>
    private static void Player(SKCanvas c, SKColor team, int seed)
    {
        // The shirt is drawn in the callback because it extends to 470, past the disc and the
        // canvas. The disc's clip cuts it to the round edge, and the rim is then drawn over the
        // cut.
        Draw.RayDisc(c, 200, 200, 185, team, 12, seed * 10, SKColors.White, 10, 0.45f, inside =>
        {
            // shoulders in a team shirt
            using var body = Draw.RoundRect(new SKRect(90, 300, 310, 470), 90);
            Draw.Glossy(inside, body, Draw.Lighten(team, 0.15f), 6, Draw.Ink, 0, 0.35f, false);
        });
        var skin = Draw.Hex("#FFD9B8");
        var hair = seed == 1 ? Draw.Hex("#4A2A1A") : Draw.Hex("#22223A");
        using (var face = Draw.Circle(200, 200, 92)) Draw.Glossy(c, face, skin, 6, Draw.Ink, 5, 0.15f, false);
        // The outer corners lie beyond the face radius of 92, so hair stands out above the head,
        // while the inner corners dip onto the forehead as a fringe. It has to follow the face to
        // cover it.
        using (var hairPath = Draw.Polygon(new[]
        {
            new SKPoint(108, 190), new SKPoint(118, 132), new SKPoint(160, 104), new SKPoint(230, 100),
            new SKPoint(280, 130), new SKPoint(294, 188), new SKPoint(262, 150), new SKPoint(210, 160), new SKPoint(168, 140), new SKPoint(140, 168),
        }))
        {
            using var hp = Draw.Fill(hair);
            using var hr = Draw.Stroke(Draw.Ink, 5);
            c.DrawPath(hairPath, hr);
            c.DrawPath(hairPath, hp);
        }
        // headphones
        using (var band = Draw.Stroke(Draw.Ink, 22)) c.DrawArc(new SKRect(96, 92, 304, 300), 190, 160, false, band);
        // The narrower stroke repeats the arc and leaves 4 pixels of ink on either side as an
        // outline.
        using (var bandTop = Draw.Stroke(Draw.Hex("#3C3C4C"), 14)) c.DrawArc(new SKRect(96, 92, 304, 300), 190, 160, false, bandTop);
        foreach (var x in new[] { 104f, 296f })
        {
            // The cups come after the band and hide its two ends, which stop near x = 98 and 302
            // at y = 178.
            using var cup = Draw.RoundRect(new SKRect(x - 24, 168, x + 24, 242), 20);
            Draw.Glossy(c, cup, team, 5, Draw.Ink, 3, 0.5f, false);
        }
        using (var eye = Draw.Fill(Draw.Ink))
        {
            c.DrawOval(170, 205, 10, 14, eye);
            c.DrawOval(230, 205, 10, 14, eye);
        }
        // Both highlights are shifted the same way, up and to the right, so the eyes seem lit from
        // one side.
        using (var hl = Draw.Fill(SKColors.White)) { c.DrawCircle(173, 200, 4, hl); c.DrawCircle(233, 200, 4, hl); }
        using (var ck = Draw.Fill(Draw.Hex("#FF8FA8").WithAlpha(150))) { c.DrawOval(150, 236, 14, 8, ck); c.DrawOval(250, 236, 14, 8, ck); }
        using (var mouth = Draw.Stroke(Draw.Ink, 6))
        {
            using var b = new SKPathBuilder();
            // The control point is at 262, but the curve only gets halfway there, so the smile is
            // lowest at 252.
            b.MoveTo(182, 242); b.QuadTo(200, 262, 218, 242);
            using var m = b.Detach();
            c.DrawPath(m, mouth);
        }
        using var note = Draw.Note(318, 92, 56, true);
        using var nf = Draw.Fill(SKColors.White);
        using var nr = Draw.Stroke(Draw.Ink, 6);
        // The outline goes first. The note consists of overlapping parts, and filling afterwards
        // hides the stroke lines that would otherwise cross its inside.
        c.DrawPath(note, nr);
        c.DrawPath(note, nf);
    }

    /// <summary>The flower circle of praise: a red spiral ringed by petals.</summary>
    private static void Hanamaru(SKCanvas c)
    {
        var red = Draw.Hex("#E8243C");
        const float cx = 160, cy = 160;
        using var petalStroke = Draw.Stroke(red, 12);
        using var petalFill = Draw.Fill(Draw.Hex("#FFE3E8"));
        using var white = Draw.Stroke(SKColors.White, 22);
        // White halos for all nine petals come first, in a loop of their own. Drawn together with
        // the petals, a later halo would cut into the red line of its neighbour. Nine turns of 40
        // degrees complete the circle.
        for (int i = 0; i < 9; i++)
        {
            c.Save();
            c.RotateDegrees(i * 40, cx, cy);
            var rect = new SKRect(cx - 38, cy - 150, cx + 38, cy - 70);
            c.DrawOval(rect, white);
            c.Restore();
        }
        for (int i = 0; i < 9; i++)
        {
            c.Save();
            c.RotateDegrees(i * 40, cx, cy);
            var rect = new SKRect(cx - 38, cy - 150, cx + 38, cy - 70);
            c.DrawOval(rect, petalFill);
            c.DrawOval(rect, petalStroke);
            c.Restore();
        }
        // Petals reach inwards to 70 from the centre, so this disc of radius 96 covers their inner
        // ends and leaves a clean field for the spiral.
        using var centre = Draw.Circle(cx, cy, 96);
        using (var cf = Draw.Fill(SKColors.White)) c.DrawPath(centre, cf);
        using var b = new SKPathBuilder();
        for (int i = 0; i <= 300; i++)
        {
            var t = i / 300f;
            // The spiral starts straight up and makes 3.2 clockwise turns, ending 72 degrees past
            // the top.
            var a = t * MathF.PI * 2 * 3.2f - MathF.PI / 2;
            // The radius grows from 14 to 84. Successive turns are about 22 pixels apart, so a
            // 12-pixel line leaves a gap of roughly 10, and the outermost turn ends at 90, just
            // inside the ring's inner edge at 91.
            var r = 14 + 70 * t;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        using var spiral = b.Detach();
        using var sw = Draw.Stroke(SKColors.White, 22);
        c.DrawPath(spiral, sw);
        using var sp = Draw.Stroke(red, 12);
        c.DrawPath(spiral, sp);
        using var ring = Draw.Stroke(red, 10);
        // Comes last so that it covers the edge where the white disc cuts off the petals.
        c.DrawPath(centre, ring);
    }
}
