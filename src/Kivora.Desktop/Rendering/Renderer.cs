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
    private readonly Occluders _occluders = new();
    private readonly Shades _shades = new();
    /// <summary>Window bounds of what the frame draws, in order, and whether its quads can be cut along a shade's edge.</summary>
    private readonly List<(float X0, float Y0, float X1, float Y1, bool Cuttable)> _drawn = new();
    private int _screenW, _screenH;
    private int _order;
    private int _texturesSeen;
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

    /// <summary>Window areas of fill between early submits (just under one, so a full-window background counts).</summary>
    private const double SubmitFill = 0.9;

    public void Draw(IReadOnlyList<Node> roots, Letterbox lb, InputField? focused)
    {
        _focused = focused;
        _viewScale = lb.Scale;
        _textures.FitTo(lb.Scale);
        NodesDrawn = 0;
        _clips.Clear();
        // Each window's worth of fill goes to the GL as soon as it is handed over; the first is most often the background.
        _screenW = Raylib.GetScreenWidth(); _screenH = Raylib.GetScreenHeight();
        // Pictures are let go only in FitTo above.
        if (_textures.Generation != _texturesSeen) { _batch.TexturesReleased(); _texturesSeen = _textures.Generation; }
        _batch.SubmitEvery = SubmitFill * _screenW * _screenH;
        _batch.BeginFrame(_screenW, _screenH);
        _batch.Shading = _shades;
        var view = lb.Matrix;
        _occluders.Clear();
        _shades.Clear();
        _drawn.Clear();
        _order = 0;
        try
        {
            for (int i = 0; i < roots.Count; i++) CollectOccluders(roots[i], view, 1f, false);
            _order = 0;
            for (int i = 0; i < roots.Count; i++) DrawNode(roots[i], view, 1f, lb.Scale);
        }
        catch
        {
            // What was drawn is shown, and the next frame is drawn in full.
            _clips.Clear();
            _batch.Invalidate();
            _batch.EndFrame();
            throw;
        }
        _clips.Clear();
        _batch.EndFrame();
    }

    private void DrawNode(Node node, in Matrix3x2 parentToWindow, float alpha, float viewScale)
    {
        if (!Enter(node, parentToWindow, ref alpha, out var m)) return;
        NodesDrawn++;
        int order = _order++;
        var size = node.Rect.Size;
        int shadeFrom = _shades.Count > 0 ? _shades.FirstAfter(order) : int.MaxValue;
        _batch.ShadeFrom = shadeFrom;

        var button = node.GetComponent<Button>();
        EngineColor? tint = button is { Enabled: true } ? button.CurrentTint : null;

        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case EngineImage img: DrawImage(img, m, size, alpha, tint, order); break;
                case Text txt: DrawText(txt, m, size, alpha, order); break;
            }
        }

        var scroll = node.GetComponent<ScrollView>();
        bool clipped = scroll is { Enabled: true } && PushClip(m, size);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], m, alpha, viewScale);
        if (clipped) PopClip();
        _batch.ShadeFrom = shadeFrom;

        var field = node.GetComponent<InputField>();
        if (field != null && ReferenceEquals(field, _focused)) DrawCaret(field, m, size, alpha);
    }

    /// <summary>
    /// Whether a node is drawn at all, with its matrix and alpha: one rule for both walks, so the occluders' places
    /// in the order are the drawing's.
    /// </summary>
    private static bool Enter(Node node, in Matrix3x2 parentToWindow, ref float alpha, out Matrix3x2 m)
    {
        m = default;
        if (!node.ActiveSelf || node.IsDestroyed) return false;
        m = node.Rect.LocalToParent * parentToWindow;
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true }) alpha *= Math.Clamp(group.Alpha, 0, 1);
        return alpha > 0.001f;
    }

    /// <summary>Walks the tree as <see cref="DrawNode"/> will, noting each opaque area with its place in the order.</summary>
    private void CollectOccluders(Node node, in Matrix3x2 parentToWindow, float alpha, bool clipped)
    {
        if (!Enter(node, parentToWindow, ref alpha, out var m)) return;
        int order = _order++;
        // What a scroll view clips may not cover what it seems to.
        clipped |= node.GetComponent<ScrollView>() is { Enabled: true };
        if (!clipped && m.M12 == 0 && m.M21 == 0)
        {
            var button = node.GetComponent<Button>();
            EngineColor? tint = button is { Enabled: true } ? button.CurrentTint : null;
            var comps = node.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is EngineImage { Enabled: true } img && OpaquePart(img, node.Rect.Size, alpha, tint, out var r))
                {
                    var a = Vector2.Transform(new Vector2(r.X0, r.Y0), m);
                    var b = Vector2.Transform(new Vector2(r.X1, r.Y1), m);
                    _occluders.Add(order, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
                }
        }
        NoteDrawn(node, m, alpha, order, clipped);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectOccluders(children[i], m, alpha, clipped);
    }

    /// <summary>
    /// Notes what a node draws for the shades: a node whose first picture is a plain translucent black fill on
    /// whole pixels becomes one, unless a turned or bordered picture drawn before it crosses its edge (those quads
    /// cannot be cut there). Everything else is noted with its bounds.
    /// </summary>
    private void NoteDrawn(Node node, in Matrix3x2 m, float alpha, int order, bool clipped)
    {
        var comps = node.Components;
        int first = FirstDrawn(comps);
        if (first < 0) return;
        var size = node.Rect.Size;
        if (!clipped && comps[first] is EngineImage img && ShadeArea(img, m, size, alpha, node, out var area))
        {
            _shades.Add(order, img, area.A, area.X0, area.Y0, area.X1, area.Y1);
            return;
        }
        bool cuttable = m.M12 == 0 && m.M21 == 0;
        for (int j = first; j < comps.Count && cuttable; j++) cuttable = comps[j] is not EngineImage { BorderColor: not null };
        var (x0, y0, x1, y1) = WindowBounds(m, 0, 0, size.X, size.Y);
        _drawn.Add((x0, y0, x1, y1, cuttable));
    }

    private static int FirstDrawn(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is { Enabled: true } and (EngineImage or Text)) return i;
        return -1;
    }

    /// <summary>The whole window pixels and alpha of a plain translucent black fill, when what came before lets it be folded.</summary>
    private bool ShadeArea(EngineImage img, in Matrix3x2 m, Vector2 size, float alpha, Node node, out (byte A, int X0, int Y0, int X1, int Y1) area)
    {
        area = default;
        if (!string.IsNullOrEmpty(img.Sprite) || img.FillAmount < 1 || img.CornerRadius > 0 || img.BorderColor != null) return false;
        if (m.M12 != 0 || m.M21 != 0) return false;
        var col = img.Color;
        if (node.GetComponent<Button>() is { Enabled: true } button) { var t = button.CurrentTint; col = new EngineColor(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A); }
        var c = ToRgba(col, alpha);
        if (c.R != 0 || c.G != 0 || c.B != 0 || c.A == 0 || c.A == 255) return false;
        var (fx0, fy0, fx1, fy1) = WindowBounds(m, 0, 0, size.X, size.Y);
        // Whole pixels only: then the shade covers exactly the pixels inside its edges.
        if (!Whole(ref fx0, 0, _screenW) || !Whole(ref fy0, 0, _screenH) || !Whole(ref fx1, 0, _screenW) || !Whole(ref fy1, 0, _screenH)) return false;
        if (fx1 <= fx0 || fy1 <= fy0) return false;
        for (int i = 0; i < _drawn.Count; i++)
        {
            var d = _drawn[i];
            if (d.Cuttable) continue;
            bool meets = d.X1 > fx0 && d.X0 < fx1 && d.Y1 > fy0 && d.Y0 < fy1;
            bool within = d.X0 >= fx0 && d.X1 <= fx1 && d.Y0 >= fy0 && d.Y1 <= fy1;
            if (meets && !within) return false;
        }
        area = (c.A, (int)fx0, (int)fy0, (int)fx1, (int)fy1);
        return true;
    }

    /// <summary>Clamps an edge to the window and tells whether it lies on a whole pixel.</summary>
    private static bool Whole(ref float v, int lo, int hi)
    {
        v = Math.Clamp(v, lo, hi);
        float r = MathF.Round(v);
        if (MathF.Abs(v - r) > 0.01f) return false;
        v = r;
        return true;
    }

    /// <summary>The local rectangle a picture draws fully opaque: a plain fill, or a picture's opaque middle.</summary>
    private bool OpaquePart(EngineImage img, Vector2 size, float alpha, EngineColor? tint, out (float X0, float Y0, float X1, float Y1) r)
    {
        r = default;
        if (img.FillAmount < 1) return false;
        var col = img.Color;
        if (tint is { } t) col = new EngineColor(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A);
        if (ToRgba(col, alpha).A < 255) return false;
        if (string.IsNullOrEmpty(img.Sprite))
        {
            float rad = Math.Clamp(img.CornerRadius, 0, Math.Min(size.X, size.Y) / 2f);
            // A rounded fill's widest corner-free band.
            r = size.X >= size.Y ? (rad, 0, size.X - rad, size.Y) : (0, rad, size.X, size.Y - rad);
            return true;
        }
        // Only single-level pictures: a mip level's texels blend the transparent edge further in.
        if (_textures.Get(img.Sprite) is not { } sp || sp.Mipmaps > 1 || sp.Opaque.IsEmpty) return false;
        Fit(img, sp, size, out float x, out float y, out float w, out float h);
        // One texel in, so a filtered read never reaches a texel outside the opaque area.
        var o = sp.Opaque;
        float one = sp.TexelSize;
        float ox0 = o.X0 + one, oy0 = o.Y0 + one, ox1 = o.X1 - one, oy1 = o.Y1 - one;
        if (ox1 <= ox0 || oy1 <= oy0) return false;
        var s = img.Slice;
        if (s == Vector4.Zero)
        {
            r = (x + ox0 / sp.Width * w, y + oy0 / sp.Height * h, x + ox1 / sp.Width * w, y + oy1 / sp.Height * h);
            return true;
        }
        var mid = MiddleCell(sp, x, y, w, h, s);
        r = (SliceToLocal(ox0, sp.Width, x, x + w, mid.X0, mid.X1, s.X, s.Z), SliceToLocal(oy0, sp.Height, y, y + h, mid.Y0, mid.Y1, s.Y, s.W),
            SliceToLocal(ox1, sp.Width, x, x + w, mid.X0, mid.X1, s.X, s.Z), SliceToLocal(oy1, sp.Height, y, y + h, mid.Y0, mid.Y1, s.Y, s.W));
        return true;
    }

    /// <summary>Where texel <paramref name="t"/> of a nine-slice lands along one axis (borders <paramref name="lo"/> and <paramref name="hi"/> texels).</summary>
    private static float SliceToLocal(float t, float texels, float a, float b, float midA, float midB, float lo, float hi)
    {
        if (t <= lo) return lo > 0 ? a + (midA - a) * (t / lo) : midA;
        if (t >= texels - hi) return hi > 0 ? midB + (b - midB) * ((t - (texels - hi)) / hi) : midB;
        return midA + (midB - midA) * ((t - lo) / (texels - lo - hi));
    }

    // ---- images -------------------------------------------------------------------------------------------

    private void DrawImage(EngineImage img, in Matrix3x2 m, Vector2 size, float alpha, EngineColor? tint, int order)
    {
        var col = img.Color;
        if (tint is { } t) col = new EngineColor(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A);
        var rgba = ToRgba(col, alpha);
        float ppu = PixelsPerUnit(m);
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill <= 0) return;
        if (_shades.Count > 0 && _shades.IsShade(order, img)) return;
        if (_occluders.Count > 0)
        {
            var (x0, y0, x1, y1) = WindowBounds(m, 0, 0, size.X, size.Y);
            if (_occluders.Hides(order, x0, y0, x1, y1)) return;
        }

        if (string.IsNullOrEmpty(img.Sprite))
        {
            float w = size.X * fill;
            // A shape pulsing a little keeps the corner masks of its resting size, drawn scaled, rather than
            // making masks for every size it passes through.
            float cornerPpu = MathF.Abs(ppu / _viewScale - 1) < 0.25f ? _viewScale : ppu;
            if (rgba.A > 0)
            {
                if (img.CornerRadius > 0) _batch.RoundedFill(m, 0, 0, w, size.Y, img.CornerRadius, cornerPpu, rgba);
                else FillAround(m, w, size.Y, rgba, order);
            }
            if (img.BorderColor is { } bc && img.BorderWidth > 0)
                _batch.RoundedBorder(m, 0, 0, w, size.Y, img.CornerRadius, img.BorderWidth, cornerPpu, ToRgba(bc, alpha));
            return;
        }

        if (_textures.Get(img.Sprite) is not { } sprite) return;
        Fit(img, sprite, size, out float x, out float y, out float rw, out float rh);
        var s = img.Slice;
        SnapToPixels(m, sprite, s != Vector4.Zero, ref x, ref y, ref rw, ref rh);
        if (s == Vector4.Zero && fill >= 1 && sprite.Mipmaps > 1 && OnMipGrid(m, x, y, rw, rh, sprite))
        {
            DrawOnMipGrid(sprite, m, x, y, rw, rh, rgba, order);
            return;
        }
        if (sprite.Mipmaps > 1) _batch.FilterFor(sprite.TextureId, FrameQuad.Smooth);
        if (s != Vector4.Zero && fill >= 1) DrawSliced(sprite, m, x, y, rw, rh, s, rgba);
        else _batch.Rect(sprite.TextureId, m, x, y, rw * fill, rh, sprite.U0, sprite.V0, sprite.U(fill), sprite.V1, rgba);
        _batch.FilterFor(sprite.TextureId, FrameQuad.AnyFilter);
    }

    /// <summary>Where the picture goes inside its rect: all of it, or centred at its own aspect.</summary>
    private static void Fit(EngineImage img, SpriteRef sprite, Vector2 size, out float x, out float y, out float w, out float h)
    {
        x = 0; y = 0; w = size.X; h = size.Y;
        if (img.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float k = Math.Min(size.X / sprite.Width, size.Y / sprite.Height);
            w = sprite.Width * k; h = sprite.Height * k;
            x = (size.X - w) / 2; y = (size.Y - h) / 2;
        }
    }

    /// <summary>
    /// A picture drawn unturned at one texel per pixel is moved onto the pixel grid (by less than half a pixel), a
    /// nine-slice's size rounded to whole pixels too: read between texels, every pixel would blend two of them and the
    /// picture would come out a little soft. Anything scaled or turned is drawn where it is.
    /// </summary>
    private static void SnapToPixels(in Matrix3x2 m, SpriteRef sp, bool sliced, ref float x, ref float y, ref float w, ref float h)
    {
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0 || w <= 0 || h <= 0) return;
        static bool One(float r) => MathF.Abs(r - 1) < 0.01f;
        if (sliced)
        {
            // The corners are what stays at the picture's own size.
            if (!One(m.M11 * sp.TexelSize) || !One(m.M22 * sp.TexelSize)) return;
            float pw = MathF.Round(w * m.M11), ph = MathF.Round(h * m.M22);
            if (pw >= 1) w = pw / m.M11;
            if (ph >= 1) h = ph / m.M22;
        }
        else if (!One(sp.Width / sp.TexelSize / (w * m.M11)) || !One(sp.Height / sp.TexelSize / (h * m.M22))) return;
        float wx = x * m.M11 + m.M31, wy = y * m.M22 + m.M32;
        x += (MathF.Round(wx) - wx) / m.M11;
        y += (MathF.Round(wy) - wy) / m.M22;
    }

    /// <summary>
    /// A plain unturned fill with the part an opaque picture drawn later hides cut out (a dialog's dim under its
    /// panel): the same pixels, as the pieces meet on whole-pixel lines and keep the fill's own outer edges.
    /// </summary>
    private void FillAround(in Matrix3x2 m, float w, float h, Rgba c, int order)
    {
        if (_occluders.Count == 0 || m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) { _batch.Fill(m, 0, 0, w, h, c); return; }
        var (u, v) = _atlas.White;
        DrawAround(_atlas.TextureId, Vector2.Transform(Vector2.Zero, m), Vector2.Transform(new Vector2(w, h), m), u, v, u, v, c, order);
    }

    /// <summary>
    /// An unturned window rectangle a..b, less what something drawn later hides: the largest hidden part is cut out,
    /// then the same again in each piece left (a home background loses the playlist card, the header and the tab bar).
    /// Pixel-identical for a plain colour, and for a nearest read on the texel grid, as every piece keeps the whole's
    /// mapping.
    /// </summary>
    private void DrawAround(uint texture, Vector2 a, Vector2 b, float u0, float v0, float u1, float v1, Rgba c, int order) =>
        Cut(texture, a, b, u0, v0, u1, v1, c, order, a.X, a.Y, b.X, b.Y, HoleDepth);

    /// <summary>How many times a piece may be cut again: a few panels per background, never a flood of quads.</summary>
    private const int HoleDepth = 3;

    private void Cut(uint texture, Vector2 a, Vector2 b, float u0, float v0, float u1, float v1, Rgba c, int order,
        float x0, float y0, float x1, float y1, int depth)
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (depth == 0 || !_occluders.LargestHidden(order, x0, y0, x1, y1, out var hole))
        {
            Piece(texture, a, b, x0, y0, x1, y1, u0, v0, u1, v1, c);
            return;
        }
        Cut(texture, a, b, u0, v0, u1, v1, c, order, x0, y0, x1, hole.Y0, depth - 1);
        Cut(texture, a, b, u0, v0, u1, v1, c, order, x0, hole.Y1, x1, y1, depth - 1);
        Cut(texture, a, b, u0, v0, u1, v1, c, order, x0, hole.Y0, hole.X0, hole.Y1, depth - 1);
        Cut(texture, a, b, u0, v0, u1, v1, c, order, hole.X1, hole.Y0, x1, hole.Y1, depth - 1);
    }

    private void Piece(uint texture, Vector2 a, Vector2 b, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba c)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var p = new DrawOrder.Quad(texture, a, new Vector2(b.X, a.Y), b, new Vector2(a.X, b.Y), u0, v0, u1, v1, c).Part(x0, y0, x1, y1);
        _batch.Quad(texture, p.TopLeft, p.TopRight, p.BottomRight, p.BottomLeft, p.U0, p.V0, p.U1, p.V1, c);
    }

    private static (float X0, float Y0, float X1, float Y1) WindowBounds(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x1, y1), m);
        var d = Vector2.Transform(new Vector2(x0, y1), m);
        return (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>
    /// Drawn unturned at exactly 1/2^k of its size from a whole pixel (a full-window background at the default window
    /// size): each pixel then falls on one texel centre of mip level k, so the nearest texel of that level is exactly
    /// what trilinear filtering returns, at a fraction of a software rasteriser's cost for the whole window.
    /// </summary>
    private static bool OnMipGrid(in Matrix3x2 m, float x, float y, float w, float h, SpriteRef sp)
    {
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0 || w <= 0 || h <= 0) return false;
        // In texels of the texture, which may hold a reduced copy.
        float tw = sp.Width / sp.TexelSize, th = sp.Height / sp.TexelSize;
        if (tw != MathF.Floor(tw) || th != MathF.Floor(th)) return false;
        float rx = tw / (w * m.M11), ry = th / (h * m.M22);
        if (MathF.Abs(rx - ry) > 0.001f * rx) return false;
        int level = (int)MathF.Round(MathF.Log2(rx));
        if (level < 0 || level >= sp.Mipmaps || MathF.Abs(rx - (1 << level)) > 0.001f * rx) return false;
        // The level's size must itself be whole, or its texels do not land on the pixels.
        if ((int)tw % (1 << level) != 0 || (int)th % (1 << level) != 0) return false;
        var p = Vector2.Transform(new Vector2(x, y), m);
        return MathF.Abs(p.X - MathF.Round(p.X)) < 0.01f && MathF.Abs(p.Y - MathF.Round(p.Y)) < 0.01f;
    }

    /// <summary>Nearest texels of the level the picture falls on; smooth filtering again wherever it is drawn otherwise.</summary>
    private void DrawOnMipGrid(SpriteRef sp, in Matrix3x2 m, float x, float y, float w, float h, Rgba c, int order)
    {
        _batch.FilterFor(sp.TextureId, FrameQuad.Nearest);
        DrawAround(sp.TextureId, Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x + w, y + h), m), sp.U0, sp.V0, sp.U1, sp.V1, c, order);
        _batch.FilterFor(sp.TextureId, FrameQuad.AnyFilter);
    }

    /// <summary>Nine-slice: corners keep their pixel size, edges stretch one way, the middle both. Slice = left, top, right, bottom.</summary>
    private void DrawSliced(SpriteRef sp, in Matrix3x2 m, float x, float y, float w, float h, Vector4 s, Rgba c)
    {
        float tw = sp.Width, th = sp.Height;
        float l = s.X, t = s.Y, r = s.Z, b = s.W;
        var mid = MiddleCell(sp, x, y, w, h, s);
        Span<float> xs = stackalloc float[] { x, mid.X0, mid.X1, x + w };
        Span<float> ys = stackalloc float[] { y, mid.Y0, mid.Y1, y + h };
        Span<float> us = stackalloc float[] { sp.U0, sp.U(l / tw), sp.U(1 - r / tw), sp.U1 };
        Span<float> vs = stackalloc float[] { sp.V0, sp.V(t / th), sp.V(1 - b / th), sp.V1 };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && DrawFlatMiddle(sp, m, mid, c)) continue;
                _batch.Rect(sp.TextureId, m, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row],
                    us[col], vs[row], us[col + 1], vs[row + 1], c);
            }
    }

    /// <summary>A nine-slice's stretched middle: local x0..x1, y0..y1, and the texels tx0..tx1, ty0..ty1 it shows.</summary>
    private static (float X0, float Y0, float X1, float Y1, float TX0, float TY0, float TX1, float TY1) MiddleCell(
        SpriteRef sp, float x, float y, float w, float h, Vector4 s)
    {
        float l = s.X, t = s.Y, r = s.Z, b = s.W;
        // Borders wider than the rect shrink in proportion so the corners never overlap.
        float kx = l + r > w && l + r > 0 ? w / (l + r) : 1, ky = t + b > h && t + b > 0 ? h / (t + b) : 1;
        float dl = l * kx, dr = r * kx, dt = t * ky, db = b * ky;
        return (x + dl, y + dt, x + w - dr, y + h - db, l, t, sp.Width - r, sp.Height - b);
    }

    /// <summary>
    /// The part of a nine-slice's middle that is one colour (local rect, and its texels), one texel in from the
    /// flat area's edge so filtering never reads a texel outside it; false when too little of it is flat.
    /// </summary>
    private static bool FlatPart(SpriteRef sp, (float X0, float Y0, float X1, float Y1, float TX0, float TY0, float TX1, float TY1) mid,
        out (float X0, float Y0, float X1, float Y1) local, out (float X0, float Y0, float X1, float Y1) texels)
    {
        local = texels = default;
        var f = sp.Flat;
        float tx0 = mid.TX0, ty0 = mid.TY0, tx1 = mid.TX1, ty1 = mid.TY1;
        if (f.IsEmpty || tx1 <= tx0 || ty1 <= ty0) return false;
        float one = sp.TexelSize;
        float fx0 = Math.Max(tx0, f.X0 + one), fx1 = Math.Min(tx1, f.X1 - one);
        float fy0 = Math.Max(ty0, f.Y0 + one), fy1 = Math.Min(ty1, f.Y1 - one);
        if (fx1 <= fx0 || fy1 <= fy0 || (fx1 - fx0) * (fy1 - fy0) < 0.5f * (tx1 - tx0) * (ty1 - ty0)) return false;
        float kx = (mid.X1 - mid.X0) / (tx1 - tx0), ky = (mid.Y1 - mid.Y0) / (ty1 - ty0);
        local = (mid.X0 + (fx0 - tx0) * kx, mid.Y0 + (fy0 - ty0) * ky, mid.X0 + (fx1 - tx0) * kx, mid.Y0 + (fy1 - ty0) * ky);
        texels = (fx0, fy0, fx1, fy1);
        return true;
    }

    /// <summary>
    /// The middle's one-colour part (most panels' inside) drawn as a plain fill, with textured strips only where it
    /// is not flat: the same pixels without a filtered texture read for each, which is most of what a software
    /// rasteriser spends on a large panel. False (nothing drawn) when too little of it is flat to be worth it.
    /// </summary>
    private bool DrawFlatMiddle(SpriteRef sp, in Matrix3x2 m, (float X0, float Y0, float X1, float Y1, float TX0, float TY0, float TX1, float TY1) mid, Rgba c)
    {
        if (!FlatPart(sp, mid, out var lo, out var te)) return false;
        float x0 = mid.X0, y0 = mid.Y0, x1 = mid.X1, y1 = mid.Y1, tx0 = mid.TX0, ty0 = mid.TY0, tx1 = mid.TX1, ty1 = mid.TY1;
        Strip(sp, m, x0, y0, x1, lo.Y0, tx0, ty0, tx1, te.Y0, c);             // above the flat part
        Strip(sp, m, x0, lo.Y1, x1, y1, tx0, te.Y1, tx1, ty1, c);             // below
        Strip(sp, m, x0, lo.Y0, lo.X0, lo.Y1, tx0, te.Y0, te.X0, te.Y1, c);   // left
        Strip(sp, m, lo.X1, lo.Y0, x1, lo.Y1, te.X1, te.Y0, tx1, te.Y1, c);   // right
        _batch.Fill(m, lo.X0, lo.Y0, lo.X1 - lo.X0, lo.Y1 - lo.Y0, Modulate(sp.Flat.Color, c));
        return true;
    }

    private void Strip(SpriteRef sp, in Matrix3x2 m, float ax, float ay, float bx, float by, float atx, float aty, float btx, float bty, Rgba c)
    {
        if (bx - ax <= 0.001f || by - ay <= 0.001f) return;
        float tw = sp.Width, th = sp.Height;
        _batch.Rect(sp.TextureId, m, ax, ay, bx - ax, by - ay, sp.U(atx / tw), sp.V(aty / th), sp.U(btx / tw), sp.V(bty / th), c);
    }

    // ---- text ---------------------------------------------------------------------------------------------

    private void DrawText(Text t, in Matrix3x2 m, Vector2 size, float alpha, int order)
    {
        if (string.IsNullOrEmpty(t.Value) || size.X <= 0 || size.Y <= 0) return;
        var layout = _layouts.Get(t, size.X, size.Y);
        if (layout.Lines.Count == 0 || layout.FontSize <= 0) return;
        if (_occluders.Count > 0 && TextHidden(t, layout, m, size, order)) return;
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

    /// <summary>True when an opaque picture drawn later covers every line, with room for glyphs, outline and shadow to spill.</summary>
    private bool TextHidden(Text t, LaidOutText layout, in Matrix3x2 m, Vector2 size, int order)
    {
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float start = HorizontalStart(t.Alignment, size.X, layout.Lines[i].Width);
            x0 = MathF.Min(x0, start); x1 = MathF.Max(x1, start + layout.Lines[i].Width);
        }
        float y0 = VerticalStart(t.Alignment, size.Y, layout.BlockHeight);
        float margin = layout.FontSize * 0.5f + Math.Max(0, t.OutlineWidth)
            + (t.ShadowColor != null ? MathF.Abs(t.ShadowOffset.X) + MathF.Abs(t.ShadowOffset.Y) : 0);
        var (a, b, c, d) = WindowBounds(m, x0 - margin, y0 - margin, x1 + margin, y0 + Math.Max(layout.BlockHeight, layout.Lines.Count * layout.LineHeight) + margin);
        return _occluders.Hides(order, a, b, c, d);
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
        else _batch.SetClip(null);
    }

    private void ApplyClip((int X, int Y, int W, int H) r) => _batch.SetClip(new PixelRect(r.X, r.Y, r.X + r.W, r.Y + r.H));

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
