using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Everything is drawn as textured quads through rlgl, so any affine transform works and consecutive quads on the
/// same texture end up in one draw call; quads are queued until a flush so that those on one texture can be drawn
/// together where nothing between them overlaps (<see cref="DrawOrder"/>). A frame's quads are handed to the GL at its
/// end, and with a <see cref="FrameCache"/> only where they differ from the last frame's. Triangles are quads with a
/// repeated corner.
/// </summary>
public sealed class QuadBatch
{
    private readonly GlyphAtlas _atlas;
    private readonly List<Vector2> _outline = new(64);
    private readonly List<Vector2> _inner = new(64);
    private readonly DrawOrder _order = new();
    private readonly HashSet<uint> _nearest = new();
    private FrameCache? _cache;
    private List<FrameQuad> _frame = new(512), _last = new(512);
    /// <summary>
    /// Whether <see cref="_last"/> tells what the last frame showed (not when the textures under it changed), whether
    /// the cache holds that frame, and whether something spoilt the list since this frame began.
    /// </summary>
    private bool _lastValid, _kept, _spoilt;
    private readonly DirtyArea _dirty = new();
    /// <summary>Quads of this frame already drawn, straight to the window (before a glyph atlas reset).</summary>
    private int _drawnUpTo;
    private PixelRect _window, _clip;
    private uint _texture = uint.MaxValue;
    private PixelRect _scissor;
    private double _nextSubmit;

    public QuadBatch(GlyphAtlas atlas)
    {
        _atlas = atlas;
        // Quads recorded so far point at the atlas's layout: they are drawn before it starts over.
        _atlas.BeforeReset = DrawRecordedNow;
    }

    /// <summary>Quads in the frame (drawn or kept from the last).</summary>
    public int Quads => _frame.Count;

    public int TextureSwitches { get; private set; }

    /// <summary>Window pixels drawn this frame, overlaps counted each time, the copy to the window included (the fill a software rasteriser pays for).</summary>
    public double Pixels { get; private set; }

    /// <summary>
    /// Window pixels of fill after which what is drawn goes to the GL ahead of the frame's end, again after each
    /// further as many; 0 never. Set before the frame.
    /// </summary>
    public double SubmitEvery { get; set; }

    /// <summary>The frame's shades, folded into what is drawn before each of them.</summary>
    public Shades? Shading { get; set; }

    /// <summary>The first of <see cref="Shading"/> drawn after the quads queued from now (its count or more: none).</summary>
    public int ShadeFrom { get; set; } = int.MaxValue;

    private uint _filterTexture;
    private byte _filter;

    /// <summary>The filter <paramref name="texture"/> must have for its quads queued from now (<see cref="FrameQuad.AnyFilter"/>: as it is); other textures' quads take theirs as it is.</summary>
    public void FilterFor(uint texture, byte filter) { _filterTexture = texture; _filter = filter; }

    /// <summary>Keeps frames in <paramref name="cache"/>, drawing each only where it differs from the last.</summary>
    public void KeepFramesIn(FrameCache cache) => _cache = cache;

    /// <summary>The next frame is drawn in full: what textures hold changed under the quads (pictures reloaded).</summary>
    public void Invalidate() => _spoilt = true;

    /// <summary>Textures were let go: their names may come back for other pictures, with the default filter.</summary>
    public void TexturesReleased()
    {
        _nearest.Clear();
        _spoilt = true;
    }

