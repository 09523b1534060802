/*
 * Draws the small square marks that show results, places and counts, each handed to Art.Make as a
 * callback with its name and size. All runs the five groups in turn, and none depends on another's
 * result. Question and versus dots are both built on Ball, with a sign or text laid over it, while
 * the first rank adds Crown to its medal. Most groups loop over a small table or number range, and
 * that loop also builds the picture names, so changing a range changes which pictures exist.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Small marks: question dots, battle record dots, ranking places, count figures, favourite stars.</summary>
public static class MarkArt
{
    public static void All()
    {
        Dots();
        VersusDots();
        Ranks();
        Counts();
        Favourites();
    }

    /// <summary>
    /// These three colours serve both the plain signs and the numbered dots, so the two sets stay
    /// matched.
    /// </summary>
    private static readonly SKColor DotCorrect = Palette.Correct;
    private static readonly SKColor DotMiss = Palette.Wrong;
    private static readonly SKColor DotPass = Draw.Hex("#8E93A3");

    private static void Dots()
    {
        Art.Make("img_num_c", 80, 80, c => { Ball(c, 80, DotCorrect); Ring(c, 40, 40, 15, 7); });
        Art.Make("img_num_m", 80, 80, c => { Ball(c, 80, DotMiss); Cross(c, 40, 40, 13, 7); });
        Art.Make("img_num_s", 80, 80, c => { Ball(c, 80, DotPass); Dash(c, 40, 40, 15, 7); });
        Art.Make("img_num_w", 80, 80, c =>
        {
            // Radius 32 equals what Ball uses at size 80 (80 * 0.4), so the white dot lines up
            // with the coloured ones.
            using var p = Draw.Circle(40, 40, 32);
            Draw.Shadow(c, p, 2, 2, 0.25f);
            using var rim = Draw.Stroke(Draw.Hex("#C9C5D6"), 8);
            c.DrawPath(p, rim);
            using var f = Draw.Fill(Draw.Vertical(p.Bounds, SKColors.White, Draw.Hex("#EEEAF5")));
            c.DrawPath(p, f);
        });
        // Yields 45 pictures, 15 numbers in three colours, named like img_num_7_c. The label is
        // built inside the loop body, so each callback holds its own text and not the shared loop
        // variable.
        for (int n = 1; n <= 15; n++)
        {
            var label = n.ToString();
            foreach (var (suffix, colour) in new[] { ("c", DotCorrect), ("m", DotMiss), ("s", DotPass) })
                Art.Make($"img_num_{n}_{suffix}", 80, 80, c =>
                {
                    Ball(c, 80, colour);
                    Draw.Title(c, label, 40, 41, 44, 50, TextStyle.White(Draw.Darken(colour, 0.55f)).With(s => { s.OutlineWidth = 9; s.Shadow = 0; }));
                });
        }
    }

    /// <summary>Glossy coloured ball filling a square picture.</summary>
    public static void Ball(SKCanvas c, int size, SKColor colour, SKColor? rim = null)
    {
        // Every measure is a share of size, so the ball keeps its proportions. At 80 the radius is
        // 32 and the thin dark edge runs at 35.6, leaving about 4 pixels free to the border. A
        // null rim becomes white.
        var r = size * 0.4f;
        using var p = Draw.Circle(size / 2f, size / 2f, r);
        Draw.Glossy(c, p, colour, size * 0.045f, rim ?? SKColors.White, size * 0.03f, 0.5f, false);
        using var edge = Draw.Stroke(Draw.Darken(colour, 0.5f).WithAlpha(160), size * 0.012f);
        using var outer = Draw.Circle(size / 2f, size / 2f, r + size * 0.045f);
        c.DrawPath(outer, edge);
    }

    private static void Ring(SKCanvas c, float cx, float cy, float r, float w)
    {
        using var p = Draw.Stroke(SKColors.White, w);
        c.DrawCircle(cx, cy, r, p);
    }

    private static void Cross(SKCanvas c, float cx, float cy, float r, float w)
    {
        using var p = Draw.Stroke(SKColors.White, w);
        // With r 13 the diagonal arms end about 18.4 from the centre, nearly the outer edge of the
        // ring drawn with 15 and width 7 (18.5), so the two signs look equally large.
        c.DrawLine(cx - r, cy - r, cx + r, cy + r, p);
        c.DrawLine(cx + r, cy - r, cx - r, cy + r, p);
    }

    private static void Dash(SKCanvas c, float cx, float cy, float r, float w)
    {
        using var p = Draw.Stroke(SKColors.White, w);
        c.DrawLine(cx - r, cy, cx + r, cy, p);
    }

    private static void VersusDots()
    {
        // The "+2" rows differ from the "+1" rows by a gold rim and a sparkle in the upper right
        // corner, so the larger score does not rely on the text alone.
        foreach (var (name, colour, text, gold) in new[]
                 {
                     ("img_vs_r", Palette.Red, "+1", false), ("img_vs_r2", Palette.Red, "+2", true),
                     ("img_vs_b", Palette.Blue, "+1", false), ("img_vs_b2", Palette.Blue, "+2", true),
                 })
            Art.Make(name, 80, 80, c =>
            {
                Ball(c, 80, colour, gold ? Palette.Gold : SKColors.White);
                Draw.Title(c, text, 40, 41, 40, 52, TextStyle.White(Draw.Darken(colour, 0.55f)).With(s => { s.OutlineWidth = 9; s.Shadow = 0; }));
                if (gold)
                {
                    using var sp = Draw.Sparkle(66, 13, 10);
                    using var f = Draw.Fill(Draw.Hex("#FFF3A0"));
                    c.DrawPath(sp, f);
                }
            });
    }

    private static void Ranks()
    {
        var medal = new[] { Draw.Hex("#FFC107"), Draw.Hex("#C5CCD6"), Draw.Hex("#D98A4E") };
        for (int r = 1; r <= 10; r++)
        {
            // A for loop has a single variable shared by all callbacks, so each one captures this
            // copy. A callback reading r itself would see its latest value.
            var rank = r;
            Art.Make($"img_rank_{r}", 120, 120, c =>
            {
                // Places 1 to 3 take their metal from medal[rank - 1]; 4 to 10 share one purple
                // ball. The medals sit 4 pixels lower, at y 66, which makes room for the crown on
                // the first.
                if (rank <= 3)
                {
                    var col = medal[rank - 1];
                    using var body = Draw.Circle(60, 66, 42);
                    Draw.Glossy(c, body, col, 5, Draw.Darken(col, 0.5f), 3, 0.55f);
                    using var inner = Draw.Stroke(Draw.Lighten(col, 0.5f), 3);
                    c.DrawCircle(60, 66, 33, inner);
                    // With width 56 the crown spans about y 3 to 39 and the medal starts at 24, so
                    // it has to be drawn after the medal to sit on its top edge.
                    if (rank == 1) Crown(c, 60, 22, 56, Palette.Gold);
                    Draw.Title(c, rank.ToString(), 60, 68, 56, 60, TextStyle.White(Draw.Darken(col, 0.6f)).With(s => { s.OutlineWidth = 8; s.Shadow = 0; }));
                }
                else
                {
                    var col = Draw.Hex("#5A4E8C");
                    using var body = Draw.Circle(60, 62, 40);
                    Draw.Glossy(c, body, col, 4, SKColors.White, 3, 0.4f, false);
                    Draw.Title(c, rank.ToString(), 60, 63, 50, 62, TextStyle.White(Draw.Darken(col, 0.5f)).With(s => { s.OutlineWidth = 6; s.Shadow = 0; }));
                }
            });
        }
    }

    /// <summary>A three-point crown centred at (cx, cy).</summary>
    public static void Crown(SKCanvas c, float cx, float cy, float w, SKColor colour)
    {
        // Height follows width: 56 gives about 34.7. The points run from the lower left over the
        // three tips to the lower right and mirror each other about cx; the left valley at l +
        // 0.27w is cx - 0.23w. Edit both sides together to keep it even.
        var h = w * 0.62f;
        var l = cx - w / 2; var t = cy - h / 2; var b = cy + h / 2;
        using var crown = Draw.Polygon(new[]
        {
            new SKPoint(l, b), new SKPoint(l - w * 0.04f, t + h * 0.15f), new SKPoint(l + w * 0.27f, t + h * 0.55f),
            new SKPoint(cx, t - h * 0.05f), new SKPoint(cx + w * 0.23f, t + h * 0.55f), new SKPoint(cx + w / 2 + w * 0.04f, t + h * 0.15f),
            new SKPoint(cx + w / 2, b),
        });
        Draw.Glossy(c, crown, colour, w * 0.05f, Draw.Darken(colour, 0.5f), w * 0.04f, 0.5f, false);
        using var gem = Draw.Fill(Palette.Red);
        c.DrawCircle(cx, t + h * 0.62f, w * 0.07f, gem);
    }

    private static void Counts()
    {
        // Indexed by the digit itself, so a longer loop needs more colours here or it fails with
        // an index out of range.
        var colours = new[] { Draw.Hex("#7B8AA8"), Draw.Hex("#FF4F6D"), Draw.Hex("#FF8A3D"), Draw.Hex("#FFC107") };
        for (int n = 0; n <= 3; n++)
        {
            var col = colours[n];
            var digit = n.ToString();
            Art.Make($"img_count_{n}", 300, 300, c =>
            {
                using var burst = Draw.Burst(150, 150, 146, 146, 16, 0.1f, 0.0f);
                using var bp = Draw.Fill(SKColors.White.WithAlpha(230));
                Draw.Shadow(c, burst, 5, 5, 0.3f);
                c.DrawPath(burst, bp);
                // The disc of radius 118 covers the middle of the burst, so only its spiky white
                // border remains visible.
                using var disc = Draw.Circle(150, 150, 118);
                Draw.Glossy(c, disc, col, 7, Draw.Darken(col, 0.45f), 0, 0.45f);
                Draw.Title(c, digit, 150, 156, 220, 200, TextStyle.White(Draw.Darken(col, 0.6f)).With(s =>
                {
                    s.OutlineWidth = 9; s.Outer = null; s.Shadow = 4; s.Bottom = Draw.Hex("#FFF4D0");
                }));
            });
        }
    }

    private static void Favourites()
    {
        Art.Make("tab_favorites_on", 120, 120, c =>
        {
            // Both states use the same star geometry, so the star does not shift when one picture
            // replaces the other.
            using var star = Draw.SoftStar(60, 64, 52, 24);
            Draw.Glossy(c, star, Palette.Gold, 5, Draw.Hex("#B8700A"), 4, 0.6f, false);
            using var sp = Draw.Sparkle(100, 20, 11);
            using var f = Draw.Fill(Draw.Hex("#FFF6B0"));
            c.DrawPath(sp, f);
        });
        Art.Make("tab_favorites_un", 120, 120, c =>
        {
            using var star = Draw.SoftStar(60, 64, 52, 24);
            // Stroked before the fill, so 5 of its 10 pixels remain outside the star.
            using var rim = Draw.Stroke(Draw.Hex("#A9A3B8"), 10);
            c.DrawPath(star, rim);
            using var f = Draw.Fill(Draw.Vertical(star.Bounds, SKColors.White, Draw.Hex("#E4E0EC")));
            c.DrawPath(star, f);
        });
    }
}
