/*
 * Paints one 720 by 480 picture for each grade from 0 to 8. All hands Art.Make a callback that
 * runs Grade, which looks up letter, title and colour by the grade number and paints from back to
 * front: glow, laurel, medal, letter, extras, ribbon. Thresholds on the number add ornaments as it
 * rises: glow from 4, laurel from 5, gold letter and sparkles from 6, and a crown and rainbow disc
 * at 8.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>The nine result grades: a medal with a rank letter and a title ribbon, grander with each step.</summary>
public static class GradeArt
{
    /// <summary>
    /// The three arrays are read with the same grade index, so they need equal length and order. A
    /// new grade also means raising the loop limit in All and checking the thresholds in Grade.
    /// </summary>
    private static readonly string[] Letters = { "E", "D", "C", "B", "A", "S", "SS", "SSS", "神" };
    private static readonly string[] Titles = { "がんばろう", "ビギナー", "ルーキー", "レギュラー", "エース", "エキスパート", "マスター", "レジェンド", "イントロの神" };
    private static readonly string[] Medal = { "#9AA0AE", "#C98A5A", "#3BC46B", "#2EA6F1", "#8E5BE8", "#C5CCD6", "#FFC107", "#FFB000", "#FF4F9A" };

    public static void All()
    {
        for (int g = 0; g <= 8; g++)
        {
            // The loop variable is shared by closures, so the copy gives each callback its own
            // number even if it runs later.
            var grade = g;
            Art.Make($"img_grade_{g}", 720, 480, c => Grade(c, grade));
        }
    }

    private static void Grade(SKCanvas c, int g)
    {
        var col = Draw.Hex(Medal[g]);
        const float cx = 360, cy = 200;
        if (g >= 4)
        {
            using var glow = Draw.Circle(cx, cy, 230);
            c.Save();
            c.ClipPath(glow, SKClipOperation.Intersect, true);
            // The outer stop is the medal colour at zero alpha, so the glow fades out without a
            // visible edge at 230.
            using var halo = Draw.Fill(Draw.Radial(cx, cy, 230, new[] { Draw.Lighten(col, 0.6f).WithAlpha(200), col.WithAlpha(0) }));
            c.DrawCircle(cx, cy, 230, halo);
            // Rays brighten with the grade, from alpha 108 at grade 4 to 156 at grade 8. Their
            // radius of 240 exceeds the clip circle, which hides their straight ends.
            Draw.Rays(c, cx, cy, 240, 18, Draw.Lighten(col, 0.6f).WithAlpha((byte)(60 + g * 12)), g * 5);
            c.Restore();
        }
        if (g >= 5) Laurel(c, cx, cy, 175, g >= 7 ? Palette.Gold : Draw.Hex("#5FCB6E"));
        // medal
        using (var burst = Draw.Burst(cx, cy, 168, 168, 24, 0.06f, 0))
            Draw.Glossy(c, burst, Draw.Darken(col, 0.1f), 6, Draw.Darken(col, 0.55f), 8, 0.2f, false);
        using (var disc = Draw.Circle(cx, cy, 140))
        {
            // Glossy takes a single base colour, so the top grade paints its disc by hand.
            if (g == 8)
            {
                // The first and last colours match, so the sweep closes without a seam.
                using var rainbow = Draw.Fill(SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                    new[] { Draw.Hex("#FF5E7E"), Draw.Hex("#FFB347"), Draw.Hex("#FFE14D"), Draw.Hex("#5FE08A"), Draw.Hex("#4FC3F7"), Draw.Hex("#B07CFF"), Draw.Hex("#FF5E7E") }));
                c.DrawPath(disc, rainbow);
                using var gl = Draw.Fill(Draw.Radial(cx, cy - 40, 160, new[] { SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(0) }));
                c.DrawPath(disc, gl);
                using var rim = Draw.Stroke(SKColors.White, 8);
                c.DrawPath(disc, rim);
            }
            else Draw.Glossy(c, disc, col, 8, SKColors.White, 0, 0.5f);
        }
        using (var ring = Draw.Stroke(SKColors.White.WithAlpha(150), 4))
            c.DrawCircle(cx, cy, 122, ring);
        var letterStyle = g >= 6 ? TextStyle.Gold() : TextStyle.White(Draw.Darken(col, 0.6f)).With(s => { s.Outer = SKColors.White; s.OuterWidth = 5; s.Bottom = Draw.Hex("#F1ECFF"); });
        if (g == 8) letterStyle = TextStyle.Gold().With(s => { s.Outline = Draw.Hex("#8A1050"); });
        var letter = Letters[g];
        // Two and three letter ranks start from a smaller size. The last rank is one character
        // long, so it takes 190 like the single letters. The limit of 220 keeps the text within
        // the 280-wide disc.
        Draw.Title(c, letter, cx, cy + 4, letter.Length == 1 ? 190 : 150, 220, letterStyle);
        if (g == 8) MarkArt.Crown(c, cx, 34, 120, Palette.Gold);
        // The count runs from 13 to 15, and the seed differs by grade, so each gets its own
        // scatter.
        if (g >= 6) Draw.Sparkles(c, new SKRect(120, 20, 600, 330), 7 + g, 8, 20, Draw.Hex("#FFF6B0"), 40 + g);
        // title ribbon
        var ribbon = g == 0 ? Draw.Hex("#7B8AA8") : g >= 6 ? Draw.Hex("#E8243C") : Draw.Darken(col, 0.1f);
        ClassArt.NameRibbon(c, cx, 402, 500, 92, Titles[g], ribbon, g >= 6);
    }

    private static void Laurel(SKCanvas c, float cx, float cy, float r, SKColor colour)
    {
        using var leaf = Draw.Fill(Draw.Vertical(new SKRect(cx - r, cy - r, cx + r, cy + r), Draw.Lighten(colour, 0.3f), Draw.Darken(colour, 0.2f)));
        using var rim = Draw.Stroke(Draw.Darken(colour, 0.5f), 3);
        foreach (var side in new[] { -1, 1 })
        {
            for (int i = 0; i < 7; i++)
            {
                // Ninety degrees points straight down, and side mirrors the two branches. Leaves
                // sit from 40 to 154 degrees away from the bottom, which leaves a gap below and
                // another at the top.
                var a = (90 + side * (40 + i * 19)) * MathF.PI / 180f;
                var x = cx + (r + 22) * MathF.Cos(a);
                var y = cy + (r + 6) * MathF.Sin(a);
                c.Save();
                c.Translate(x, y);
                // The oval is long in y, so turning it by a alone lays it along the tangent. The
                // extra 28 degrees tilts it, with opposite signs to keep both sides mirrored.
                c.RotateDegrees(a * 180f / MathF.PI + side * 28);
                var rect = new SKRect(-14, -30, 14, 30);
                c.DrawOval(rect, rim);
                c.DrawOval(rect, leaf);
                c.Restore();
            }
        }
    }
}