    public void BeginFrame(int width, int height)
    {
        TextureSwitches = 0; Pixels = 0;
        ShadeFrom = int.MaxValue; _filter = FrameQuad.AnyFilter;
        _frame.Clear();
        _order.Clear();
        _drawnUpTo = 0;
        _nextSubmit = SubmitEvery;
        var window = new PixelRect(0, 0, width, height);
        // A new size is a new kept texture, holding nothing yet.
        if (window != _window) _kept = false;
        _window = _clip = window;
        _scissor = new PixelRect(-1, -1, -1, -1);
        if (_spoilt) { _lastValid = false; _spoilt = false; }
        if (_cache != null && !_cache.Fit(width, height)) { _cache = null; _kept = false; }
        // Mirrored cards (negative x scale) flip the winding; nothing here is meant to be culled.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Above this share of the window differing from the last frame, a frame costs less drawn straight to the window
    /// than drawn into the cache and copied: after <see cref="DirectAfter"/> such frames in a row (a screen animating
    /// all over, not a dialog popping in) frames go straight to the window until one differs less again. Switching
    /// seldom matters under a software GL, which compiles its shaders again for each kind of target.
    /// </summary>
    private const double KeepLimit = 0.4;
    private const int DirectAfter = 30;
    private int _largeFrames;

    public void EndFrame()
    {
        Emit();
        if (_lastValid && _drawnUpTo == 0) _dirty.Between(_last, _frame);
        else _dirty.Set(_window);
        bool large = _dirty.Area > KeepLimit * _window.Area;
        _largeFrames = large ? _largeFrames + 1 : 0;
        if (_cache != null && _drawnUpTo == 0 && (_largeFrames < DirectAfter || !large))
        {
            // The first frame after the cache missed one fills it whole; after it only what changed is drawn again.
            if (!_kept) _dirty.Set(_window);
            _cache.Begin();
            var rects = _dirty.Rects;
            for (int i = 0; i < rects.Count; i++) Draw(0, rects[i], clear: true);
            Finish();
            _cache.EndAndShow();
            Pixels += _window.Area;
            _kept = true;
        }
        else
        {
            Draw(_drawnUpTo, _window, clear: _drawnUpTo == 0);
            Finish();
            _kept = false;
        }
        (_last, _frame) = (_frame, _last);
        _lastValid = !_spoilt;
        _spoilt = false;
    }

    private void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _texture = uint.MaxValue;
        Raylib.EndScissorMode();
        _scissor = new PixelRect(-1, -1, -1, -1);
    }

    /// <summary>What is queued from now is drawn inside <paramref name="clip"/> (null: the whole window).</summary>
    public void SetClip(PixelRect? clip)
    {
        Emit();
        _clip = clip?.Intersect(_window) ?? _window;
    }

    /// <summary>
    /// Draws what the frame recorded so far straight to the window (the glyph atlas is about to start over under
    /// it), and the rest of the frame after it; the next frame is drawn in full as well.
    /// </summary>
    private void DrawRecordedNow()
    {
        Emit();
        Draw(_drawnUpTo, _window, clear: _drawnUpTo == 0);
        Rlgl.DrawRenderBatchActive();
        _drawnUpTo = _frame.Count;
        _spoilt = true;
    }

    /// <summary>Draws the frame's quads from <paramref name="from"/> on where they reach <paramref name="area"/>, cleared first when asked.</summary>
    private void Draw(int from, PixelRect area, bool clear)
    {
        if (area.IsEmpty) return;
        if (clear)
        {
            SetScissor(area);
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
        }
        var frame = CollectionsMarshal.AsSpan(_frame);
        for (int i = from; i < frame.Length; i++)
        {
            ref readonly var fq = ref frame[i];
            var reach = fq.Bounds.Intersect(area);
            if (reach.IsEmpty) continue;
            var q = fq.Quad;
            var scissor = fq.Clip.Intersect(area);
            if (scissor != _scissor) SetScissor(scissor);
            if (q.Filter != FrameQuad.AnyFilter && _nearest.Contains(q.Texture) != (q.Filter == FrameQuad.Nearest)) SetFilter(q.Texture, q.Filter == FrameQuad.Nearest);
            Rlgl.CheckRenderBatchLimit(4);
            // Always tell rlgl: any flush (scissor change, full buffer) drops its current texture, and the call is
            // a plain compare when nothing changed.
            Rlgl.SetTexture(q.Texture);
            if (q.Texture != _texture) { _texture = q.Texture; TextureSwitches++; }
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
            Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
            Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
            Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
            Rlgl.End();
            Pixels += Math.Min(reach.Area, MathF.Abs((q.TopLeft.X - q.BottomRight.X) * (q.TopRight.Y - q.BottomLeft.Y) - (q.TopRight.X - q.BottomLeft.X) * (q.TopLeft.Y - q.BottomRight.Y)) * 0.5f);
            // Each window's worth goes to the GL as soon as it is handed over, so a software rasteriser's threads
            // work on it while the rest is handed over instead of all waiting for the frame's end.
            if (SubmitEvery > 0 && Pixels >= _nextSubmit)
            {
                while (_nextSubmit <= Pixels) _nextSubmit += SubmitEvery;
                Rlgl.DrawRenderBatchActive();
                GlFlush.Call();
            }
        }
    }

