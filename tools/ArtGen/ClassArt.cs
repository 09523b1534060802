/*
 * Paints the pictures of the class ladder and saves them through Art.Make. For each class code
 * from 0 to 20, All makes a robot portrait, a round badge and a list row, then adds one shared
 * locked row and one stamp. Colours, names and rank come from Palette, looked up by code, so its
 * tables must cover that range. Badge is drawn both as its own picture and inside Row, and
 * RowPlate is the background of both kinds of row. Everything is painted back to front, so the
 * order of calls decides what covers what.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>
/// The class ladder: the computer opponent's portrait per class (a quiz robot whose colours and headgear grow with
/// the class), the small badges, the class-list rows and the passed stamp.
/// </summary>
public static class ClassArt
{
    public static void All()
    {
        for (int code = 0; code <= 20; code++)
        {
            // A for loop shares one variable between its lambdas, so each pass copies the code
            // into k and the lambdas keep their own value.
            var k = code;
            Art.Make($"img_class_{k}", 400, 400, c => Portrait(c, k));
            // Badge takes a centre and radius, here 60 around the middle of a 140 picture; Row
            // reuses it with 58.
            Art.Make($"img_class_s_{k}", 140, 140, c => Badge(c, 70, 70, 60, k));
            Art.Make($"bn_class_{k}", 900, 160, c => Row(c, k));
        }
        Art.Make("bn_class_un", 900, 160, LockedRow);
        Art.Make("img_class_ok", 140, 140, PassedStamp);
    }

    /// <summary>
    /// Code 0 is the beginner and has no headband, codes 1 to 19 wear one, and code 20 has a crown
    /// in place of the antenna. The rays come first and the name ribbon last, so that the name is
    /// never covered.
    /// </summary>
    private static void Portrait(SKCanvas c, int code)
    {
        var tier = Palette.ClassColor(code);
        var dan = Palette.IsDan(code);
        Draw.RayDisc(c, 200, 185, 178, tier, 14, code * 7, dan ? Palette.Gold : SKColors.White, 8, 0.55f);
        // Code 20 is tested before the dan flag, so it gets gold whatever that flag says. The eye
        // colour below follows the same order.
        var metal = code == 20 ? Draw.Hex("#FFD54F") : dan ? Draw.Hex("#C9CCE0") : Draw.Hex("#F2F4FA");
        // shoulders
        using (var body = Draw.RoundRect(new SKRect(95, 282, 305, 440), 60))
        {
            // The body runs to y 440 on a picture 400 high, so the bottom edge cuts it off and it
            // looks like a bust.
            Draw.Glossy(c, body, metal, 5, Draw.Ink, 4, 0.4f, false);
            using var emblem = Draw.Circle(200, 330, 26);
            Draw.Glossy(c, emblem, tier, 4, Draw.Ink, 0, 0.5f, false);
            if (code == 0) BeginnerMark(c, 200, 330, 30);
            else
            {
                using var st = Draw.Star(200, 331, 15, 6.5f);
                using var sf = Draw.Fill(dan ? Palette.Gold : SKColors.White);
                c.DrawPath(st, sf);
            }
        }
        // neck
        using (var neck = Draw.RoundRect(new SKRect(170, 262, 230, 292), 10))
            Draw.Glossy(c, neck, Draw.Darken(metal, 0.2f), 4, Draw.Ink, 0, 0, false);
        // ears
        foreach (var ex in new[] { 98f, 302f })
        {
            // The ears are centred about 10 pixels outside the sides of the head, which is drawn
            // later and hides their inner part.
            using var ear = Draw.Circle(ex, 182, 24);
            Draw.Glossy(c, ear, tier, 5, Draw.Ink, 3, 0.5f, false);
        }
        // antenna or crown
        if (code == 20) MarkArt.Crown(c, 200, 66, 130, Palette.Gold);
        else
        {
            // The stick starts at 96, just below the top of the head at 92, so the head drawn
            // later hides its foot. The ball covers the upper end.
            using var stick = Draw.Stroke(Draw.Ink, 8);
            c.DrawLine(200, 96, 200, 52, stick);
            using var ball = Draw.Circle(200, 44, 16);
            Draw.Glossy(c, ball, dan ? Palette.Gold : tier, 5, Draw.Ink, 2, 0.6f, false);
        }
        // head
        using (var head = Draw.RoundRect(new SKRect(108, 92, 292, 272), 62))
            Draw.Glossy(c, head, metal, 6, Draw.Ink, 6, 0.5f, false);
        // face screen
        var screen = new SKRect(132, 138, 268, 246);
        using (var sp = Draw.RoundRect(screen, 38))
        {
            using var sf = Draw.Fill(Draw.Vertical(screen, Draw.Hex("#2C3355"), Draw.Hex("#151A30")));
            c.DrawPath(sp, sf);
            using var sr = Draw.Stroke(Draw.Ink, 4);
            c.DrawPath(sp, sr);
        }
        var eye = code == 20 ? Draw.Hex("#FFE066") : dan ? Draw.Hex("#FF6B8B") : Draw.Hex("#6FF0FF");
        using (var glow = Draw.Fill(eye.WithAlpha(90)))
        {
            // The blur softens the circles into a halo. They have radius 20 and the eyes are 12 by
            // 16, so the light shows around the sharp eyes drawn next.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawCircle(172, 184, 20, glow);
            c.DrawCircle(228, 184, 20, glow);
        }
        using (var ef = Draw.Fill(eye))
        {
            c.DrawOval(172, 186, 12, 16, ef);
            c.DrawOval(228, 186, 12, 16, ef);
        }
        using (var hl = Draw.Fill(SKColors.White))
        {
            c.DrawCircle(176, 180, 4, hl);
            c.DrawCircle(232, 180, 4, hl);
        }
        if (dan)
        {
            // determined brows
            using var brow = Draw.Stroke(eye, 6);
            // The inner ends lie 8 pixels lower than the outer ones, which gives the frown.
            c.DrawLine(156, 160, 186, 168, brow);
            c.DrawLine(244, 160, 214, 168, brow);
        }
        using (var mouth = Draw.Stroke(eye, 5))
        {
            using var b = new SKPathBuilder();
            b.MoveTo(186, 220);
            // The control point lies below both ends, so the mouth curves down to y 226 in the
            // middle and smiles.
            b.QuadTo(200, 232, 214, 220);
            // Detach hands the finished path out of the builder, and the two are disposed
            // separately.
            using var m = b.Detach();
            c.DrawPath(m, mouth);
        }
        // headband for the ranked classes
        if (code >= 1 && code <= 19) Headband(c, code, tier, dan);
        // cheeks
        using (var ck = Draw.Fill(Draw.Hex("#FF7FA0").WithAlpha(120)))
        {
            c.DrawOval(148, 226, 10, 6, ck);
            c.DrawOval(252, 226, 10, 6, ck);
        }
        // The ribbon is 300 wide with ends of 42 on each side, so it spans 8 to 392 and just fits
        // the picture.
        NameRibbon(c, 200, 352, 300, 64, Palette.ClassNames[code], tier, dan);
    }

    /// <summary>
    /// Must be drawn after the head, on which it lies. The strip ends at y 134, just above the face
    /// screen at 138.
    /// </summary>
    private static void Headband(SKCanvas c, int code, SKColor tier, bool dan)
    {
        var band = dan ? Draw.Hex("#1E1B2E") : tier;
        // The knot's tail begins at 282 and the strip reaches 288, so the strip drawn afterwards
        // hides the joint.
        using (var tail = Draw.Polygon(new[] { new SKPoint(282, 112), new SKPoint(332, 92), new SKPoint(326, 120), new SKPoint(340, 140), new SKPoint(284, 130) }))
            Draw.Glossy(c, tail, band, 4, Draw.Ink, 2, 0.3f, false);
        using var strip = Draw.RoundRect(new SKRect(112, 104, 288, 134), 12);
        Draw.Glossy(c, strip, band, 4, Draw.Ink, 0, 0.35f, false);
        if (dan)
        {
            using var gold = Draw.Stroke(Palette.Gold, 3);
            c.DrawLine(122, 110, 278, 110, gold);
            c.DrawLine(122, 128, 278, 128, gold);
        }
        using var mark = Draw.Fill(SKColors.White);
        // The red dot of radius 6 on a white one of radius 9 leaves a white ring 3 pixels wide.
        c.DrawCircle(200, 119, 9, mark);
        using var dot = Draw.Fill(Palette.Red);
        c.DrawCircle(200, 119, 6, dot);
    }

    /// <summary>The green-and-yellow chevron of a beginner.</summary>
    private static void BeginnerMark(SKCanvas c, float cx, float cy, float h)
    {
        // Everything follows from the height. For h 30 around (200, 330) the half width is 13.5,
        // the outer tops are at 315, the middle notch at 324 and the lower tip at 345.
        var w = h * 0.45f;
        using var left = Draw.Polygon(new[] { new SKPoint(cx - w, cy - h / 2), new SKPoint(cx, cy - h * 0.2f), new SKPoint(cx, cy + h / 2), new SKPoint(cx - w, cy + h * 0.2f) });
        using var right = Draw.Polygon(new[] { new SKPoint(cx + w, cy - h / 2), new SKPoint(cx, cy - h * 0.2f), new SKPoint(cx, cy + h / 2), new SKPoint(cx + w, cy + h * 0.2f) });
        using var y = Draw.Fill(Draw.Hex("#FFE14D"));
        using var g = Draw.Fill(Draw.Hex("#1FA84F"));
        using var rim = Draw.Stroke(SKColors.White, 3);
        // Both rims are drawn before either fill, so no white line crosses the seam where the
        // halves meet.
        c.DrawPath(left, rim); c.DrawPath(right, rim);
        c.DrawPath(left, y); c.DrawPath(right, g);
    }

    /// <summary>A ribbon with folded ends carrying a name.</summary>
    public static void NameRibbon(SKCanvas c, float cx, float cy, float w, float h, string text, SKColor colour, bool gold)
    {
        // These are the edges of the front band only; the folded ends reach 42 pixels further on
        // each side.
        var l = cx - w / 2; var r = cx + w / 2; var t = cy - h / 2; var b = cy + h / 2;
        var deep = Draw.Darken(colour, 0.35f);
        foreach (var side in new[] { -1, 1 })
        {
            // The sign mirrors one shape for both ends. With the left edge at 50, the tips lie at
            // 8 and the notch at 22.
            var x0 = side < 0 ? l : r;
            using var end = Draw.Polygon(new[]
            {
                new SKPoint(x0, t + 10), new SKPoint(x0 + side * 42, t + 10), new SKPoint(x0 + side * 28, cy + 5),
                new SKPoint(x0 + side * 42, b + 10), new SKPoint(x0, b + 10),
            });
            Draw.Glossy(c, end, deep, 4, Draw.Ink, 3, 0.2f, false);
        }
        // The band is drawn over the ends, which hang 10 pixels lower and so look folded behind
        // it.
        using var body = Draw.RoundRect(new SKRect(l, t, r, b), 14);
        // The gold flag changes only the rim; the fill keeps the given colour.
        Draw.Glossy(c, body, colour, 5, gold ? Palette.Gold : Draw.Ink, 4, 0.45f, false);
        Draw.Title(c, text, cx, cy + 1, h * 0.72f, w - 30, TextStyle.White(Draw.Ink).With(s => { s.OutlineWidth = 10; s.Shadow = 3; }));
    }

    /// <summary>
    /// Sizes are fractions of r, so the badge looks alike at any radius. The inner disc covers all
    /// but the outer 18 percent, which remains as a gold ring for dan classes and a white one for
    /// others.
    /// </summary>
    private static void Badge(SKCanvas c, float cx, float cy, float r, int code)
    {
        var tier = Palette.ClassColor(code);
        var dan = Palette.IsDan(code);
        using var outer = Draw.Circle(cx, cy, r);
        Draw.Glossy(c, outer, dan ? Palette.Gold : SKColors.White, r * 0.05f, Draw.Ink, r * 0.05f, 0.3f, false);
        using var inner = Draw.Circle(cx, cy, r * 0.82f);
        Draw.Glossy(c, inner, tier, r * 0.03f, Draw.Darken(tier, 0.5f), 0, 0.45f, false);
        if (dan)
        {
            for (int i = 0; i < 3; i++)
            {
                // Three stars sit in a row above the name, 0.3 r apart. For r 60 around 70 their
                // centres are at x 52, 70 and 88.
                using var st = Draw.Star(cx - r * 0.3f + i * r * 0.3f, cy - r * 0.58f, r * 0.11f, r * 0.05f);
                using var sf = Draw.Fill(Palette.Gold);
                c.DrawPath(st, sf);
            }
        }
        // The text width of 1.5 r stays below the inner disc's diameter of 1.64 r.
        Draw.Title(c, Palette.ClassNames[code], cx, cy + r * 0.08f, r * 0.72f, r * 1.5f,
            TextStyle.White(Draw.Ink).With(s => { s.OutlineWidth = 10; s.Shadow = 0; }));
    }

    /// <summary>
    /// When locked is true, the rim and plate use fixed greys, and the accent colours only the band
    /// at the left.
    /// </summary>
    private static void RowPlate(SKCanvas c, SKColor accent, bool locked)
    {
        var rect = new SKRect(8, 6, 892, 148);
        using var plate = Draw.RoundRect(rect, 40);
        Draw.Shadow(c, plate, 5, 4, 0.3f);
        using (var rim = Draw.Stroke(locked ? Draw.Hex("#B7B2C4") : Draw.Darken(accent, 0.25f), 8))
            c.DrawPath(plate, rim);
        using (var f = Draw.Fill(Draw.Vertical(rect, locked ? Draw.Hex("#ECEAF1") : SKColors.White, locked ? Draw.Hex("#D6D3DE") : Draw.Hex("#FFF1E0"))))
            c.DrawPath(plate, f);
        c.Save();
        // The band and gloss are plain rectangles, and the clip gives them the plate's rounded
        // corners.
        c.ClipPath(plate, SKClipOperation.Intersect, true);
        // The band ends at x 180, past the badge's right edge at 150 and before the text that
        // starts at 200.
        using (var band = Draw.Fill(Draw.Vertical(rect, Draw.Lighten(accent, 0.2f), accent)))
            c.DrawRect(new SKRect(rect.Left, rect.Top, rect.Left + 172, rect.Bottom), band);
        using (var gloss = Draw.Fill(Draw.Vertical(rect, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0))))
            c.DrawRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + 60), gloss);
        c.Restore();
    }

    /// <summary>
    /// Lays out a 900 by 160 row from left to right: badge, name with a line of rules, difficulty
    /// stars and arrow.
    /// </summary>
    private static void Row(SKCanvas c, int code)
    {
        var tier = Palette.ClassColor(code);
        RowPlate(c, tier, false);
        Badge(c, 92, 78, 58, code);
        var name = code == 0 ? "入門テスト" : Palette.ClassNames[code] + " 認定戦";
        Draw.Line(c, name, 200, 58, 54, Palette.Text, 480, SKTextAlign.Left);
        Draw.Line(c, "AIと対戦・5ポイント先取", 202, 112, 30, Draw.Hex("#7A7290"), 440, SKTextAlign.Left, Art.Regular);
        // difficulty: filled stars for the song band the class draws from
        var filled = Palette.DiffMax(code) + 1;
        Draw.Line(c, "難易度", 690, 52, 26, Draw.Hex("#7A7290"), 120, SKTextAlign.Center, Art.Regular);
        for (int i = 0; i < 4; i++)
        {
            // Stars with an index below filled are gold, so a DiffMax of 0 lights one and 3 lights
            // all four. Their centres run from 642 to 738, which puts the group's middle under the
            // heading at 690.
            using var st = Draw.Star(642 + i * 32, 96, 15, 6.5f);
            Draw.Plate(c, st, SKShader.CreateColor(i < filled ? Palette.Gold : Draw.Hex("#DCD8E4")), i < filled ? Draw.Hex("#B8700A") : Draw.Hex("#B7B2C4"), 1.5f);
        }
        // go arrow
        using var go = Draw.Circle(828, 78, 40);
        Draw.Glossy(c, go, tier, 4, Draw.Darken(tier, 0.45f), 3, 0.5f, false);
        using var arrow = Draw.Stroke(SKColors.White, 10);
        // The two strokes meet at (840, 78) and form a chevron pointing right.
        c.DrawLine(818, 58, 840, 78, arrow);
        c.DrawLine(840, 78, 818, 98, arrow);
    }

    /// <summary>
    /// Takes no code, so one picture serves for every locked class. Plate, disc and text start at
    /// the same places as in Row, which keeps the columns aligned when both kinds are listed
    /// together.
    /// </summary>
    private static void LockedRow(SKCanvas c)
    {
        var grey = Draw.Hex("#9C97AB");
        RowPlate(c, grey, true);
        using var disc = Draw.Circle(92, 78, 58);
        Draw.Glossy(c, disc, Draw.Hex("#B7B2C4"), 4, Draw.Hex("#6E6980"), 3, 0.35f, false);
        // padlock
        using var shackle = Draw.Stroke(SKColors.White, 10);
        // The arc starts at the left and sweeps over the top to the right, ending at y 63, the
        // middle of its box. The two lines carry it down to 74, inside the lock body that starts
        // at 70, so no gap shows.
        c.DrawArc(new SKRect(72, 40, 112, 86), 180, 180, false, shackle);
        c.DrawLine(72, 63, 72, 74, shackle);
        c.DrawLine(112, 63, 112, 74, shackle);
        using var lockBody = Draw.RoundRect(new SKRect(60, 70, 124, 114), 10);
        using var lf = Draw.Fill(SKColors.White);
        c.DrawPath(lockBody, lf);
        using var hole = Draw.Fill(Draw.Hex("#9C97AB"));
        c.DrawCircle(92, 88, 7, hole);
        // Here the numbers are x, y, width and height, so the slot runs from 90 to 104 and joins
        // the round hole above it.
        c.DrawRect(89, 90, 6, 14, hole);
        Draw.Line(c, "？？？", 200, 58, 54, Draw.Hex("#8A8398"), 480, SKTextAlign.Left);
        Draw.Line(c, "ひとつ前のクラスに合格すると挑戦できます", 202, 112, 30, Draw.Hex("#8A8398"), 640, SKTextAlign.Left, Art.Regular);
    }

    private static void PassedStamp(SKCanvas c)
    {
        var red = Draw.Hex("#E8243C");
        c.Save();
        // Turning about the centre leaves the circles as they are and tilts only the text,
        // anticlockwise. Restore must stay after the title.
        c.RotateDegrees(-14, 70, 70);
        using var outer = Draw.Stroke(red, 8);
        c.DrawCircle(70, 70, 60, outer);
        using var inner = Draw.Stroke(red, 3);
        c.DrawCircle(70, 70, 49, inner);
        using var fill = Draw.Fill(SKColors.White.WithAlpha(200));
        c.DrawCircle(70, 70, 46, fill);
        // The outline has the same red as the letters, so it only thickens them slightly.
        Draw.Title(c, "合格", 70, 72, 46, 84, new TextStyle { Top = red, Outline = red, OutlineWidth = 1, Outer = null, Shadow = 0 });
        c.Restore();
    }
}
