using System.Numerics;
using Kivora.Engine;
using Raylib_cs;
using EngineColor = Kivora.Engine.Color;
using EngineImage = Kivora.Engine.Image;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Draws the engine's node tree into the window: parents before children, siblings in order, every node through
/// its own local-to-window matrix (the letterbox folded in), so turns, scales and flat-card flips all come out right.
/// </summary>
public sealed class Renderer
{
    private readonly QuadBatch _batch;
    private readonly GlyphAtlas _atlas;
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly TextLayoutCache _layouts;
    private readonly List<(int X, int Y, int W, int H)> _clips = new();
    private InputField? _focused;
    private float _viewScale = 1;

    public Renderer(QuadBatch batch, GlyphAtlas atlas, FontSet fonts, TextureCache textures)
    {
        _batch = batch; _atlas = atlas; _fonts = fonts; _textures = textures;
        _layouts = new TextLayoutCache(fonts);
    }

    public int NodesDrawn { get; private set; }
    public QuadBatch Batch => _batch;
    public int LayoutMisses => _layouts.Misses;

    public void Draw(IReadOnlyList<Node> roots, Letterbox lb, InputField? focused)
    {
        _focused = focused;
        _viewScale = lb.Scale;
        NodesDrawn = 0;
        _clips.Clear();
        _batch.BeginFrame();
        var view = lb.Matrix;
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i], view, 1f, lb.Scale);
        _batch.EndFrame();
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
    }

    private void DrawNode(Node node, in Matrix3x2 parentToWindow, float alpha, float viewScale)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var m = node.Rect.LocalToParent * parentToWindow;
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true }) alpha *= Math.Clamp(group.Alpha, 0, 1);
        if (alpha <= 0.001f) return;
        NodesDrawn++;
        var size = node.Rect.Size;

        var button = node.GetComponent<Button>();
        EngineColor? tint = button is { Enabled: true } ? button.CurrentTint : null;

        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case EngineImage img: DrawImage(img, m, size, alpha, tint); break;
                case Text txt: DrawText(txt, m, size, alpha); break;
            }
        }

        var scroll = node.GetComponent<ScrollView>();
        bool clipped = scroll is { Enabled: true } && PushClip(m, size);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], m, alpha, viewScale);
        if (clipped) PopClip();

        var field = node.GetComponent<InputField>();
        if (field != null && ReferenceEquals(field, _focused)) DrawCaret(field, m, size, alpha);
    }

    // ---- images -------------------------------------------------------------------------------------------

    private void DrawImage(EngineImage img, in Matrix3x2 m, Vector2 size, float alpha, EngineColor? tint)
    {
        var col = img.Color;
        if (tint is { } t) col = new EngineColor(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A);
        var rgba = ToRgba(col, alpha);
        float ppu = PixelsPerUnit(m);
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill <= 0) return;

        if (string.IsNullOrEmpty(img.Sprite))
        {
            float w = size.X * fill;
            if (rgba.A > 0)
            {
                if (img.CornerRadius > 0) _batch.RoundedFill(m, 0, 0, w, size.Y, img.CornerRadius, ppu, rgba);
                else _batch.Fill(m, 0, 0, w, size.Y, rgba);
            }
            if (img.BorderColor is { } bc && img.BorderWidth > 0)
                _batch.RoundedBorder(m, 0, 0, w, size.Y, img.CornerRadius, img.BorderWidth, ppu, ToRgba(bc, alpha));
            return;
        }

        if (_textures.Get(img.Sprite) is not { } sprite) return;
        float x = 0, y = 0, rw = size.X, rh = size.Y;
        if (img.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float k = Math.Min(size.X / sprite.Width, size.Y / sprite.Height);
            rw = sprite.Width * k; rh = sprite.Height * k;
            x = (size.X - rw) / 2; y = (size.Y - rh) / 2;
        }
        var s = img.Slice;
        if (s == Vector4.Zero && fill >= 1 && sprite.Mipmaps > 1 && OnMipGrid(m, x, y, rw, rh, sprite))
        {
            DrawOnMipGrid(sprite, m, x, y, rw, rh, rgba);
            return;
        }
        if (s != Vector4.Zero && fill >= 1) DrawSliced(sprite, m, x, y, rw, rh, s, rgba);
        else _batch.Rect(sprite.TextureId, m, x, y, rw * fill, rh, sprite.U0, sprite.V0, sprite.U(fill), sprite.V1, rgba);
    }

    /// <summary>
    /// Drawn unturned at exactly 1/2^k of its size from a whole pixel (a full-window background at the default window
    /// size): each pixel then falls on one texel centre of mip level k, so the nearest texel of that level is exactly
    /// what trilinear filtering returns, at a fraction of a software rasteriser's cost for the whole window.
    /// </summary>
    private static bool OnMipGrid(in Matrix3x2 m, float x, float y, float w, float h, SpriteRef sp)
    {
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0 || w <= 0 || h <= 0) return false;
        float rx = sp.Width / (w * m.M11), ry = sp.Height / (h * m.M22);
        if (MathF.Abs(rx - ry) > 0.001f * rx) return false;
        int level = (int)MathF.Round(MathF.Log2(rx));
        if (level < 0 || level >= sp.Mipmaps || MathF.Abs(rx - (1 << level)) > 0.001f * rx) return false;
        // The level's size must itself be whole, or its texels do not land on the pixels.
        if (sp.Width % (1 << level) != 0 || sp.Height % (1 << level) != 0) return false;
        var p = Vector2.Transform(new Vector2(x, y), m);
        return MathF.Abs(p.X - MathF.Round(p.X)) < 0.01f && MathF.Abs(p.Y - MathF.Round(p.Y)) < 0.01f;
    }

    private void DrawOnMipGrid(SpriteRef sp, in Matrix3x2 m, float x, float y, float w, float h, Rgba c)
    {
        var tex = new Texture2D { Id = sp.TextureId, Width = sp.Width, Height = sp.Height, Mipmaps = sp.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        _batch.Flush();
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        _batch.Rect(sp.TextureId, m, x, y, w, h, sp.U0, sp.V0, sp.U1, sp.V1, c);
        _batch.Flush();
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
    }

    /// <summary>Nine-slice: corners keep their pixel size, edges stretch one way, the middle both. Slice = left, top, right, bottom.</summary>
    private void DrawSliced(SpriteRef sp, in Matrix3x2 m, float x, float y, float w, float h, Vector4 s, Rgba c)
    {
        float tw = sp.Width, th = sp.Height;
        float l = s.X, t = s.Y, r = s.Z, b = s.W;
        // Borders wider than the rect shrink in proportion so the corners never overlap.
        float kx = l + r > w && l + r > 0 ? w / (l + r) : 1, ky = t + b > h && t + b > 0 ? h / (t + b) : 1;
        float dl = l * kx, dr = r * kx, dt = t * ky, db = b * ky;
        Span<float> xs = stackalloc float[] { x, x + dl, x + w - dr, x + w };
        Span<float> ys = stackalloc float[] { y, y + dt, y + h - db, y + h };
        Span<float> us = stackalloc float[] { sp.U0, sp.U(l / tw), sp.U(1 - r / tw), sp.U1 };
        Span<float> vs = stackalloc float[] { sp.V0, sp.V(t / th), sp.V(1 - b / th), sp.V1 };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && DrawFlatMiddle(sp, m, xs[1], ys[1], xs[2], ys[2], l, t, tw - r, th - b, c)) continue;
                _batch.Rect(sp.TextureId, m, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row],
                    us[col], vs[row], us[col + 1], vs[row + 1], c);
            }
    }

    /// <summary>
    /// A nine-slice's stretched middle (local x0..x1, y0..y1, texels tx0..tx1, ty0..ty1) whose one-colour part
    /// (most panels' inside) is drawn as a plain fill, with textured strips only where it is not flat: the same
    /// pixels without a filtered texture read for each, which is most of what a software rasteriser spends on a
    /// large panel. False (nothing drawn) when too little of it is flat to be worth it.
    /// </summary>
    private bool DrawFlatMiddle(SpriteRef sp, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float tx0, float ty0, float tx1, float ty1, Rgba c)
    {
        var f = sp.Flat;
        if (f.IsEmpty || tx1 <= tx0 || ty1 <= ty0) return false;
        // One texel in from the flat area's edge, so filtering never reads a texel outside it.
        float fx0 = Math.Max(tx0, f.X0 + 1), fx1 = Math.Min(tx1, f.X1 - 1);
        float fy0 = Math.Max(ty0, f.Y0 + 1), fy1 = Math.Min(ty1, f.Y1 - 1);
        if (fx1 <= fx0 || fy1 <= fy0 || (fx1 - fx0) * (fy1 - fy0) < 0.5f * (tx1 - tx0) * (ty1 - ty0)) return false;
        float kx = (x1 - x0) / (tx1 - tx0), ky = (y1 - y0) / (ty1 - ty0);
        float lx0 = x0 + (fx0 - tx0) * kx, lx1 = x0 + (fx1 - tx0) * kx;
        float ly0 = y0 + (fy0 - ty0) * ky, ly1 = y0 + (fy1 - ty0) * ky;
        Strip(sp, m, x0, y0, x1, ly0, tx0, ty0, tx1, fy0, c);          // above the flat part
        Strip(sp, m, x0, ly1, x1, y1, tx0, fy1, tx1, ty1, c);          // below
        Strip(sp, m, x0, ly0, lx0, ly1, tx0, fy0, fx0, fy1, c);        // left
        Strip(sp, m, lx1, ly0, x1, ly1, fx1, fy0, tx1, fy1, c);        // right
        _batch.Fill(m, lx0, ly0, lx1 - lx0, ly1 - ly0, Modulate(f.Color, c));
        return true;
    }

    private void Strip(SpriteRef sp, in Matrix3x2 m, float ax, float ay, float bx, float by, float atx, float aty, float btx, float bty, Rgba c)
    {
        if (bx - ax <= 0.001f || by - ay <= 0.001f) return;
        float tw = sp.Width, th = sp.Height;
        _batch.Rect(sp.TextureId, m, ax, ay, bx - ax, by - ay, sp.U(atx / tw), sp.V(aty / th), sp.U(btx / tw), sp.V(bty / th), c);
    }

    // ---- text ---------------------------------------------------------------------------------------------

    private void DrawText(Text t, in Matrix3x2 m, Vector2 size, float alpha)
    {
        if (string.IsNullOrEmpty(t.Value) || size.X <= 0 || size.Y <= 0) return;
        var layout = _layouts.Get(t, size.X, size.Y);
        if (layout.Lines.Count == 0 || layout.FontSize <= 0) return;
        float ppu = PixelsPerUnit(m);
        // Text at the canvas scale is rasterised at its exact pixel size; text being scaled (pulses, pop-ins)
        // uses a ladder of sizes, so an animation does not rasterise a new set of glyphs every frame.
        bool scaled = MathF.Abs(ppu - _viewScale) > _viewScale * 0.01f;
        float exact = layout.FontSize * ppu;
        int px = Math.Clamp(scaled ? GlyphSizeLadder(exact) : (int)MathF.Round(exact), 2, 512);

        if (t.ShadowColor is { } sc && sc.A > 0)
            DrawTextPass(t, layout, Matrix3x2.CreateTranslation(t.ShadowOffset) * m, size, px, !scaled, ToRgba(sc, alpha), 0);
        if (t.OutlineColor is { } oc && oc.A > 0 && t.OutlineWidth > 0)
        {
            // The outline's width in texels of the glyphs drawn: one mask per glyph, stamped once under the fill.
            int eighths = (int)MathF.Round(t.OutlineWidth * px / layout.FontSize * OutlineMask.Steps);
            DrawTextPass(t, layout, m, size, px, !scaled, ToRgba(oc, alpha), Math.Max(1, eighths));
        }
        DrawTextPass(t, layout, m, size, px, !scaled, ToRgba(t.Color, alpha), 0);
    }

    /// <summary>Pixel sizes about 6% apart (12 steps per octave), exact below 16 px.</summary>
    public static int GlyphSizeLadder(float px)
    {
        if (px < 16) return Math.Max(1, (int)MathF.Round(px));
        return (int)MathF.Round(MathF.Pow(2, MathF.Round(MathF.Log2(px) * 12) / 12));
    }

    /// <summary>One pass over a text's glyphs: the glyphs themselves, or with <paramref name="outline"/> (eighths of a texel) their outline masks.</summary>
    private void DrawTextPass(Text t, LaidOutText layout, in Matrix3x2 m, Vector2 size, int px, bool snap, Rgba color, int outline)
    {
        if (color.A == 0) return;
        float fs = layout.FontSize, k = fs / px;
        bool axisAligned = snap && m.M12 == 0 && m.M21 == 0 && m.M11 > 0 && m.M22 > 0;
        float top = VerticalStart(t.Alignment, size.Y, layout.BlockHeight);
        var cps = layout.Codepoints;
        int pad = outline > 0 ? OutlineMask.Pad(outline) : 0;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float pen = HorizontalStart(t.Alignment, size.X, line.Width);
            float lineTop = top + li * layout.LineHeight;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                int cp = cps[i];
                float adv = _fonts.AdvanceEm(cp, t.Bold) * fs;
                if (!BlankGlyphs.IsBlank(cp))
                {
                    var g = outline > 0 ? _atlas.GetOutline(cp, t.Bold, px, outline) : _atlas.Get(cp, t.Bold, px);
                    if (g.Width > 0)
                    {
                        float gx = pen + g.OffsetX * k, gy = lineTop + g.OffsetY * k;
                        if (axisAligned)
                        {
                            // Whole-pixel placement at one texel per pixel keeps small text sharp.
                            // An outline mask is placed from its glyph's pixel, so the two stay aligned.
                            var p = Vector2.Transform(new Vector2(gx + pad * k, gy + pad * k), m);
                            p = new Vector2(MathF.Round(p.X) - MathF.Round(pad * k * m.M11), MathF.Round(p.Y) - MathF.Round(pad * k * m.M22));
                            float w = g.Width * k * m.M11, h = g.Height * k * m.M22;
                            _batch.Quad(_atlas.TextureId, p, new Vector2(p.X + w, p.Y), new Vector2(p.X + w, p.Y + h), new Vector2(p.X, p.Y + h),
                                g.U0, g.V0, g.U1, g.V1, color);
                        }
                        else
                        {
                            _batch.Rect(_atlas.TextureId, m, gx, gy, g.Width * k, g.Height * k, g.U0, g.V0, g.U1, g.V1, color);
                        }
                    }
                }
                pen += adv;
            }
        }
    }

    private static float VerticalStart(TextAnchor a, float height, float block) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - block,
        _ => (height - block) / 2,
    };

    private static float HorizontalStart(TextAnchor a, float width, float line) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - line,
        _ => (width - line) / 2,
    };

    /// <summary>End of the edited text (or the start of an empty field), blinking about twice a second.</summary>
    private void DrawCaret(InputField field, in Matrix3x2 fieldToWindow, Vector2 fieldSize, float alpha)
    {
        if (!field.CaretVisible) return;
        var textComp = field.TextComponent;
        Matrix3x2 m = fieldToWindow;
        Vector2 size = fieldSize;
        float fs = textComp?.FontSize ?? 40;
        var anchor = textComp?.Alignment ?? TextAnchor.MiddleLeft;
        var color = textComp?.Color ?? EngineColor.Black;
        float x, y;
        if (textComp != null && textComp.Node != null && textComp.Node != field.Node && IsDescendant(textComp.Node, field.Node))
        {
            m = RelativeMatrix(textComp.Node, field.Node) * fieldToWindow;
            size = textComp.Node.Rect.Size;
        }
        if (textComp != null && !string.IsNullOrEmpty(textComp.Value) && textComp.Node?.ActiveInHierarchy == true)
        {
            var layout = _layouts.Get(textComp, size.X, size.Y);
            fs = layout.FontSize;
            // The caret index counts UTF-16 units; the layout counts codepoints.
            string value = textComp.Value;
            int caretUnits = Math.Clamp(field.CaretIndex, 0, value.Length);
            int cpIndex = 0;
            for (int u = 0; u < caretUnits; u++) if (!char.IsLowSurrogate(value[u])) cpIndex++;
            int li = layout.Lines.Count - 1;
            for (int i = 0; i < layout.Lines.Count; i++)
                if (cpIndex < layout.Lines[i].Start + layout.Lines[i].Length || i == layout.Lines.Count - 1) { li = i; break; }
            var line = layout.Lines[li];
            float advance = 0;
            for (int i = line.Start; i < Math.Min(cpIndex, line.Start + line.Length); i++)
                advance += _fonts.AdvanceEm(layout.Codepoints[i], textComp.Bold) * fs;
            x = HorizontalStart(anchor, size.X, line.Width) + advance;
            y = VerticalStart(anchor, size.Y, layout.BlockHeight) + li * layout.LineHeight;
        }
        else
        {
            x = HorizontalStart(anchor, size.X, 0);
            y = VerticalStart(anchor, size.Y, fs);
        }
        float w = Math.Max(2f, fs * 0.06f);
        _batch.Fill(m, x + 1, y, w, fs, ToRgba(color, alpha));
    }

    private static bool IsDescendant(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static Matrix3x2 RelativeMatrix(Node n, Node ancestor)
    {
        var m = Matrix3x2.Identity;
        for (var p = n; p != null && p != ancestor; p = p.Parent) m *= p.Rect.LocalToParent;
        return m;
    }

    // ---- clipping -----------------------------------------------------------------------------------------

    private bool PushClip(in Matrix3x2 m, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(size.X, 0), m);
        var c = Vector2.Transform(size, m);
        var d = Vector2.Transform(new Vector2(0, size.Y), m);
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        if (_clips.Count > 0)
        {
            var p = _clips[^1];
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W); y1 = Math.Min(y1, p.Y + p.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Add(r);
        ApplyClip(r);
        return true;
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
        else { _batch.Flush(); Raylib.EndScissorMode(); }
    }

    private void ApplyClip((int X, int Y, int W, int H) r)
    {
        _batch.Flush();
        Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
    }

    // ---- helpers ------------------------------------------------------------------------------------------

    private static float PixelsPerUnit(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return Math.Max(sx, sy);
    }

    /// <summary>A texel times a vertex colour, as the shader multiplies them.</summary>
    private static Rgba Modulate(Rgba a, Rgba b) => new(Mul(a.R, b.R), Mul(a.G, b.G), Mul(a.B, b.B), Mul(a.A, b.A));

    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    private static Rgba ToRgba(EngineColor c, float alpha) => Rgba.From(c.R, c.G, c.B, c.A * alpha);
}