    private void SetScissor(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        _scissor = r;
        Raylib.BeginScissorMode(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
    }

    /// <summary>A mipmapped picture's filter: it stays as last set, so a picture drawn one way every frame changes nothing.</summary>
    private void SetFilter(uint texture, bool nearest)
    {
        Rlgl.DrawRenderBatchActive();
        if (nearest) _nearest.Add(texture); else _nearest.Remove(texture);
        // Only mipmapped pictures ask for a filter; the level count only tells the library they have levels.
        var tex = new Texture2D { Id = texture, Mipmaps = 2 };
        Raylib.SetTextureFilter(tex, nearest ? TextureFilter.Point : TextureFilter.Trilinear);
    }

    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Rgba c)
    {
        if (c.A == 0) return;
        var q = new DrawOrder.Quad(texture, tl, tr, br, bl, u0, v0, u1, v1, c, texture == _filterTexture ? _filter : FrameQuad.AnyFilter);
        if (Shading is { } shades && ShadeFrom < shades.Count) shades.Queue(ShadeFrom, q, _order);
        else _order.Add(q);
    }

    /// <summary>Moves the queued quads into the frame, grouped by texture where the drawing order allows.</summary>
    private void Emit()
    {
        foreach (ref readonly var q in _order.InDrawOrder()) _frame.Add(new FrameQuad(q, _clip));
        _order.Clear();
    }

