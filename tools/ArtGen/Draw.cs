/*
 * Supplies SkiaSharp drawing steps in layers: colour and gradient arithmetic, builders that return
 * paths and paints, and painters that put shapes or text on a canvas. Glossy, Plate and Title
 * share one pattern: shadow first, then a stroke at twice the wanted rim width, then a fill that
 * hides the stroke's inner half. The larger painters, such as RayDisc and Sparkles, are assembled
 * from the smaller helpers. No mutable state is kept between calls, so the one order that matters
 * is painting order, where later drawing covers earlier. Returned paths and paints belong to the
 * caller, who disposes them.
 */
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Shared drawing steps: glossy shapes, soft shadows and outlined display text.</summary>
public static class Draw
{
    public static readonly SKColor Ink = new(0x3A, 0x1F, 0x4F);

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Interpolates the four channels, alpha included, and truncates to a byte: 0 to 255 at t = 0.5
    /// gives 127. Keep t within 0 to 1, because the result is not clamped before the cast.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White and black here are fully opaque, so a translucent colour also moves towards opaque as
    /// t grows. Apply WithAlpha after lightening or darkening, not before, when a set alpha is
    /// wanted.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darken(SKColor c, float t) => Mix(c, SKColors.Black, t);
    /// <summary>
    /// Replaces the alpha instead of scaling the one already in c. The fraction runs from 0 to 1,
    /// and 0.5 becomes 127.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)(255 * a));

    /// <summary>
    /// The double modulo brings a hue of any sign into 0 to 360: -30 becomes 330, and 390 becomes
    /// 30. Saturation and value come in as fractions and are scaled to the percentages that FromHsv
    /// takes.
    /// </summary>
    public static SKColor Hsv(float h, float s, float v) => SKColor.FromHsv(((h % 360) + 360) % 360, s * 100, v * 100);

    /// <summary>
    /// Null stops space the colours evenly from top to bottom, so three colours sit at 0, 0.5 and
    /// 1. Only the rectangle's top and bottom matter to the gradient, and clamping carries the end
    /// colours on beyond them.
    /// </summary>
    public static SKShader Vertical(SKRect r, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, null, SKShaderTileMode.Clamp);