    /// <summary>A local axis-aligned rectangle mapped through <paramref name="m"/>.</summary>
    public void Rect(uint texture, in Matrix3x2 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Rgba c)
    {
        if (w <= 0 || h <= 0) return;
        Quad(texture,
            Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x + w, y), m),
            Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x, y + h), m),
            u0, v0, u1, v1, c);
    }

    public void Fill(in Matrix3x2 m, float x, float y, float w, float h, Rgba c)
    {
        var (u, v) = _atlas.White;
        Rect(_atlas.TextureId, m, x, y, w, h, u, v, u, v, c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 d, Rgba c)
    {
        var (u, v) = _atlas.White;
        Quad(_atlas.TextureId, a, b, d, d, u, v, u, v, c);
    }

    /// <summary>
    /// A filled rectangle with rounded corners (radius in local units), in window space via <paramref name="m"/>: a
    /// cross of three plain rectangles and an antialiased corner mask in each corner, seven quads at any radius.
    /// </summary>
    public void RoundedFill(in Matrix3x2 m, float x, float y, float w, float h, float radius, float pixelsPerUnit, Rgba c)
    {
        float r = Math.Clamp(radius, 0, Math.Min(w, h) / 2f);
        if (r * pixelsPerUnit < 0.75f) { Fill(m, x, y, w, h, c); return; }
        Fill(m, x + r, y, w - 2 * r, h, c);
        Fill(m, x, y + r, r, h - 2 * r, c);
        Fill(m, x + w - r, y + r, r, h - 2 * r, c);
        Corners(m, x, y, w, h, r, _atlas.GetCorner(MaskRadius(r * pixelsPerUnit), 0), c);
    }

    /// <summary>
    /// A border band of <paramref name="width"/> inside the rectangle's edge, following its rounded corners: four
    /// straight bands and an antialiased ring mask in each corner.
    /// </summary>
    public void RoundedBorder(in Matrix3x2 m, float x, float y, float w, float h, float radius, float width, float pixelsPerUnit, Rgba c)
    {
        if (width <= 0 || w <= 0 || h <= 0) return;
        width = Math.Min(width, Math.Min(w, h) / 2f);
        float r = Math.Clamp(radius, 0, Math.Min(w, h) / 2f);
        // A band wider than the corner would overlap itself inside the corner square: the polygon handles that.
        if (r * pixelsPerUnit < 0.75f || width > r) { PolygonBorder(m, x, y, w, h, r, width, pixelsPerUnit, c); return; }
        Fill(m, x + r, y, w - 2 * r, width, c);
        Fill(m, x + r, y + h - width, w - 2 * r, width, c);
        Fill(m, x, y + r, width, h - 2 * r, c);
        Fill(m, x + w - width, y + r, width, h - 2 * r, c);
        int maskRadius = MaskRadius(r * pixelsPerUnit);
        // The band's width in the mask's pixels, which may differ a little from the window's when the radius was rounded.
        int eighths = Math.Max(1, (int)MathF.Round(width / r * maskRadius * 8));
        Corners(m, x, y, w, h, r, _atlas.GetCorner(maskRadius, eighths), c);
    }

    /// <summary>Mask radii: exact up to 16 px, then the glyphs' ladder of sizes, so an animated radius reuses a few masks.</summary>
    private static int MaskRadius(float px) => px <= 16 ? Math.Max(1, (int)MathF.Round(px)) : Math.Min(512, Renderer.GlyphSizeLadder(px));

    /// <summary>The mask in the four r×r corner squares, mirrored so its curve faces outwards in each.</summary>
    private void Corners(in Matrix3x2 m, float x, float y, float w, float h, float r, GlyphEntry mask, Rgba c)
    {
        if (mask.Width == 0) return;
        // The entry's last texel row and column only back the filter at the inner edges.
        float u0 = mask.U0, v0 = mask.V0;
        float u1 = u0 + (mask.U1 - u0) * (mask.Width - 1) / mask.Width, v1 = v0 + (mask.V1 - v0) * (mask.Height - 1) / mask.Height;
        uint t = _atlas.TextureId;
        Rect(t, m, x, y, r, r, u0, v0, u1, v1, c);
        Rect(t, m, x + w - r, y, r, r, u1, v0, u0, v1, c);
        Rect(t, m, x + w - r, y + h - r, r, r, u1, v1, u0, v0, c);
        Rect(t, m, x, y + h - r, r, r, u0, v1, u1, v0, c);
    }

    private void PolygonBorder(in Matrix3x2 m, float x, float y, float w, float h, float radius, float width, float pixelsPerUnit, Rgba c)
    {
        int seg = Segments(radius * pixelsPerUnit);
        Outline(_outline, x, y, w, h, radius, seg);
        Outline(_inner, x + width, y + width, w - 2 * width, h - 2 * width, Math.Max(0, radius - width), seg);
        var (u, v) = _atlas.White;
        for (int i = 0; i < _outline.Count; i++)
        {
            int j = (i + 1) % _outline.Count;
            Quad(_atlas.TextureId,
                Vector2.Transform(_outline[i], m), Vector2.Transform(_outline[j], m),
                Vector2.Transform(_inner[j], m), Vector2.Transform(_inner[i], m), u, v, u, v, c);
        }
    }

    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 3f), 1, 16);

    /// <summary>Clockwise outline: four corner arcs with the same point count each, so two outlines pair up point by point.</summary>
    private static void Outline(List<Vector2> pts, float x, float y, float w, float h, float r, int seg)
    {
        pts.Clear();
        Arc(pts, x + w - r, y + r, r, -MathF.PI / 2, seg);      // top-right
        Arc(pts, x + w - r, y + h - r, r, 0, seg);              // bottom-right
        Arc(pts, x + r, y + h - r, r, MathF.PI / 2, seg);       // bottom-left
        Arc(pts, x + r, y + r, r, MathF.PI, seg);               // top-left
    }

    /// <summary>A quarter arc; its ends are exactly on the axes, so the straight pieces beside it meet it on one line.</summary>
    private static void Arc(List<Vector2> pts, float cx, float cy, float r, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = start + (MathF.PI / 2) * i / seg;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            if (i == 0 || i == seg) { cos = MathF.Round(cos); sin = MathF.Round(sin); }
            pts.Add(new Vector2(cx + cos * r, cy + sin * r));
        }
    }
}