    /// <summary>
    /// Needs one stop per colour, in rising order from 0 at the top to 1 at the bottom.
    /// </summary>
    public static SKShader VerticalAt(SKRect r, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, stops, SKShaderTileMode.Clamp);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };
    public static SKPaint Fill(SKShader s) => new() { IsAntialias = true, Shader = s, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke straddles its path, so only half of the width lies outside the shape. Callers that
    /// fill the shape afterwards therefore pass twice the rim they want to see. Round joins keep
    /// sharp tips from growing long mitres.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// The true argument closes the outline, so callers list each corner once and don't repeat the
    /// first.
    /// </summary>
    public static SKPath Polygon(IEnumerable<SKPoint> pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts.ToArray(), true);
        return b.Detach();
    }

    /// <summary>A star (points tips), first tip straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotateDeg = 0)
    {
        // Tips and valleys alternate, which takes two vertices per point at a step of 180 / points
        // degrees. Y grows downwards, so -90 degrees is straight up. With 5 points the first
        // angles are -90 (tip), -54 (valley) and -18 (tip).
        var pts = new List<SKPoint>();
        for (int i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotateDeg - 90 + i * 180f / points) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return Polygon(pts);
    }

    /// <summary>A star with rounded tips, friendlier than the sharp one.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points = 5)
    {
        using var sharp = Star(cx, cy, outer, inner, points);
        // The round-joined outline of the sharp star is turned into a shape and merged with the
        // star, which rounds the tips. Half the stroke falls outside, so outer = 100 gives a
        // stroke of 14 and tips that reach about 107.
        using var paint = Stroke(SKColors.Black, outer * 0.14f);
        using var grown = paint.GetFillPath(sharp);
        // Op can return null when the union fails. The fallback is a copy, because sharp itself is
        // disposed on return.
        return grown.Op(sharp, SKPathOp.Union) ?? new SKPath(sharp);
    }

    /// <summary>A comic burst: spikes of alternating length.</summary>
    public static SKPath Burst(float cx, float cy, float rx, float ry, int spikes, float depth, float jitter = 0.12f, int seed = 7)
    {
        // A fixed seed yields the same spikes on each run, so a picture doesn't change between
        // builds of the art.
        var rnd = new Random(seed);
        var pts = new List<SKPoint>();
        for (int i = 0; i < spikes * 2; i++)
        {
            var a = (-90 + i * 180f / spikes) * MathF.PI / 180f;
            // Even steps are tips, shortened by a random share of up to jitter; odd steps are
            // valleys at 1 - depth. With depth 0.22 and jitter 0.1, tips fall between 0.9 and 1
            // and valleys at 0.78. Keep jitter below depth, or a tip can end up inside its
            // neighbouring valleys.
            var k = i % 2 == 0 ? 1f - (float)rnd.NextDouble() * jitter : 1f - depth;
            pts.Add(new SKPoint(cx + rx * k * MathF.Cos(a), cy + ry * k * MathF.Sin(a)));
        }
        return Polygon(pts);
    }

    /// <summary>Soft drop shadow of a path.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy, float blur, float alpha = 0.35f, float dx = 0)
    {
        using var p = Fill(SKColors.Black.WithAlpha((byte)(255 * alpha)));
        // The floor of 0.5 keeps the blur sigma positive even when the caller asks for no blur.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, blur));
        // The offset goes on the canvas, not the path, so the caller's path stays unchanged and
        // can be drawn in place afterwards.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// The house style for raised shapes: shadow, dark rim, a body gradient from light to the base colour to dark,
    /// an inner bottom shade and a white gloss over the top half.
    /// </summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor baseColor, float rim, SKColor? rimColor = null,
        float shadow = 6, float gloss = 0.55f, bool innerLine = true)
    {
        // These bounds set the span of the body, shade and gloss gradients, so a shape gets the
        // same light-to-dark run whatever its size.
        var b = path.Bounds;
        if (shadow > 0) Shadow(c, path, shadow, shadow * 0.8f, 0.35f);
        // Doubled because the body drawn next covers the inner half. A rim of 6 is stroked at 12
        // and shows 6 outside the path, so leave that much room at the canvas edge.
        using (var rimPaint = Stroke(rimColor ?? Darken(baseColor, 0.45f), rim * 2))
            c.DrawPath(path, rimPaint);
        using (var body = Fill(VerticalAt(b, new[] { Lighten(baseColor, 0.35f), baseColor, Darken(baseColor, 0.18f) }, new[] { 0f, 0.55f, 1f })))
            c.DrawPath(path, body);
        c.Save();
        // The shade and the gloss are drawn as a rectangle and a round band over the bounds. This
        // clip is what cuts them to the shape.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // bottom inner shade
        using (var shade = Fill(VerticalAt(b, new[] { SKColors.Transparent, SKColors.Transparent, Darken(baseColor, 0.35f).WithAlpha(150) }, new[] { 0f, 0.7f, 1f })))
            c.DrawRect(b, shade);
        // top gloss: a rounded band over the upper half
        if (gloss > 0)
        {
            // The margin is 6% of the shorter side. A 280 by 280 disc gets 16.8 at the sides and
            // 10.08 at the top, and its gloss stops at half height.
            var inset = Math.Min(b.Width, b.Height) * 0.06f;
            var gr = new SKRect(b.Left + inset, b.Top + inset * 0.6f, b.Right - inset, b.Top + b.Height * 0.5f);
            using var gp = RoundRect(gr, Math.Min(gr.Height, gr.Width) / 2);
            using var glossPaint = Fill(Vertical(gr, SKColors.White.WithAlpha((byte)(255 * gloss)), SKColors.White.WithAlpha(20)));
            c.DrawPath(gp, glossPaint);
        }
        c.Restore();
        if (innerLine)
        {
            using var inner = Stroke(SKColors.White.WithAlpha(90), Math.Max(1.5f, rim * 0.45f));
            c.Save();
            // The clip is set before the translation, so it stays on the shape while the line
            // moves down by half the rim. With rim 8 the line is 3.6 wide and shifted by 4: it
            // shows just inside the top edge and is cut away at the bottom.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            c.Translate(0, rim * 0.5f);
            c.DrawPath(path, inner);
            c.Restore();
        }
    }

    /// <summary>Flat filled shape with a rim, no gloss (cards, panels).</summary>
    public static void Plate(SKCanvas c, SKPath path, SKShader fill, SKColor rim, float rimWidth, float shadow = 0)
    {
        // The one value serves as both offset and blur, so a larger shadow also gets softer.
        if (shadow > 0) Shadow(c, path, shadow, shadow, 0.3f);
        if (rimWidth > 0)
        {
            // Stroked at double width before the fill, as in Glossy, so that rimWidth is the part
            // left visible.
            using var r = Stroke(rim, rimWidth * 2);
            c.DrawPath(path, r);
        }
        using var f = Fill(fill);
        c.DrawPath(path, f);
    }

    /// <summary>
    /// Returns glyph outlines with the baseline at y = 0, so most of the ink has negative y and the
    /// caller must position it. Hinting is off so that the outlines scale evenly.
    /// </summary>
    public static SKPath TextPath(string text, float size, SKTypeface? face = null)
    {
        using var font = new SKFont(face ?? Art.Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias, EmbeddedBitmaps = false, Hinting = SKFontHinting.None };
        return font.GetTextPath(text, new SKPoint(0, 0));
    }

    /// <summary>
    /// Display text: centred on (cx, cy), shrunk to fit maxWidth, filled with a vertical gradient,
    /// with a dark outline, an optional outer (usually white) outline and a drop shadow.
    /// </summary>
    public static void Title(SKCanvas c, string text, float cx, float cy, float size, float maxWidth, TextStyle s)
    {
        using var raw = TextPath(text, size, s.Face);
        var tb = raw.TightBounds;
        // Empty or blank text has no outline; leaving here also avoids dividing by a zero width
        // below.
        if (tb.Width <= 0) return;
        // Text is only ever shrunk. The limits apply to the bare glyphs before StretchX, and
        // outlines and shadow reach further out.
        var k = Math.Min(1f, maxWidth / tb.Width);
        if (s.MaxHeight > 0) k = Math.Min(k, s.MaxHeight / tb.Height);
        var m = SKMatrix.CreateScale(k * s.StretchX, k);
        // The move comes after the scale, so the measured middle is multiplied by the same factors
        // before being subtracted. This centres the ink itself, not the font's line box.
        m = m.PostConcat(SKMatrix.CreateTranslation(cx - (tb.MidX * k * s.StretchX), cy - (tb.MidY * k)));
        using var path = new SKPath();
        raw.Transform(m, path);
        var b = path.TightBounds;
        // Style widths are written for a 100-pixel font. At size 150 shrunk by 0.8 the unit is
        // 1.2, so an OutlineWidth of 8 shows as 9.6 pixels, and outlines keep their proportion to
        // the letters.
        var unit = size * k / 100f;
        if (s.Shadow > 0) Shadow(c, path, s.Shadow * unit, s.Shadow * unit * 0.5f, s.ShadowAlpha);
        if (s.Outer.HasValue && s.OuterWidth > 0)
        {
            // The outline covers the inner part of this stroke, so its width is added in;
            // OuterWidth is what stays visible beyond the outline.
            using var o = Stroke(s.Outer.Value, (s.OutlineWidth + s.OuterWidth) * 2 * unit);
            c.DrawPath(path, o);
        }
        if (s.OutlineWidth > 0)
        {
            using var o = Stroke(s.Outline, s.OutlineWidth * 2 * unit);
            c.DrawPath(path, o);
        }
        using (var f = s.Bottom.HasValue ? Fill(Vertical(b, s.Top, s.Bottom.Value)) : Fill(s.Top))
            c.DrawPath(path, f);
        if (s.Shine)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            var half = new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.45f);
            using var g = Fill(Vertical(half, SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(30)));
            c.DrawRect(half, g);
            c.Restore();
        }
    }

    /// <summary>Plain text line (no effects), centred or left-aligned at a baseline-free centre line.</summary>
    public static void Line(SKCanvas c, string text, float x, float cy, float size, SKColor color, float maxWidth,
        SKTextAlign align = SKTextAlign.Center, SKTypeface? face = null, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = new SKFont(face ?? Art.Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias, EmbeddedBitmaps = false, Hinting = SKFontHinting.None };
        var w = font.MeasureText(text);
        // Width grows in proportion to font size, so one division is enough: text 400 wide with a
        // limit of 200 is set at half size.
        if (w > maxWidth) font.Size = size * maxWidth / w;
        // Must be read after the resize, or the baseline would be worked out for the unshrunk
        // font.
        var metrics = font.Metrics;
        // Ascent is negative and descent positive. With -40 and 10 the baseline is cy + 15, which
        // puts the line box at 25 either side of cy. Using font metrics keeps the height steady
        // whichever letters appear, unlike Title.
        var baseline = cy - (metrics.Ascent + metrics.Descent) / 2;
        if (outline.HasValue && outlineWidth > 0)
        {
            // This width is in pixels and does not shrink with the text, unlike the outlines in
            // Title.
            using var o = Stroke(outline.Value, outlineWidth * 2);
            c.DrawText(text, x, baseline, align, font, o);
        }
        using var p = Fill(color);
        c.DrawText(text, x, baseline, align, font, p);
    }

    /// <summary>An eighth note (single) with its head centred near (cx, cy).</summary>
    public static SKPath Note(float cx, float cy, float size, bool beamed = false)
    {
        // The overlapping parts run in the same direction, so they fill as one solid shape without
        // holes. With beamed set, (cx, cy) is the first head; the second lies 0.7 of size to its
        // right.
        using var b = new SKPathBuilder();
        var hr = size * 0.22f;
        var stemX = cx + hr * 0.95f;
        var top = cy - size * 0.85f;
        b.AddOval(new SKRect(cx - hr * 1.25f, cy - hr * 0.85f, cx + hr * 1.25f, cy + hr * 0.85f), SKPathDirection.Clockwise);
        b.AddRect(new SKRect(stemX - size * 0.07f, top, stemX + size * 0.02f, cy), SKPathDirection.Clockwise);
        if (beamed)
        {
            var cx2 = cx + size * 0.7f;
            var stemX2 = cx2 + hr * 0.95f;
            b.AddOval(new SKRect(cx2 - hr * 1.25f, cy - hr * 0.85f, cx2 + hr * 1.25f, cy + hr * 0.85f), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(stemX2 - size * 0.07f, top, stemX2 + size * 0.02f, cy), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(stemX - size * 0.07f, top, stemX2 + size * 0.02f, top + size * 0.16f), SKPathDirection.Clockwise);
        }
        else
        {
            b.MoveTo(stemX + size * 0.02f, top);
            b.CubicTo(stemX + size * 0.3f, top + size * 0.15f, stemX + size * 0.45f, top + size * 0.35f, stemX + size * 0.25f, top + size * 0.6f);
            b.CubicTo(stemX + size * 0.3f, top + size * 0.38f, stemX + size * 0.15f, top + size * 0.28f, stemX + size * 0.02f, top + size * 0.25f);
            b.Close();
        }
        var path = b.Detach();
        return path;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        using var b = new SKPathBuilder();
        // Both halves start or end at the lower tip and the top notch, mirrored about cx. The
        // curves bend towards their control points without reaching them, so size 100 comes out
        // about 87 wide.
        var s = size / 2;
        b.MoveTo(cx, cy + s * 0.9f);
        b.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 1.0f, cy - s * 1.0f, cx, cy - s * 0.45f);
        b.CubicTo(cx + s * 1.0f, cy - s * 1.0f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        b.Close();
        return b.Detach();
    }

    /// <summary>Sparkle: a four-point star.</summary>
    public static SKPath Sparkle(float cx, float cy, float r) => Star(cx, cy, r, r * 0.28f, 4);

    /// <summary>Scatters sparkles over a rectangle.</summary>
    public static void Sparkles(SKCanvas c, SKRect area, int count, float minR, float maxR, SKColor color, int seed)
    {
        // Position and radius come from one seeded sequence, so changing the order of the three
        // draws below rearranges existing pictures. Centres stay in the area, but arms can reach
        // past it by up to maxR.
        var rnd = new Random(seed);
        using var p = Fill(color);
        for (int i = 0; i < count; i++)
        {
            var x = area.Left + (float)rnd.NextDouble() * area.Width;
            var y = area.Top + (float)rnd.NextDouble() * area.Height;
            var r = minR + (float)rnd.NextDouble() * (maxR - minR);
            using var s = Sparkle(x, y, r);
            c.DrawPath(s, p);
        }
    }

    /// <summary>Rays from a centre, alternating stripes (quiz-show light).</summary>
    public static void Rays(SKCanvas c, float cx, float cy, float radius, int count, SKColor color, float rotateDeg = 0)
    {
        using var p = Fill(color);
        for (int i = 0; i < count; i++)
        {
            // Each ray fills the first half of its 360 / count share. With 18 rays that is a 10
            // degree wedge followed by a 10 degree gap.
            var a0 = (rotateDeg + i * 360f / count) * MathF.PI / 180f;
            var a1 = (rotateDeg + (i + 0.5f) * 360f / count) * MathF.PI / 180f;
            // The outer side is a straight chord, nearer to the centre than radius at its middle.
            // Callers wanting a round edge pass a larger radius and clip.
            using var tri = Polygon(new[]
            {
                new SKPoint(cx, cy),
                new SKPoint(cx + radius * MathF.Cos(a0), cy + radius * MathF.Sin(a0)),
                new SKPoint(cx + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1)),
            });
            c.DrawPath(tri, p);
        }
    }

    /// <summary>A backdrop disc: radial colour, light rays, optional content clipped inside, and a rim.</summary>
    public static void RayDisc(SKCanvas c, float cx, float cy, float r, SKColor colour, int rays, float rotate,
        SKColor rim, float rimWidth, float light = 0.5f, Action<SKCanvas>? inside = null)
    {
        using var disc = Circle(cx, cy, r);
        using (var f = Fill(Radial(cx, cy - r * 0.2f, r * 1.15f, new[] { Lighten(colour, light), colour, Darken(colour, 0.3f) }, new[] { 0f, 0.6f, 1f })))
            c.DrawPath(disc, f);
        c.Save();
        // The clip holds while the callback draws, so its content can't spill past the disc. The
        // callback has to balance its own Save and Restore calls, or the Restore below would undo
        // the wrong state.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        Rays(c, cx, cy, r * 1.5f, rays, SKColors.White.WithAlpha(36), rotate);
        inside?.Invoke(c);
        c.Restore();
        // Drawn after the clip is lifted and not doubled, so half of rimWidth lies outside r: 185
        // with a rim of 10 reaches 190.
        using var rp = Stroke(rim, rimWidth);
        c.DrawPath(disc, rp);
    }
}
